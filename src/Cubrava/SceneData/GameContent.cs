using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Registers the game's scenes and templates with an engine; the desktop and the tests both start here.</summary>
public static class GameContent
{
    /// <summary>The scene the desktop opens first.</summary>
    public static string StartScene { get; set; } = "DemoScene";

    public static void Register(Engine.Engine engine)
    {
        DemoScene.Register(engine);
    }
}
