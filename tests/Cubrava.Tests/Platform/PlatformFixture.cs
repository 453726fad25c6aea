using Cubrava.Engine;
using VN;

namespace Cubrava.Tests.Platform;

/// <summary>A headless engine with the service layer's statics and the SDK stand-ins as in a fresh process.</summary>
public sealed class PlatformFixture : IDisposable
{
    public PlatformFixture(string? dataDirectory = null)
    {
        Host = GameStatics.NewHost(dataDirectory: dataDirectory);
    }

    public HeadlessHost Host { get; }


    /// <summary>Runs async service code as main-thread code and steps until its task has finished.</summary>
    public Task RunToEnd(Func<Task> start)
    {
        Task? task = null;
        Host.Run(() => task = start());
        Assert.True(Host.StepUntil(() => task!.IsCompleted, 600), "the task never finished");
        return task!;
    }

    /// <summary>The first launch's service start-up as the home screen runs it, without its waits.</summary>
    public void StartServices()
    {
        VNPlatform.CreateServices();
        RunToEnd(() => VNPlatform.AnalyticsSdk!.InitializeServiceAsync());
        AnalyticsEvent.InitAnalytics();
        RunToEnd(VNPlatform.InitializeAsync);
    }

    public void Dispose() => GameStatics.Close(Host);
}
