namespace Cubrava.Engine;

/// <summary>Screen size in pixels and the safe area (the whole screen on the desktop).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Safe area in pixels, lower-left origin.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);

    public float Dpi { get; set; } = 96;

    /// <summary><see cref="SleepTimeout"/> value: the screen never dims or sleeps while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value: the system's own setting applies.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds of no input before the screen may dim, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>; the host honours it where it can.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
