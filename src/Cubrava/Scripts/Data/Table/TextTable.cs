namespace Cubrava;

/// <summary>Texts by id, one column per language.</summary>
public class TextTable : TableBase
{
    private Dictionary<string, string[]> _datas = new(StringComparer.Ordinal);

    public override void LoadFromFile(string path)
    {
        _datas = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var fields in TableUtils.WordTableRows(GetRawStringFromFile(path)))
        {
            if (fields.Length < 2 || fields[0].Length == 0)
            {
                continue;
            }

            // A duplicate id is a broken table: Add throws and the registry logs it.
            _datas.Add(fields[0], fields[1..]);
        }
    }

    /// <summary>The text of the id in that language; the id itself when there is none, so a missing text shows as its id.</summary>
    public string? GetText(string? id, int languageIndex)
    {
        if (string.IsNullOrEmpty(id)
            || !_datas.TryGetValue(id, out var texts)
            || languageIndex < 0
            || languageIndex >= texts.Length)
        {
            return id;
        }

        return texts[languageIndex].Replace("\\n", "\n").Replace("\"\"", "\"");
    }

    public override void Clear() => _datas.Clear();
}
