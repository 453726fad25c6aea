/*
 * Runs the board's end sweep as a routine on a stepped clock and checks the order, timing and
 * count of the cells it clears. StartSweep takes the count first, because the routine counts down
 * from it and stops when the last filled cell goes. The cell at (row, column) is reached after (7
 * - row) * 8 + (7 - column) waits, which is 0 for (7, 7) and 63 for (0, 0).
 */
using Cubrava.Engine;
using Cubrava.Tests.Save;

namespace Cubrava.Tests.Sweep;

/// <summary>The end sweep: bottom right first, row by row, one cell per wait, ending at once with the last filled cell.</summary>
public class EndSweepTests : IDisposable
{
    private readonly ScreenPartsFixture f_ = new();

    public void Dispose() => f_.Dispose();

    private Board Board => f_.Board;

    private Routine StartSweep()
    {
        Board.SetRemainedBlockCount();
        return Board.StartRoutine(Board.ClearRemainedBlocks());
    }

    private bool Filled(int row, int column) => Board.Blocks[row, column]!.SceneObject.ActiveSelf;

    private bool RemainEffectShown(int row, int column, EBlockColor color) =>
        Board.SceneObject.Find("Remains")!.Find($"Remain {row}x{column} {color}")!.ActiveSelf;

    [Fact]
    public void OnlyTheBottomRightCellGoesInTheFirstStepInItsOwnColour()
    {
        f_.Fill(7, 7, EBlockColor.Blue);

        var sweep = StartSweep();

        // No frame has been stepped: StartRoutine itself runs the routine up to its first wait,
        // and here the sweep ends before reaching one.
        Assert.Equal(0, Board.RemainedBlockCount);
        Assert.False(sweep.IsRunning);
        Assert.False(Filled(7, 7));
        Assert.True(RemainEffectShown(7, 7, EBlockColor.Blue));
        Assert.False(RemainEffectShown(7, 7, EBlockColor.Red));
    }

    [Fact]
    public void OnlyTheTopLeftCellGoesAfterSixtyThreeWaits()
    {
        f_.Fill(0, 0, EBlockColor.Green);
        var sweep = StartSweep();

        // At 60 frames a second every wait of 0.0101 s takes one frame.
        f_.Host.Step(62);
        Assert.True(Filled(0, 0));
        Assert.True(sweep.IsRunning);

        f_.Host.Step();
        Assert.False(Filled(0, 0));
        Assert.False(sweep.IsRunning);
        Assert.Equal(0, Board.RemainedBlockCount);
        Assert.True(RemainEffectShown(0, 0, EBlockColor.Green));
    }

    [Fact]
    public void EachWaitLastsAHundredthOfASecondAndATenThousandthPerCellLeft()
    {
        f_.Fill(0, 0, EBlockColor.Green);
        var start = f_.Host.Engine.Time.TimeSinceStart;
        var sweep = StartSweep();

        while (sweep.IsRunning)
        {
            f_.Host.Step(1, 0.001f);
        }

        var took = f_.Host.Engine.Time.TimeSinceStart - start;
        // With one cell left a wait is 0.01 + 0.0001 = 0.0101 s, so 63 waits need at least 0.6363
        // s. Each may overrun by up to one 1 ms frame, which with 1 ms to spare gives an upper
        // bound of 0.7003 s.
        Assert.InRange(took, 63 * 0.0101, 63 * 0.0101 + 63 * 0.001 + 0.001);
    }

    [Fact]
    public void EmptyBoardIsStillWalkedToTheEnd()
    {
        var sweep = StartSweep();
        // The count is 0 from the start, so no cleared cell can end the sweep early. All 64 cells
        // are walked with a wait after each, and 63 frames are one too few.
        f_.Host.Step(63);
        Assert.True(sweep.IsRunning);
        f_.Host.Step();
        Assert.False(sweep.IsRunning);
    }

    /// <summary>
    /// The waits before the two cells are 13 against 10, 16 against 13, and 56 against 55. The
    /// second case shows that the lower row goes first even when its column is further left.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 6, 5)]
    [InlineData(5, 7, 6, 2)]
    [InlineData(0, 7, 1, 0)]
    public void LaterCellInReadingOrderGoesFirst(int row1, int column1, int row2, int column2)
    {
        f_.Fill(row1, column1, EBlockColor.Red);
        f_.Fill(row2, column2, EBlockColor.Orange);
        StartSweep();

        Assert.True(f_.Host.StepUntil(() => Board.RemainedBlockCount < 2, 100));
        Assert.True(Filled(row1, column1));
        Assert.False(Filled(row2, column2));

        Assert.True(f_.Host.StepUntil(() => Board.RemainedBlockCount == 0, 100));
        Assert.False(Filled(row1, column1));
    }

    [Fact]
    public void SweepCountsEveryFilledCellDownAndLeavesPreviewCellsAlone()
    {
        for (int j = 0; j < 8; j++)
        {
            // Column 7 wraps round to value 0, the same colour as column 0, which is Red.
            f_.Fill(3, j, (EBlockColor)(j % 7));
        }

        var ghost = Board.Blocks[5, 5]!;
        ghost.SetGhost(true);
        ghost.SceneObject.SetActive(true);

        Assert.Equal(8, Board.SetRemainedBlockCount());
        var sweep = Board.StartRoutine(Board.ClearRemainedBlocks());
        Assert.True(f_.Host.StepUntil(() => !sweep.IsRunning, 100));

        Assert.Equal(0, Board.RemainedBlockCount);
        Assert.Equal(0, Board.GetBlockCount());
        Assert.True(ghost.SceneObject.ActiveSelf);
        Assert.True(RemainEffectShown(3, 0, EBlockColor.Red));
    }
}
