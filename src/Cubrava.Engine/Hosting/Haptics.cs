namespace Cubrava.Engine;

/// <summary>Vibrations. A desktop cannot vibrate, so each one is a log line (when enabled).</summary>
public static class Haptics
{
    public static bool Enabled { get; set; } = true;

    /// <summary>The last vibration asked for, for tests.</summary>
    public static HapticKind? Last { get; private set; }

    public static int Count { get; private set; }

    public static void Play(HapticKind kind)
    {
        if (!Enabled)
        {
            return;
        }

        Last = kind;
        Count++;
        Log.Info($"Haptic {kind}");
    }

    public static void Reset()
    {
        Last = null;
        Count = 0;
        Enabled = true;
    }
}
