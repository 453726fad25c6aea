namespace Cubrava.Engine.Tests;

public class QuietWorkTests
{
    [Fact]
    public void EachStepRunsOnePieceOfTheFirstWorkQueuedUntilItSaysItIsDone()
    {
        using var host = new HeadlessHost();
        var work = host.Engine.QuietWork;
        var ran = new List<string>();
        int a = 0, b = 0;
        work.Add(() =>
        {
            ran.Add("a" + a);
            return ++a < 3;
        });
        work.Add(() =>
        {
            ran.Add("b" + b);
            return ++b < 2;
        });

        int steps = 0;
        while (work.RunStep())
        {
            steps++;
        }

        Assert.Equal(new[] { "a0", "a1", "a2", "b0", "b1" }, ran);
        Assert.Equal(5, steps);
        Assert.False(work.HasWork);
    }

    [Fact]
    public void WorkQueuedFromOtherThreadsRunsOnTheEngineThreadInTheOrderItCame()
    {
        using var host = new HeadlessHost();
        var work = host.Engine.QuietWork;
        var ran = new List<int>();
        int thread = Environment.CurrentManagedThreadId;
        var ranOn = new HashSet<int>();

        // Uploads of what threads made ahead are queued by those threads while the engine's thread runs steps.
        var makers = Enumerable.Range(0, 8).Select(m => Task.Run(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                int n = m * 1000 + i;
                work.Add(() =>
                {
                    ran.Add(n);
                    ranOn.Add(Environment.CurrentManagedThreadId);
                    return false;
                });
            }
        })).ToArray();
        while (!Task.WhenAll(makers).IsCompleted)
        {
            work.RunStep();
        }

        while (work.RunStep())
        {
        }

        Assert.Equal(1600, ran.Count);
        Assert.Equal(new[] { thread }, ranOn);
        for (int m = 0; m < 8; m++)
        {
            var own = ran.Where(n => n / 1000 == m).ToList();
            Assert.Equal(Enumerable.Range(m * 1000, 200), own);
        }
    }

    [Fact]
    public void NothingRunsUntilTheHostAsksAndFramesDoNotAsk()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        host.Engine.QuietWork.Add(() =>
        {
            ran++;
            return false;
        });

        host.Step(3);

        Assert.Equal(0, ran);
        Assert.True(host.Engine.QuietWork.HasWork);
    }

    [Fact]
    public void AStepRunsAsTheMainThreadOfItsEngine()
    {
        using var host = new HeadlessHost();
        GameEngine? current = null;
        SynchronizationContext? context = null;
        host.Engine.QuietWork.Add(() =>
        {
            current = GameEngine.Current;
            context = SynchronizationContext.Current;

            // Objects made ahead belong to the engine that runs the work.
            _ = new SceneObject("Made ahead");
            return false;
        });
        using (new HeadlessHost())
        {
            Assert.True(host.Engine.QuietWork.RunStep());
        }

        Assert.Same(host.Engine, current);
        Assert.Same(host.Engine.Pump, context);
        Assert.Contains(host.Engine.Roots, r => r.Name == "Made ahead");
    }

    [Fact]
    public void AFailingStepIsLoggedAndItsWorkDroppedWhileTheNextGoesOn()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Quiet work failed");
        int failed = 0, next = 0;
        host.Engine.QuietWork.Add(() =>
        {
            failed++;
            throw new InvalidOperationException("broken");
        });
        host.Engine.QuietWork.Add(() =>
        {
            next++;
            return false;
        });

        while (host.Engine.QuietWork.RunStep())
        {
        }

        Assert.Equal(1, failed);
        Assert.Equal(1, next);
        Assert.Single(host.Logs.Lines(LogLevel.Error), l => l.StartsWith("Quiet work failed", StringComparison.Ordinal));
    }
}
