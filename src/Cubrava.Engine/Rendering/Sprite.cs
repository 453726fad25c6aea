using System.Numerics;

namespace Cubrava.Engine;

/// <summary>An image made by code: RGBA pixels (row 0 at the top), its size in world units by pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, uint[] pixels, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Packed RGBA (R in the low byte), row-major from the top row.</summary>
    public uint[] Pixels { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pivot in 0..1 of the sprite's size (0,0 lower-left).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero for none.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units at scale one.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The host's texture for this sprite, made once on first draw.</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => Name;
}
