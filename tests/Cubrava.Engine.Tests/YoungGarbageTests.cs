using Cubrava.Engine.Windowing;

namespace Cubrava.Engine.Tests;

/// <summary>The host's own budget for the youngest generation: a collection in a quiet frame once it is spent.</summary>
public class YoungGarbageTests
{
    private const long MB = 1 << 20;

    [Theory]
    // Allocated since the last collection, whether the collector came by itself meanwhile, whether the frame collects.
    [InlineData(0, false, false)]
    [InlineData(2 * MB - 1, false, false)]
    [InlineData(2 * MB, false, true)]
    [InlineData(40 * MB, false, true)]
    [InlineData(40 * MB, true, false)]
    public void AQuietFrameCollectsOnceTheBudgetIsSpent(long allocated, bool collectedMeanwhile, bool collects)
    {
        long bytes = 10 * MB;
        int collections = 3, made = 0;
        var young = new YoungGarbage(() => bytes, () => collections, () => { made++; collections++; });
        bytes += allocated;
        if (collectedMeanwhile)
        {
            collections++;
        }

        Assert.Equal(collects, young.Step());
        Assert.Equal(collects ? 1 : 0, made);
    }

    [Fact]
    public void TheBudgetStartsAgainAfterEachCollection()
    {
        long bytes = 0;
        int collections = 0;
        var young = new YoungGarbage(() => bytes, () => collections, () => collections++);
        bytes += 3 * MB;
        Assert.True(young.Step());
        bytes += MB;
        Assert.False(young.Step());

        // The collector's own collection starts the budget again too.
        bytes += 1536 * 1024;
        collections++;
        Assert.False(young.Step());
        bytes += MB;
        Assert.False(young.Step());
        bytes += MB;
        Assert.True(young.Step());
    }
}
