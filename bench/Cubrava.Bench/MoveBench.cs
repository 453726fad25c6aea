using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubrava.Engine;

namespace Cubrava.Bench;

/// <summary>
/// Moves on the real game screen, headless, through the pointer: one whole move (press, 20 drag
/// frames, and the release that clears a line and deals a new tray), and one drag frame on its
/// own. Goals: the whole move under 2 ms and at most 16 KB allocated, and no allocation in a drag frame.
/// </summary>
[MemoryDiagnoser]
public class MoveBench
{
    private const int DragFrames = 20;
    private static readonly Vector3 SlotHome = new(-3.3f, -6.6f, 0f);

    private HeadlessHost host_ = null!;
    private GameScene scene_ = null!;
    private BlockSetData bar_ = null!;
    private Vector3 target_;
    private bool atTarget_;

    [GlobalSetup(Target = nameof(WholeMove))]
    public void Setup()
    {
        host_ = GameScreen.Start(20261230, null);
        scene_ = GameScene.instance!;
        bar_ = new BlockSetData { BlockInfos = new[,] { { 1, 1 } }, RowCount = 1, ColumnCount = 2 };

        // The flat pair's first cell over (7, 6): the pointer moves 1/1.5 and 1/1.8 of the way the
        // piece does, and the piece rides half a row plus 1.0 above it.
        var piece = new Vector3(3.0f + 0.6f, -4.2f - 0.5f - 1.0f, 0f);
        target_ = new Vector3(SlotHome.X + (piece.X - SlotHome.X) / 1.5f, SlotHome.Y + (piece.Y - SlotHome.Y) / 1.8f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host_.PointerUp(target_);
        host_.Dispose();
        GameManager.Instance = null;
    }

    /// <summary>Row 7 waits for its last two cells, one more cell keeps the board from emptying, and the pair is the only piece.</summary>
    private void SetUpMove()
    {
        var blocks = scene_.Board!.Blocks;
        for (int j = 0; j < 6; j++)
        {
            blocks[7, j]!.SceneObject.SetActive(true);
        }

        blocks[0, 0]!.SceneObject.SetActive(true);
        scene_.Left!.SetData(bar_, EBlockColor.Sky);
        scene_.Left.SceneObject.SetActive(true);
        scene_.Middle!.SceneObject.SetActive(false);
        scene_.Right!.SceneObject.SetActive(false);
        host_.Logs.Clear();
    }

    [Benchmark]
    public void WholeMove()
    {
        SetUpMove();
        host_.PointerDown(SlotHome);
        host_.Step();
        for (int k = 1; k <= DragFrames; k++)
        {
            host_.PointerMove(Vector3.Lerp(SlotHome, target_, k / (float)DragFrames));
            host_.Step();
        }

        host_.PointerUp(target_);
        host_.Step();
    }

    /// <summary>The pair held over the board for as long as the drag benchmark runs.</summary>
    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        Setup();
        SetUpMove();
        host_.PointerDown(SlotHome);
        host_.Step();
        host_.PointerMove(target_);
        host_.Step();
        atTarget_ = true;
    }

    /// <summary>One frame of a drag whose piece crosses into the next cell, so the board preview is rebuilt.</summary>
    [Benchmark]
    public void DragFrame()
    {
        atTarget_ = !atTarget_;
        host_.PointerMove(atTarget_ ? target_ : target_ - new Vector3(0.8f, 0f, 0f));
        host_.Step();
    }
}
