using System.Numerics;

namespace Cubrava.Engine;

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
