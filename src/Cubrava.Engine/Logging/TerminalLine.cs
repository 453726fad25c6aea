namespace Cubrava.Engine;

/// <summary>
/// What a log line puts on the terminal. By default a quiet terminal shows warnings and errors and a
/// verbose one every line; a line can instead always be shown, never be shown, or give its place on
/// a quiet terminal to a short line of its own.
/// </summary>
public readonly struct TerminalLine
{
    private TerminalLine(TerminalLineKind kind, string? text)
    {
        Kind = kind;
        Text = text;
    }

    /// <summary>Shown by its level: the default.</summary>
    public static TerminalLine ByLevel => default;

    /// <summary>Shown whatever the terminal's setting (but off): the few lines a player at a terminal should see.</summary>
    public static TerminalLine Always => new(TerminalLineKind.Always, null);

    /// <summary>Never on the terminal: for a fault that its caller says there in words of its own.</summary>
    public static TerminalLine Never => new(TerminalLineKind.Never, null);

    /// <summary>
    /// On a quiet terminal <paramref name="text"/> takes the line's place (nothing when null); a
    /// verbose terminal shows the line itself. For a failure that is normal on some computers (no
    /// network), which the terminal need only hear of briefly.
    /// </summary>
    public static TerminalLine Instead(string? text) => new(TerminalLineKind.Instead, text);

    internal TerminalLineKind Kind { get; }

    internal string? Text { get; }
}

internal enum TerminalLineKind
{
    ByLevel,
    Always,
    Never,
    Instead,
}
