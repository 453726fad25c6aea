using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests.Popups;

/// <summary>A popup that counts what the stack tells it; its back key unlocks 0.2 s after its first frame.</summary>
public class CountingPopup : Popup
{
    public int Shown { get; private set; }

    public int Hidden { get; private set; }

    public int Texts { get; private set; }

    public override void OnShowTopMost() => Shown++;

    public override void OnHideTopMost() => Hidden++;

    public override void LoadText() => Texts++;
}

/// <summary>A popup whose back key works from its first frame, as the exit and menu popups do.</summary>
public class QuickPopup : CountingPopup
{
    protected override void OnStart() => unlockBackPressed = true;
}

/// <summary>A bare scene with a popup stack, the game's dim panels and a few test popups.</summary>
public sealed class PopupFixture : IDisposable
{
    public const string A = "Popups/A";
    public const string B = "Popups/B";
    public const string Quick = "Popups/Quick";
    public const string Missing = "Popups/Missing";

    public PopupFixture()
    {
        Host = GameStatics.NewHost();
        var engine = Host.Engine;
        PopupTemplates.Register(engine);
        Register<CountingPopup>(engine, A);
        Register<CountingPopup>(engine, B);
        Register<QuickPopup>(engine, Quick);
        Register<QuickPopup>(engine, BaseScene.ExitPopupPath);
        engine.Scenes.Register("PopupTest", () =>
        {
            new SceneObject("MainCamera").AddComponent<Camera>();
            var top = new SceneObject("TopCanvas").AddComponent<Canvas>(c => c.SortingLayerName = "Top");
            Scene = new SceneObject("Scene").AddComponent<BaseScene>(s => s.topCanvas = top);
        });
        engine.Scenes.LoadSceneNow("PopupTest");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public BaseScene Scene { get; private set; } = null!;

    public static float DimAlpha => 230f / 255f;

    public static void Register<T>(GameEngine engine, string path)
        where T : Popup, new() =>
        engine.Resources.Register(path, () =>
        {
            var obj = new SceneObject("Popup");
            obj.AddComponent<RectTransform>();
            obj.AddComponent<T>();
            return obj;
        });

    /// <summary>Opens a popup and steps until it is on the stack.</summary>
    public T Open<T>(string path)
        where T : Popup
    {
        T? opened = null;
        Scene.OpenPopup<T>(path, p => opened = p);
        Assert.True(Host.StepUntil(() => opened != null, 10), "the popup did not open");
        return opened!;
    }

    public static float Alpha(UIEmptyPanel panel) => panel.image!.Color.A;

    public void Dispose() => GameStatics.Close(Host);
}
