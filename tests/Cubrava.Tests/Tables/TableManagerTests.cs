/*
 * Tests how TableManager registers, loads and looks up its three tables, and how it carries on
 * when one of them is bad. Each test starts on a new host, puts small table texts into the
 * engine's resources with Register, and only then calls LoadFromTables, which reads them. Results
 * are checked through the tables' own lookups, so a passing test shows that the data arrived and
 * not merely that a table object exists.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Tables;

public class TableManagerTests : IDisposable
{
    private const string Label = BlockSpawnRateTable.HeaderLabel;
    /// <summary>
    /// One band with threshold 0 and the weights 0 and 1 for templates 0 and 1, so a draw at rate
    /// 0.5 can only give template 1.
    /// </summary>
    private const string SpawnText = "band\t" + Label + "\tmin\t0\t1\nall\tx\t0\t0\t1\n";

    private readonly HeadlessHost host_;

    public TableManagerTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>
    /// Must run before LoadFromTables. A null argument leaves that resource name without a
    /// registered text.
    /// </summary>
    private void Register(string? text, string? forbidden, string? spawn)
    {
        if (text != null)
        {
            host_.Engine.Resources.RegisterText("Tables/text", text);
        }

        if (forbidden != null)
        {
            host_.Engine.Resources.RegisterText("Tables/forbidden_text", forbidden);
        }

        if (spawn != null)
        {
            host_.Engine.Resources.RegisterText("Tables/block_spawn_rate", spawn);
        }
    }

    [Fact]
    public void LoadOnAnEmptyRegistryRegistersTheThreeTablesFirst()
    {
        Register("id\tko\ten\nhi\t안녕\tHello\n", "word\nadmin\n", SpawnText);
        // Nothing is registered yet, so the lookup gives null; the load below has to create the
        // tables itself.
        Assert.Null(TableManager.GetTable<TextTable>(TableName.Text));

        TableManager.LoadFromTables();

        Assert.Equal("Hello", TableManager.GetTable<TextTable>(TableName.Text)!.GetText("hi", 1));
        Assert.False(TableManager.GetTable<ForbiddenTextTable>(TableName.ForbiddenText)!.IsValidateName("Admin"));
        Assert.Equal(1, TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!.GetRandomBlockIndex(0.5));
    }

    [Fact]
    public void LookupsByNameAndType()
    {
        TableManager.Init();
        Assert.Null(TableManager.GetTable<TextTable>("no_such_table"));
        Assert.IsType<ForbiddenTextTable>(TableManager.GetTable<TableBase>(TableName.ForbiddenText));
        // An unknown name gives null, but a known name asked for as the wrong type throws.
        Assert.Throws<InvalidCastException>(() => TableManager.GetTable<TextTable>(TableName.BlockSpawnRate));
    }

    [Fact]
    public void InitReplacesEveryTable()
    {
        TableManager.Init();
        var before = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate);
        TableManager.Init();
        Assert.NotSame(before, TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate));
    }

    [Fact]
    public void DuplicateTextIdIsLoggedAndTheTablesAfterItStillLoad()
    {
        // Announces the error to the host's log before the load causes it; the separate capture
        // then proves that it was really written.
        host_.Logs.Expect("[TableManager] [LoadFromTables] text : ");
        using var log = new LogCapture();
        Register("id\tko\ten\ndup\ta\tb\ndup\tc\td\n", "word\nadmin\n", SpawnText);

        TableManager.LoadFromTables();

        Assert.Contains(log.Lines(LogLevel.Error), l => l.StartsWith("[TableManager] [LoadFromTables] text : ", StringComparison.Ordinal));
        Assert.False(TableManager.GetTable<ForbiddenTextTable>(TableName.ForbiddenText)!.IsValidateName("admin"));
        Assert.Equal(1, TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!.GetRandomBlockIndex(0.5));
    }

    [Fact]
    public void DuplicateThresholdIsLoggedAndTheOtherTablesStillLoad()
    {
        host_.Logs.Expect("[TableManager] [LoadFromTables] block_spawn_rate : ");
        using var log = new LogCapture();
        // Both bands use the threshold 0.5, which makes the spawn table fail to load while the
        // other two texts are valid.
        Register(
            "id\tko\ten\nhi\t안녕\tHello\n",
            "word\nadmin\n",
            "band\t" + Label + "\tmin\t0\na\tx\t0.5\t1\nb\tx\t0.5\t1\n");

        TableManager.LoadFromTables();

        Assert.Contains(log.Lines(LogLevel.Error), l => l.StartsWith("[TableManager] [LoadFromTables] block_spawn_rate : ", StringComparison.Ordinal));
        // The failed table stays registered but has no usable band, so the draw answers -1 instead
        // of throwing.
        Assert.Equal(-1, TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!.GetRandomBlockIndex(0.5));
        Assert.Equal("Hello", TableManager.GetTable<TextTable>(TableName.Text)!.GetText("hi", 1));
    }
}
