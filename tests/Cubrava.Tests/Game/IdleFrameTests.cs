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
}
