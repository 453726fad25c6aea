namespace Cubrava.Tests.Game;

public class IdleFrameTests
{
    [Fact]
    public void AnIdleGameScreenAllocatesNothingAFrame()
    {
        using var f = new GameFixture();
        Assert.True(f.Host.StepUntil(() => GameManager.Instance?.Status == EStatus.PLAY));
        f.Host.Step(120);

        // Ten seconds of play: every frame of the screen and ten rounds of the one-second week check.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void HiddenLoopsAreNotSteppedAndAMarkedCellPulsesFromItsStart()
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.Host.Step(120);

        // The pooled cells' time-bonus pulses, the guide bars and the auroras wait, parked; what is
        // stepped each frame is what is on screen.
        var tweens = f.Host.Engine.Tweens;
        Assert.True(tweens.ParkedCount >= 400, $"{tweens.ParkedCount} parked");
        Assert.True(tweens.Count - tweens.ParkedCount < 40, $"{tweens.Count - tweens.ParkedCount} stepped");

        var cell = f.Board.Blocks[3, 3]!;
        cell.SceneObject.SetActive(true);
        cell.SetBonusTime(true);
        var mark = cell.SceneObject.Find("BonusTime")!;
        Assert.Equal(1f, mark.LocalScale.X, 4);
        f.Host.Step(27);
        Assert.Equal(1.18f, mark.LocalScale.X, 2);
        f.Host.Step(27);
        Assert.Equal(1f, mark.LocalScale.X, 2);
        Assert.Empty(f.Errors());
    }
}
