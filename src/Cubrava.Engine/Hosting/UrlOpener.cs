using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Cubrava.Engine;

/// <summary>
/// Opens links with the system opener: only the schemes the game uses, passed as one argument,
/// never through a shell. A phone store's link ("market://details?id=...") opens as the store's web
/// page, which a desktop can show. A link that does not open is logged and told to
/// <see cref="Failed"/> on the game's thread, so that the player hears of it too.
/// </summary>
public static class UrlOpener
{
    /// <summary>The web page of a phone store's "market://details?id=..." link.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/details";

    private static readonly string[] AllowedSchemes = { "https", "http", "mailto", "market" };

    /// <summary>An opener still running after this long has handed the link on (a browser it started in its place).</summary>
    private static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(10);

    /// <summary>Replaces the system opener (tests record the link instead): it gets the text the opener would get.</summary>
    public static Func<string, bool>? Override { get; set; }

    /// <summary>
    /// Told of every link that did not open, as the log shows it: refused, no opener on the
    /// computer, or an opener that gave up. Called on the thread that asked, within the game's
    /// frame (an opener that gives up later is told through the frame's synchronization context).
    /// </summary>
    public static Action<string>? Failed { get; set; }

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0)
        {
            Log.Warning($"OpenURL refused: {Masked(url)}");
            Tell(url);
            return false;
        }

        // Web links go in their escaped form; the others as written, since the escaped form of a
        // link without a path ("mailto:...") can gain a "/" the program does not know.
        var target = uri.Scheme == "market" ? StorePage(uri) : uri.Scheme is "https" or "http" ? uri.AbsoluteUri : url.Trim();
        Log.Info($"OpenURL {Masked(target)}");
        if (Override != null)
        {
            if (Override(target))
            {
                return true;
            }

            Log.Warning($"OpenURL failed: {Masked(target)} did not open");
            Tell(target);
            return false;
        }

        var psi = new ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
        psi.ArgumentList.Add(target);
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            // A computer without the opener (no xdg-open) is an ordinary one: one line, no stack.
            var reason = ex is Win32Exception w ? new Win32Exception(w.NativeErrorCode).Message : ex.Message;
            Log.Warning($"OpenURL failed: {psi.FileName} could not be started ({reason.ReplaceLineEndings(" ")})");
            Tell(target);
            return false;
        }

        if (p == null)
        {
            Log.Warning($"OpenURL failed: {psi.FileName} could not be started");
            Tell(target);
            return false;
        }

        _ = WatchOpener(p, psi.FileName, target, SynchronizationContext.Current);
        return true;
    }

    /// <summary>The link as the log shows it: a user name and password become "***".</summary>
    public static string Masked(string url) => LinkForm.UserInfo.Replace(url, "***@");

    /// <summary>The store's web page of a "market://details?id=..." link; any other store link opens the store's front page.</summary>
    private static string StorePage(Uri uri) =>
        uri.Host == "details" && uri.Query.Length > 1 ? StoreWebPage + uri.Query : StoreWebPage[..StoreWebPage.LastIndexOf('/')];

    private static void Tell(string url)
    {
        var failed = Failed;
        failed?.Invoke(Masked(url));
    }

    /// <summary>An opener that ends with a status other than 0 could not open the link (no browser, no mail program).</summary>
    private static async Task WatchOpener(Process p, string opener, string target, SynchronizationContext? context)
    {
        using (p)
        {
            int status;
            try
            {
                using var wait = new CancellationTokenSource(OpenerWait);
                await p.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                status = p.ExitCode;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (InvalidOperationException)
            {
                return;
            }

            if (status == 0)
            {
                return;
            }

            Log.Warning($"OpenURL failed: {opener} could not open {Masked(target)} (status {status})");
            var shown = Masked(target);
            if (context != null)
            {
                context.Post(_ => Failed?.Invoke(shown), null);
            }
        }
    }

    /// <summary>Made the first time a link is written to the log: the start does not wait for the pattern library to load.</summary>
    private static class LinkForm
    {
        /// <summary>A user name and password in a link ("//name:secret@host"), never written to the log.</summary>
        public static readonly Regex UserInfo = new(@"(?<=//)[^/?#@\s]*@", RegexOptions.CultureInvariant);
    }
}
