using BenchmarkDotNet.Attributes;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Bench;

/// <summary>
/// One frame of the real game screen, headless, in play with nobody touching it: every pooled copy,
/// effect and tween the screen really holds. Goal: under 10 microseconds, and no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
[MaxColumn]
public class IdleFrameBench
{
    private HeadlessHost host_ = null!;

    [GlobalSetup]
    public void Setup()
    {
        host_ = GameScreen.Start(20261230, null);

        // Past the start effects, so that only what stays on screen in play is left.
        host_.StepSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host_.Dispose();
        GameManager.Instance = null;
    }

    [Benchmark]
    public void IdleFrame() => host_.Step();
}

/// <summary>The game screen as the window opens it, on a headless host.</summary>
public static class GameScreen
{
    /// <summary>Loads "GameScene" with a seeded generator and steps until its first piece can be picked up.</summary>
    public static HeadlessHost Start(int seed, string? dataDirectory, Action<HeadlessHost>? beforeLoad = null)
    {
        Log.Terminal = LogTerminal.Off;
        GameContent.Configure();
        GameManager.Instance = null;
        LocalData.ClearData();
        Rng.Seed(seed);
        var host = new HeadlessHost(dataDirectory: dataDirectory);
        PrefabLibrary.Register(host.Engine);
        PopupTemplates.Register(host.Engine);
        GameSceneBuilder.Register(host.Engine);
        beforeLoad?.Invoke(host);
        host.Engine.Scenes.LoadSceneNow(GameSceneBuilder.SceneName);
        if (!host.StepUntil(() => GameManager.Instance.Exists() && GameManager.Instance!.Status == EStatus.PLAY, 600))
        {
            throw new InvalidOperationException("the game never started");
        }

        host.Step();
        return host;
    }
}
