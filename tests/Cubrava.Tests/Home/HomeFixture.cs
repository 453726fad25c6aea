using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests.Home;

/// <summary>The whole game registered as the window registers it, opened on the home screen.</summary>
public sealed class HomeFixture : IDisposable
{
    public HomeFixture(string? dataDirectory = null)
    {
        Host = GameStatics.NewHost(dataDirectory: dataDirectory);
        GameContent.Register(Host.Engine);

        // The timed-event manager on the home screen would otherwise ask a real time server.
        Host.Engine.Device.InternetReachable = false;
    }

    public HeadlessHost Host { get; }

    public HomeScene Scene => HomeScene.instance!;

    public GameData Data => LocalData.GameData;


    /// <summary>Writes a saved document as an earlier run would have left it.</summary>
    public void Store(Action<GameData> edit)
    {
        var data = new GameData();
        edit(data);
        var live = LocalData.GameData;
        LocalData.GameData = data;
        data.SaveGameData();
        LocalData.GameData = live;
        Host.Step();
    }

    public HomeScene Load()
    {
        Host.Engine.Scenes.LoadSceneNow(HomeSceneBuilder.SceneName);
        return HomeScene.instance!;
    }

    /// <summary>Steps until start-up is done; false when it never finishes.</summary>
    public bool FinishStartUp() => Host.StepUntil(() => LocalData.GameData.InitialLoaded, 600);

    public int Count(string line) => Host.Logs.Lines().Count(l => l == line);

    public void Dispose() => GameStatics.Close(Host);
}
