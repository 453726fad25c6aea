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
        pixels_ = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    // The pixels, or null once let go (see LetPixelsGo); remake_ makes them again.
    private uint[]? pixels_;
    private Func<uint[]>? remake_;

    /// <summary>
    /// Packed RGBA (R in the low byte), row-major from the top row. Pixels that were let go (see
    /// <see cref="LetPixelsGo"/>) are made again here, the same as before, on the thread that asks.
    /// </summary>
    public uint[] Pixels
    {
        get
        {
            var px = Volatile.Read(ref pixels_);
            if (px != null)
            {
                return px;
            }

            var remade = remake_!();
            if (remade.Length != Width * Height)
            {
                throw new InvalidOperationException($"sprite '{Name}' was made again at another size");
            }

            return Interlocked.CompareExchange(ref pixels_, remade, null) ?? remade;
        }
    }

    /// <summary>Whether the pixels are held now (false once let go, until something asks for them again).</summary>
    public bool HoldsPixels => Volatile.Read(ref pixels_) != null;

    /// <summary>
    /// Says how the pixels can be made again (the code that made them first), so that they may be
    /// let go once the host has made its textures of them. The first way said holds: a sprite
    /// handed out again under another name is still made again by the code that made it.
    /// </summary>
    public void CanBeRemade(Func<uint[]> remake) => Interlocked.CompareExchange(ref remake_, remake, null);

    /// <summary>
    /// Lets the pixels go if they can be made again (see <see cref="CanBeRemade"/>): a sprite whose
    /// textures are made needs them no more, unless a look not made yet is asked for later.
    /// </summary>
    public void LetPixelsGo()
    {
        if (remake_ != null)
        {
            Volatile.Write(ref pixels_, null);
        }
    }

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
