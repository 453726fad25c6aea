using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Registers the game's scenes and templates with an engine; the desktop and the tests both start here.</summary>
public static class GameContent
{
    /// <summary>The scene the desktop opens first, the home screen with the start-up; CUBRAVA_SCENE overrides it (handy while building screens).</summary>
    public static string StartScene { get; set; } =
        Environment.GetEnvironmentVariable("CUBRAVA_SCENE") is { Length: > 0 } scene ? scene : HomeSceneBuilder.SceneName;

    public static void Register(GameEngine engine)
    {
        PrefabLibrary.Register(engine);
        PopupTemplates.Register(engine);
        GameSceneBuilder.Register(engine);
        HomeSceneBuilder.Register(engine);
        LoadingTemplates.Register(engine);
    }
}
