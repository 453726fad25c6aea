using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// The game screen as an editor would have laid it out: the camera and the managers, the board and
/// the three piece slots in world space, the canvases with the score, the buttons, the banners, the
/// text-effect references and the result screens, and last the controller that binds them.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    internal static void Build()
    {
        var camera = GameWorld.BuildCamera();
        GameWorld.BuildManagers();
        var canvases = GameCanvases.Build();
        GameWorld.BuildBoard();
        GameWorld.BuildCombo();
        GameWorld.BuildSelections();
        UiBuilder.Canvas("TopCanvas", null, Layers.Top, 0);

        // The controller comes last: it binds the objects above when it is created.
        var controller = new SceneObject("GameScene");
        var scene = controller.AddComponent<GameScene>(s => s.MainCamera = camera);
        canvases.BindButtons(scene);
    }
}
