using System.Diagnostics;

namespace Cubrava.Engine;

public enum HapticKind
{
    Light,
    Medium,
    Heavy,
    Success,
}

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

/// <summary>Opens links with the system opener: only the schemes the game uses, passed as one argument, never through a shell.</summary>
public static class UrlOpener
{
    private static readonly string[] AllowedSchemes = { "https", "http", "mailto", "market" };

    /// <summary>Replaces the system opener (tests record the URL instead).</summary>
    public static Func<string, bool>? Override { get; set; }

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            Log.Warning($"OpenURL refused: {url}");
            return false;
        }

        if (Override != null)
        {
            return Override(url);
        }

        try
        {
            var psi = new ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            Log.Info($"OpenURL {uri.AbsoluteUri}");
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenURL failed: {ex.Message}");
            return false;
        }
    }
}
