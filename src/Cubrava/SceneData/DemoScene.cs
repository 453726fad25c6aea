using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>A showcase of the art kit, shown until the game screens exist.</summary>
public static class DemoScene
{
    public static void Register(Engine.Engine engine) => engine.Scenes.Register("DemoScene", Build);

    private static void Build()
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        for (int i = 0; i < 7; i++)
        {
            var b = new SceneObject("Block " + i);
            b.LocalPosition = new Vector3((i - 3) * 1.2f, 0, 0);
            b.AddComponent<SpriteRenderer>(r => r.Sprite = ArtKit.Block(i));
        }
    }
}
