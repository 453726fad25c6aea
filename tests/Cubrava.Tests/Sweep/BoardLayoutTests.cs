/*
 * Checks the board's fixed layouts by comparing whole pictures, then dropping the piece that
 * completes them and counting what is left; it also checks the time-bonus mark, which goes to one
 * cell per call. Drop only fills cells, so a test must call ProcessCompleteLines itself before it
 * counts lines or blocks. FillAll dirties the board beforehand, so a loader that leaves old state
 * behind is caught. xUnit creates a new instance for each test, so no board carries over.
 */
using Cubrava.Tests.Save;

namespace Cubrava.Tests.Sweep;

/// <summary>The tutorial and demonstration boards, each emptied by its one piece, and the time-bonus mark.</summary>
public class BoardLayoutTests : IDisposable
{
    private readonly ScreenPartsFixture f_ = new();

    public void Dispose() => f_.Dispose();

    private Board Board => f_.Board;

    /// <summary>
    /// Leaves an override colour on every cell, ghost flags on one diagonal and bonus marks on the
    /// other. The diagonals of an 8x8 board share no cell, so no cell carries both flags.
    /// </summary>
    private void FillAll()
    {
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                f_.Fill(i, j, EBlockColor.Blue);
                var cell = Board.Blocks[i, j]!;
                cell.SetGhost(i == j);
                cell.SetOverrideColor(EBlockColor.Yellow);
                cell.SetBonusTime(i == 7 - j);
            }
        }
    }

    /// <summary>Drops the piece cell by cell at (row, column) as the board's own drop would.</summary>
    private void Drop(int row, int column, EBlockColor color, params string[] shape)
    {
        for (int i = 0; i < shape.Length; i++)
        {
            for (int j = 0; j < shape[i].Length; j++)
            {
                if (shape[i][j] == '#')
                {
                    // The target must be empty: an overlap with the layout would otherwise be
                    // painted over and could still clear.
                    Assert.False(Board.Blocks[row + i, column + j]!.SceneObject.ActiveSelf);
                    f_.Fill(row + i, column + j, color);
                }
            }
        }
    }

    public static TheoryData<int, string> Layouts => new()
    {
        { 0, "...RRR..\n...OOO..\n...YYY..\n...GGG..\n........\n...SSS..\n...BBB..\n...PPP.." },
        { 1, "........\n........\nRO.YGSBP\nRO.YGSBP\nRO.YGSBP\n........\n........\n........" },
        { 2, "...RR...\n...RR...\n...OO...\nRRO..ORR\nRRO..ORR\n...OO...\n...RR...\n...RR..." },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TutorialBoardReplacesAFullBoardEntirely(int tutorial, string picture)
    {
        FillAll();
        Board.LoadTutorial(tutorial);

        Assert.Equal(picture, f_.Picture());
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var cell = Board.Blocks[i, j]!;
                Assert.False(cell.IsGhost);
                Assert.False(cell.IsBonusTime);
                Assert.Equal(EBlockEffect.NORMAL, cell.Effect);
                if (cell.SceneObject.ActiveSelf)
                {
                    // A surviving Yellow override would show here as a sprite that does not match
                    // Color.
                    Assert.Same(cell.BlockImages[(int)cell.Color], cell.Renderer!.Sprite);
                }
            }
        }
    }

    /// <summary>
    /// The expected lines count rows and columns together. In tutorial 2 the square at (3, 3)
    /// completes rows 3 and 4 and columns 3 and 4, so 4; in tutorial 0 the bar completes columns 3
    /// to 5 but not row 4, so 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 3, 3, "###")]
    [InlineData(1, 2, 2, 3, "#", "#", "#")]
    [InlineData(2, 3, 3, 4, "##", "##")]
    public void EachTutorialBoardIsEmptiedByItsPiece(int tutorial, int row, int column, int lines, params string[] shape)
    {
        Board.LoadTutorial(tutorial);
        Drop(row, column, EBlockColor.Green, shape);

        Assert.Equal(lines, Board.ProcessCompleteLines(EBlockColor.Green));
        Assert.Equal(0, Board.GetBlockCount());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void UnknownTutorialNumberLeavesTheBoardEmpty(int tutorial)
    {
        // Without this fill, a load that did nothing at all would pass too.
        FillAll();
        Board.LoadTutorial(tutorial);
        Assert.Equal(0, Board.GetBlockCount());
    }

    [Fact]
    public void DemonstrationBoardIsEmptiedByABarInColumnThree()
    {
        FillAll();
        Board.SetAllClear();
        Assert.Equal(
            "........\n........\n........\n........\nROY.GSBP\nROY.GSBP\nROY.GSBP\nROY.GSBP",
            f_.Picture());

        Drop(4, 3, EBlockColor.Sky, "#", "#", "#", "#");
        Assert.Equal(4, Board.ProcessCompleteLines(EBlockColor.Sky));
        Assert.Equal(0, Board.GetBlockCount());
    }

    [Fact]
    public void TimeBonusMarksEveryFilledCellOnceAndThenNothing()
    {
        Assert.False(Board.SetTimeBonus());

        f_.Fill(0, 0, EBlockColor.Red);
        f_.Fill(3, 4, EBlockColor.Red);
        f_.Fill(7, 7, EBlockColor.Red);
        var ghost = Board.Blocks[5, 5]!;
        ghost.SetGhost(true);
        // Active like a filled cell but flagged as a ghost, so being active must not be enough to
        // earn a mark.
        ghost.SceneObject.SetActive(true);

        // Three filled cells allow three successful calls; which cell each call picks is left
        // open.
        for (int k = 0; k < 3; k++)
        {
            Assert.True(Board.SetTimeBonus());
        }

        Assert.False(Board.SetTimeBonus());
        Assert.True(Board.Blocks[0, 0]!.IsBonusTime);
        Assert.True(Board.Blocks[3, 4]!.IsBonusTime);
        Assert.True(Board.Blocks[7, 7]!.IsBonusTime);
        Assert.False(ghost.IsBonusTime);
        Assert.True(Board.Blocks[3, 4]!.SceneObject.Find("BonusTime")!.ActiveSelf);
    }
}
