using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Sprites only the home screen uses, made once through the art kit's cache.</summary>
internal static class HomeArt
{
    /// <summary>A white padlock, 128 canvas units square, so the image tints it.</summary>
    public static Sprite Lock => ArtKit.Get("HomeScreen.Lock", () =>
    {
        var bmp = new Bitmap(128, 128);
        var top = new Vector2(64, 54);
        bmp.Fill(p =>
        {
            // The shackle: the upper half of a ring with its two legs going down into the body.
            var ring = MathF.Max(MathF.Abs(Sdf.Circle(p, top, 24)) - 7, p.Y - top.Y);
            var legs = MathF.Min(Sdf.Capsule(p, new Vector2(40, 54), new Vector2(40, 70), 7), Sdf.Capsule(p, new Vector2(88, 54), new Vector2(88, 70), 7));
            var body = Sdf.RoundRect(p, new Vector2(64, 88), new Vector2(38, 28), 9);
            var keyhole = MathF.Min(Sdf.Circle(p, new Vector2(64, 82), 8), Sdf.Capsule(p, new Vector2(64, 84), new Vector2(64, 100), 4));
            return MathF.Min(MathF.Min(ring, legs), MathF.Max(body, -keyhole));
        }, Color.White);
        return bmp.ToSprite("Lock", ArtKit.UiPixelsPerUnit);
    });
}
