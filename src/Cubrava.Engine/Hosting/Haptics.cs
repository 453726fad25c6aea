using System.Diagnostics;
using System.Text.RegularExpressions;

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

    /// <summary>A user name and password in a link ("//name:secret@host"), never written to the log.</summary>
    private static readonly Regex UserInfo = new(@"(?<=//)[^/?#@\s]*@", RegexOptions.CultureInvariant);

    /// <summary>Replaces the system opener (tests record the link instead): it gets the text the opener would get.</summary>
    public static Func<string, bool>? Override { get; set; }

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            Log.Warning($"OpenURL refused: {Masked(url)}");
            return false;
        }

        // Web links go in their escaped form; the others as written, since the escaped form of a
        // link without a path ("market://details?id=...") gains a "/" the store does not know.
        var target = uri.Scheme is "https" or "http" ? uri.AbsoluteUri : url.Trim();
        Log.Info($"OpenURL {Masked(target)}");
        if (Override != null)
        {
            return Override(target);
        }

        try
        {
            var psi = new ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenURL failed: {ex.Message}");
            return false;
        }
    }

    /// <summary>The link as the log shows it: a user name and password become "***".</summary>
    public static string Masked(string url) => UserInfo.Replace(url, "***@");
}
