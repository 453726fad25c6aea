using Cubrava.Engine;
using Cubrava.SceneData;
using Cubrava.Tests.Popups;

namespace Cubrava.Tests.Scene;

/// <summary>The real game screen on a headless host, with stand-in menu and exit popups.</summary>
public sealed class GameSceneFixture : IDisposable
{
    public GameSceneFixture(int width = 540, int height = 960, Action<GameEngine>? register = null)
    {
        Host = GameStatics.NewHost(width, height);
        var engine = Host.Engine;
        PrefabLibrary.Register(engine);
        PopupTemplates.Register(engine);
        GameSceneBuilder.Register(engine);
        PopupFixture.Register<QuickPopup>(engine, GameScene.MenuPopupPath);
        PopupFixture.Register<QuickPopup>(engine, BaseScene.ExitPopupPath);
        register?.Invoke(engine);
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => GameScene.instance!;

    /// <summary>Loads the game screen; the set-up and the binding run while it is built.</summary>
    public GameScene Load(string name = GameSceneBuilder.SceneName)
    {
        Host.Engine.Scenes.LoadSceneNow(name);
        return GameScene.instance!;
    }

    public void Dispose() => GameStatics.Close(Host);
}
