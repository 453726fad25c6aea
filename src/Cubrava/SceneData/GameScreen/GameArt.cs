using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Sprites only the game screen uses, made once through the art kit's cache.</summary>
internal static class GameArt
{
    /// <summary>A glow around a board-shaped rounded square, white so the image tints it.</summary>
    public static Sprite Aurora => ArtKit.Get("GameScreen.Aurora", () =>
    {
        const int size = 128;
        var bmp = new Bitmap(size, size);
        var c = new Vector2(size * 0.5f);
        bmp.Glow(p => Sdf.RoundRect(p, c, new Vector2(36), 12), Color.White, 28, 1.5f);
        return bmp.ToSprite("Aurora", ArtKit.UiPixelsPerUnit);
    });
}
