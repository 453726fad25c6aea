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

/// <summary>How a renderer's colours are treated: as they are, in grey, or brightened.</summary>
public enum MaterialEffect
{
    Normal,
    Grayscale,
    Highlighted,
}

/// <summary>A named material; the effect says how the host shades what uses it.</summary>
public sealed record Material(string Name, MaterialEffect Effect);

/// <summary>The drawing layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = { "Default", "Game", "FX1", "Floating", "Preview", "UI", "Top" };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return 0;
    }
}

/// <summary>Something drawn in world space that sorts by layer and order.</summary>
public interface ISorted
{
    string SortingLayerName { get; set; }

    int SortingOrder { get; set; }
}

/// <summary>Draws a sprite at its object's transform, tinted, with a material effect.</summary>
public sealed class SpriteRenderer : Component, ISorted
{
    private string layer_ = "Default";

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material? Material { get; set; }

    public MaterialEffect Effect => Material?.Effect ?? MaterialEffect.Normal;

    public string SortingLayerName
    {
        get => layer_;
        set
        {
            layer_ = value;
            SortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int SortingLayerIndex { get; private set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is drawn at this size in world units (before the object's scale).</summary>
    public Vector2? Size { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }
}

/// <summary>
/// The orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world
/// units; the width follows the screen's aspect. Screen pixels have y down from the top-left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 9.6f;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    public bool IsMain { get; set; } = true;

    public float Aspect => Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Engine.Screen.Height / (2f * OrthographicSize);

    protected internal override void OnCreate()
    {
        if (IsMain)
        {
            Engine.MainCamera = this;
        }
    }

    protected internal override void OnDestroy()
    {
        if (Engine.MainCamera == this)
        {
            Engine.MainCamera = null;
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = SceneObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(
            Engine.Screen.Width * 0.5f + (world.X - c.X) * ppu,
            Engine.Screen.Height * 0.5f - (world.Y - c.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = SceneObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            c.X + (screen.X - Engine.Screen.Width * 0.5f) / ppu,
            c.Y - (screen.Y - Engine.Screen.Height * 0.5f) / ppu,
            0);
    }
}
