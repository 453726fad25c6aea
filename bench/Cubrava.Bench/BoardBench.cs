using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Bench;

/// <summary>
/// The board's two hot paths on the real pooled board: the fit test of every template on a
/// half-full board (the deal and the end-of-move check run it), and one drag frame whose piece
/// moved to another cell, so that the preview and its guides are rebuilt. Goal: both well under
/// 50 microseconds, and no allocation; the fit test within twice the plain bitboard reference.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
[MaxColumn]
public class BoardBench
{
    private HeadlessHost host_ = null!;
    private Board board_ = null!;
    private BlockSetTemplate[] templates_ = null!;
    private ulong[] shapeMasks_ = null!;
    private ulong boardBits_;
    private int[] shapeHeights_ = null!;
    private int[] shapeWidths_ = null!;
    private BlockSet piece_ = null!;
    private Vector3 dragA_;
    private Vector3 dragB_;
    private bool atA_;

    [GlobalSetup]
    public void Setup()
    {
        GameContent.Configure();
        host_ = new HeadlessHost();
        PrefabLibrary.Register(host_.Engine);
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        GameManager.Instance = manager;
        board_ = new SceneObject("Board").AddComponent<Board>();
        host_.Step();

        // Half the cells filled in a fixed scatter; the last two rows are kept open except for
        // one cell each, so the dragged bar below completes a line and lights its guide.
        var random = new Random(20261230);
        int filled = 0;
        while (filled < 32)
        {
            int row = random.Next(0, 6);
            int column = random.Next(0, 8);
            var cell = board_.Blocks[row, column]!;
            if (!cell.SceneObject.ActiveSelf)
            {
                cell.SceneObject.SetActive(true);
                filled++;
            }
        }

        for (int j = 0; j < 8; j++)
        {
            if (j < 3 || j > 5)
            {
                board_.Blocks[7, j]!.SceneObject.SetActive(true);
            }
        }

        var catalogue = TemplateManager.Instance;
        templates_ = new BlockSetTemplate[catalogue.TemplateCount];
        for (int i = 0; i < templates_.Length; i++)
        {
            templates_[i] = catalogue.GetTemplate(i);
        }

        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var cell = board_.Blocks[i, j]!;
                if (cell.SceneObject.ActiveSelf && !cell.IsGhost)
                {
                    boardBits_ |= 1UL << (i * 8 + j);
                }
            }
        }

        shapeMasks_ = new ulong[templates_.Length];
        shapeHeights_ = new int[templates_.Length];
        shapeWidths_ = new int[templates_.Length];
        for (int t = 0; t < templates_.Length; t++)
        {
            var shape = templates_[t];
            shapeHeights_[t] = shape.RowCount;
            shapeWidths_[t] = shape.ColumnCount;
            for (int i = 0; i < shape.RowCount; i++)
            {
                for (int j = 0; j < shape.ColumnCount; j++)
                {
                    if (shape.BlockInfos[i, j] > 0)
                    {
                        shapeMasks_[t] |= 1UL << (i * 8 + j);
                    }
                }
            }
        }

        piece_ = new SceneObject("Left").AddComponent<BlockSet>();
        piece_.SetData(templates_[5], EBlockColor.Blue);
        piece_.StartMoving();

        // The bar's middle cell over (7, 4), completing row 7, and over (6, 4), completing nothing.
        dragA_ = new Vector3(0.6f, -4.2f, 0f);
        dragB_ = new Vector3(0.6f, -3.0f, 0f);
        piece_.SceneObject.Position = dragA_;
        board_.CheckBlockSet(piece_);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameManager.Instance = null;
        host_.Dispose();
    }

    /// <summary>All 44 templates in turn; the figure is the sum.</summary>
    [Benchmark]
    public int CheckBlockSetAnywhere_All44Templates()
    {
        int fits = 0;
        var templates = templates_;
        for (int i = 0; i < templates.Length; i++)
        {
            if (board_.CheckBlockSetAnywhere(templates[i]))
            {
                fits++;
            }
        }

        return fits;
    }

    /// <summary>
    /// The reference: the same answers from a plain bitboard, the board's bits and every shape's
    /// bits made beforehand, so that only the search is timed. The fit test above should stay
    /// within 2x of it.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int BitboardReference_All44Templates()
    {
        ulong occupied = boardBits_;
        var masks = shapeMasks_;
        var heights = shapeHeights_;
        var widths = shapeWidths_;
        int fits = 0;
        for (int t = 0; t < masks.Length; t++)
        {
            ulong shape = masks[t];
            int rows = 8 - heights[t];
            int columns = 8 - widths[t];
            for (int r = 0; r <= rows; r++)
            {
                for (int c = 0; c <= columns; c++)
                {
                    if ((occupied & (shape << (r * 8 + c))) == 0)
                    {
                        fits++;
                        goto next;
                    }
                }
            }

        next:;
        }

        return fits;
    }

    /// <summary>One drag frame after the piece moved by a cell: snap, preview rebuild, guides.</summary>
    [Benchmark]
    public void CheckBlockSet_ChangedSnap()
    {
        atA_ = !atA_;
        piece_.SceneObject.Position = atA_ ? dragA_ : dragB_;
        board_.CheckBlockSet(piece_);
    }
}
