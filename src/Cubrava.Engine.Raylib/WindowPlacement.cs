using System.Globalization;

namespace Cubrava.Engine.Windowing;

/// <summary>A monitor's place and size on the desktop, in pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how large, and whether it was full screen, as the preference
/// "Window" keeps it between runs: "540x960 at 100,80", with " fullscreen" after it when it was. The
/// size and place are the windowed ones, also while full screen, so that leaving full screen
/// after a start goes back to them.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string PreferenceKey = "Window";

    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>A window's side is never longer than this (no screen is), nor a place further out.</summary>
    private const int Limit = 32768;

    /// <summary>The most digits a side or a place is written with.</summary>
    private const int MaxDigits = 6;

    /// <summary>How much of the window must lie on a monitor for it to be found there again.</summary>
    private const int Reachable = 64;

    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}") + (FullScreen ? " fullscreen" : "");

    /// <summary>
    /// The kept placement, or null when the text is not one (the caller warns once and keeps the
    /// default): the width and height of one to six digits, the place's of one to six after an
    /// optional minus, " fullscreen" or nothing after them, and one line end allowed at the end.
    /// It is read by hand: the start reads it, and a pattern would bring its library along.
    /// </summary>
    public static WindowPlacement? Parse(string text)
    {
        var rest = text.AsSpan();
        if (rest.EndsWith("\n"))
        {
            rest = rest[..^1];
        }

        if (!TakeNumber(ref rest, false, out var w) || !TakeText(ref rest, "x")
            || !TakeNumber(ref rest, false, out var h) || !TakeText(ref rest, " at ")
            || !TakeNumber(ref rest, true, out var x) || !TakeText(ref rest, ",")
            || !TakeNumber(ref rest, true, out var y))
        {
            return null;
        }

        var full = TakeText(ref rest, " fullscreen");
        if (!rest.IsEmpty)
        {
            return null;
        }

        if (w < MinWidth || h < MinHeight || w > Limit || h > Limit || Math.Abs(x) > Limit || Math.Abs(y) > Limit)
        {
            return null;
        }

        return new WindowPlacement(x, y, w, h, full);
    }

    /// <summary>
    /// The placement on the monitors there are now: a window that no longer lies on any of them
    /// (a monitor unplugged, the desktop made smaller) comes back on the first, centred; one larger
    /// than its monitor is made to fit it.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        var home = monitors[0];
        var best = -1L;
        foreach (var m in monitors)
        {
            var across = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            var down = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (across >= Reachable && down >= Reachable && (long)across * down > best)
            {
                best = (long)across * down;
                home = m;
            }
        }

        int w = Math.Clamp(Width, Math.Min(MinWidth, home.Width), Math.Max(MinWidth, home.Width));
        int h = Math.Clamp(Height, Math.Min(MinHeight, home.Height), Math.Max(MinHeight, home.Height));
        int x, y;
        if (best < 0)
        {
            x = home.X + ((home.Width - w) / 2);
            y = home.Y + ((home.Height - h) / 2);
        }
        else
        {
            x = Math.Clamp(X, home.X, Math.Max(home.X, home.X + home.Width - w));
            y = Math.Clamp(Y, home.Y, Math.Max(home.Y, home.Y + home.Height - h));
        }

        return this with { X = x, Y = y, Width = w, Height = h };
    }

    /// <summary>One to six ASCII digits (after a minus, if it may have one) off the front of the text.</summary>
    private static bool TakeNumber(ref ReadOnlySpan<char> rest, bool signed, out int value)
    {
        value = 0;
        var negative = signed && rest.StartsWith("-");
        var i = negative ? 1 : 0;
        var first = i;
        while (i < rest.Length && i - first < MaxDigits && char.IsAsciiDigit(rest[i]))
        {
            value = (value * 10) + (rest[i] - '0');
            i++;
        }

        if (i == first)
        {
            return false;
        }

        value = negative ? -value : value;
        rest = rest[i..];
        return true;
    }

    private static bool TakeText(ref ReadOnlySpan<char> rest, string text)
    {
        if (!rest.StartsWith(text, StringComparison.Ordinal))
        {
            return false;
        }

        rest = rest[text.Length..];
        return true;
    }
}
