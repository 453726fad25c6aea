using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Registers the game's scenes and templates with an engine; the desktop and the tests both start here.</summary>
public static class GameContent
{
    /// <summary>The scene the desktop opens first, the home screen with the start-up; CUBRAVA_SCENE overrides it (handy while building screens).</summary>
    public static string StartScene { get; set; } =
        Environment.GetEnvironmentVariable("CUBRAVA_SCENE") is { Length: > 0 } scene ? scene : HomeSceneBuilder.SceneName;

    /// <summary>
    /// Tells the engine what the game names before anything is built: its sorting layers (canvases
    /// start on "UI", particle systems on "FX1") and the reference screen its interface is laid out
    /// for. The window calls it once at start; the tests' reset calls it before every host.
    /// </summary>
    public static void Configure()
    {
        SortingLayers.Register(Layers.BackToFront, canvasLayer: Layers.UI, particleLayer: Layers.FX1);
        Canvas.DefaultReferenceResolution = new Vector2(Defines.k_DefaultScreenX, Defines.k_DefaultScreenY);
    }

    public static void Register(GameEngine engine)
    {
        PrefabLibrary.Register(engine);
        PopupTemplates.Register(engine);
        GameSceneBuilder.Register(engine);
        HomeSceneBuilder.Register(engine);
        LoadingTemplates.Register(engine);
    }
}
