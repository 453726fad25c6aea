namespace Cubrava.Tests.Game;

/// <summary>The start of a classic game: the row animation, the first deal and the move to play.</summary>
public class ClassicStartTests
{
    [Fact]
    public void NewGameFillsAndEmptiesTheRowsThenDealsAtTheSeventeenthStep()
    {
        using var f = new GameFixture();

        // The first frame sets the new game up, the second lays out the tray and starts the rows.
        f.Host.Step(2);
        Assert.Equal(EStatus.START, f.Manager.Status);
        Assert.Equal(GameManager.START_ROWS, f.Manager.StartPhase);
        Assert.Equal("Haptic Medium", f.Host.Logs.Lines().Last(l => l.StartsWith("Haptic")));

        // 0.08 s a row: after 0.64 s the board is full, after 1.28 s empty again.
        f.Host.StepSeconds(0.66f);
        Assert.Equal(64, CountActive(f));
        f.Host.StepSeconds(0.64f);
        Assert.Equal(0, CountActive(f));
        Assert.All(f.Slots, s => Assert.False(s.SceneObject.ActiveSelf));

        // The deal comes with the seventeenth step (1.36 s), play on the frame after.
        Assert.True(f.Host.StepUntil(() => f.Scene.Left!.SceneObject.ActiveSelf, 10));
        Assert.InRange(f.Manager.PlayTime, 0f, 0f);
        Assert.Contains("_RefillClassicBlocks() Score = 0, Rate = 0 (0/64)", f.Host.Logs.Lines());
        Assert.Contains(f.Host.Logs.Lines(), l => l.StartsWith("[R1] C"));
        Assert.Equal(EStatus.START, f.Manager.Status);
        f.Host.Step();
        Assert.Equal(EStatus.PLAY, f.Manager.Status);
        Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void ALongFrameRunsSeveralRowStepsAtOnce()
    {
        using var f = new GameFixture();
        f.Host.Step(2);
        f.Host.Step(1, 0.5f);

        // Six steps of 0.08 s fit in half a second: rows 7 down to 2 are shown.
        Assert.Equal(48, CountActive(f));
        Assert.False(f.Board.Blocks[1, 0]!.SceneObject.ActiveSelf);
        Assert.True(f.Board.Blocks[2, 0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTrayRestsBelowTheBoardAtHalfSize()
    {
        using var f = new GameFixture();
        f.StartPlay();
        Assert.Equal(0.5f, f.Manager.SelectionBlocksScale);
        float[] xs = { -3.3f, 0f, 3.3f };
        for (int i = 0; i < 3; i++)
        {
            var p = f.Slots[i].SceneObject.Position;
            Assert.Equal(xs[i], p.X, 3);
            Assert.Equal(-6.6f, p.Y, 3);
            Assert.Equal(0.5f, f.Slots[i].SceneObject.LocalScale.X, 3);
        }
    }

    private static int CountActive(GameFixture f)
    {
        int n = 0;
        foreach (var cell in f.Board.Blocks)
        {
            if (cell!.SceneObject.ActiveSelf)
            {
                n++;
            }
        }

        return n;
    }
}
