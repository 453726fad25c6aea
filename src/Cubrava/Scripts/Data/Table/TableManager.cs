using Cubrava.Engine;

namespace Cubrava;

/// <summary>The registry of the game's data tables, by name, in registration order.</summary>
public static class TableManager
{
    private const string TablePath = "Tables/";

    private static readonly OrderedDictionary<string, TableBase> _tableDic = new(StringComparer.Ordinal);

    /// <summary>Drops every table and registers new, empty ones.</summary>
    public static void Init()
    {
        _tableDic.Clear();
        _tableDic.Add(TableName.Text, new TextTable());
        _tableDic.Add(TableName.ForbiddenText, new ForbiddenTextTable());
        _tableDic.Add(TableName.BlockSpawnRate, new BlockSpawnRateTable());
    }

    public static void LoadFromTables()
    {
        if (_tableDic.Count == 0)
        {
            Init();
        }

        foreach (var (name, table) in _tableDic)
        {
            // One broken table must not keep the ones after it (the spawn rates above all) unloaded.
            try
            {
                table.LoadFromFile(TablePath + name);
            }
            catch (Exception e)
            {
                Log.Error("[TableManager] [LoadFromTables] " + name + " : " + e.Message, e);
            }
        }
    }

    /// <summary>The table registered under the name, or null; a table of another type throws an invalid-cast error.</summary>
    public static T? GetTable<T>(string tableName)
        where T : TableBase
    {
        if (!_tableDic.TryGetValue(tableName, out var table) || table == null)
        {
            return null;
        }

        return (T)table;
    }

    public static void Clear()
    {
        foreach (var (_, table) in _tableDic)
        {
            table.Clear();
        }

        _tableDic.Clear();
    }
}
