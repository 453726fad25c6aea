using BenchmarkDotNet.Attributes;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Bench;

/// <summary>
/// The placement check that every deal logs, on the real pooled board: a checkered board where
/// the deal is dead after a long trail of tries, a board of diagonals where the 3 by 3 square fits
/// nowhere (the worst tray: two single cells and the square, 3,784 placements tried), and a
/// half-full board with a short trail. The text is handed to a listener that drops it. Goals: the
/// worst tray under 1 ms, a text of at most 16 KB whatever the trail, and nothing at all with no
/// log to write to (NoLog).
/// </summary>
[MemoryDiagnoser]
public class SolverBench
{
    private static readonly string[] Checkered = Enumerable.Range(0, 8).Select(r => r % 2 == 0 ? ".G.G.G.G" : "G.G.G.G.").ToArray();
    private static readonly string[] Diagonals = Enumerable.Range(0, 8).Select(r => new string(Enumerable.Range(0, 8).Select(c => (r + c) % 3 == 0 ? 'G' : '.').ToArray())).ToArray();
    private static readonly string[] Half = { "GG..GG..", "GG..GG..", "..GG..GG", "..GG..GG", "GG..GG..", "GG..GG..", "..GG..GG", "..G...GG" };

    private readonly Action<LogEntry> drop_ = _ => { };
    private HeadlessHost host_ = null!;
    private Board board_ = null!;
    private BlockSetData single_ = null!;
    private BlockSetData bar_ = null!;
    private BlockSetData square_ = null!;
    private BlockSetData tower_ = null!;
    private BlockSetData square3_ = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameContent.Configure();
        host_ = new HeadlessHost();
        host_.Logs.Dispose();
        Log.AddListener(drop_);
        PrefabLibrary.Register(host_.Engine);
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        GameManager.Instance = new SceneObject("GameManager").AddComponent<GameManager>();
        board_ = new SceneObject("Board").AddComponent<Board>();
        host_.Step();
        single_ = Shape(new[,] { { 1 } });
        bar_ = Shape(new[,] { { 1, 1, 1 } });
        square_ = Shape(new[,] { { 1, 1 }, { 1, 1 } });
        tower_ = Shape(new[,] { { 1 }, { 1 }, { 1 } });
        square3_ = Shape(new[,] { { 1, 1, 1 }, { 1, 1, 1 }, { 1, 1, 1 } });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.RemoveListener(drop_);
        host_.Dispose();
        GameManager.Instance = null;
    }

    [Benchmark]
    public void DeadAfterALongTrail()
    {
        SetBoard(Checkered);
        board_.CheckPlaceable(single_, bar_, single_);
    }

    [Benchmark]
    public void WorstTray()
    {
        SetBoard(Diagonals);
        board_.CheckPlaceable(single_, single_, square3_);
    }

    [Benchmark]
    public void HalfFull()
    {
        SetBoard(Half);
        board_.CheckPlaceable(square_, bar_, tower_);
    }

    [Benchmark]
    public void NoLog()
    {
        Log.RemoveListener(drop_);
        SetBoard(Checkered);
        board_.CheckPlaceable(single_, bar_, single_);
        Log.AddListener(drop_);
    }

    private static BlockSetData Shape(int[,] cells) =>
        new() { BlockInfos = cells, RowCount = cells.GetLength(0), ColumnCount = cells.GetLength(1) };

    private void SetBoard(string[] rows)
    {
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var cell = board_.Blocks[i, j]!;
                bool filled = rows[i][j] != '.';
                if (cell.SceneObject.ActiveSelf != filled)
                {
                    cell.SceneObject.SetActive(filled);
                }
            }
        }
    }
}
