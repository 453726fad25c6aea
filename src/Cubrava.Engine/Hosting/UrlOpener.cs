using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Cubrava.Engine;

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

        var psi = new ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
        psi.ArgumentList.Add(target);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            // A computer without the opener (no xdg-open) is an ordinary one: one line, no stack.
            var reason = ex is Win32Exception w ? new Win32Exception(w.NativeErrorCode).Message : ex.Message;
            Log.Warning($"OpenURL failed: {psi.FileName} could not be started ({reason.ReplaceLineEndings(" ")})");
            return false;
        }
    }

    /// <summary>The link as the log shows it: a user name and password become "***".</summary>
    public static string Masked(string url) => UserInfo.Replace(url, "***@");
}
