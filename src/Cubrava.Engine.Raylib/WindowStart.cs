using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// Why the window cannot open, in one line, before raylib finds out the hard way: when its
/// graphics library fails to start (no display, no OpenGL on it, too old an OpenGL), raylib's
/// InitWindow reports it as a warning and goes on into a context that does not exist, which
/// ends the process with a segmentation fault. So the display is checked first, and raylib's
/// own report is watched while the window opens: a fatal one ends the program there, with status 1.
/// </summary>
internal static unsafe class WindowStart
{
    public const string NoDisplay = "no display: run it in a desktop session or under xvfb-run";

    // The graphics library's error codes that leave no window to draw in.
    private const int ApiUnavailable = 0x00010006;
    private const int VersionUnavailable = 0x00010007;
    private const int FormatUnavailable = 0x00010009;
    private const int PlatformUnavailable = 0x0001000E;

    private static string? title_;
    private static bool watching_;
    private static volatile bool quietAudio_;

    /// <summary>The one line of a missing display, or null when the environment names one.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : NoDisplay;
    }

    /// <summary>
    /// Watches raylib's reports until <see cref="Unwatch"/>, so that the window can open while
    /// another thread opens the audio device. True when it watches: formatting raylib's messages
    /// needs the C library's vsnprintf, and elsewhere raylib reports as it always does.
    /// </summary>
    public static bool Watch(string title)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        title_ = title;
        watching_ = true;
        Raylib.SetTraceLogCallback(&OnTrace);
        return true;
    }

    public static void Unwatch()
    {
        if (watching_)
        {
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            watching_ = false;
            title_ = null;
        }
    }

    /// <summary>
    /// While true, a watch drops the audio device's own warnings (the host says in one line that
    /// there is no device) and keeps the lines that say what the device opened with.
    /// </summary>
    public static bool QuietAudio
    {
        get => quietAudio_;
        set => quietAudio_ = value;
    }

    private static readonly List<string> AudioLines = new();

    /// <summary>The device's own lines kept while <see cref="QuietAudio"/> was on, once.</summary>
    public static List<string> TakeAudioLines()
    {
        lock (AudioLines)
        {
            var lines = new List<string>(AudioLines);
            AudioLines.Clear();
            return lines;
        }
    }

    /// <summary>Opens the window; a failure that raylib would not survive ends the program with one line.</summary>
    public static void Open(int width, int height, string title)
    {
        if (MissingDisplay() is { } problem)
        {
            Fail(title, problem);
        }

        bool watch = !watching_ && Watch(title);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            if (watch)
            {
                Unwatch();
            }
        }
    }

    /// <summary>The line for a report of the graphics library or raylib, or null when the window can still open.</summary>
    internal static string? Fatal(string message)
    {
        // "GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing"
        const string errorHead = "GLFW: Error: ";
        const string descriptionHead = " Description: ";
        if (message.StartsWith(errorHead, StringComparison.Ordinal))
        {
            int at = message.IndexOf(descriptionHead, StringComparison.Ordinal);
            var codeText = at > 0 ? message[errorHead.Length..at] : "";
            var detail = at > 0 ? message[(at + descriptionHead.Length)..] : message;
            if (!int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
            {
                return null;
            }

            return code switch
            {
                PlatformUnavailable => $"no display ({detail}): run it in a desktop session or under xvfb-run",
                ApiUnavailable => $"the display offers no OpenGL ({detail}); the window needs OpenGL 3.3",
                VersionUnavailable or FormatUnavailable => $"the display cannot give an OpenGL 3.3 window ({detail})",
                _ => null,
            };
        }

        // raylib's own words when the graphics library or the window failed to start.
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal))
        {
            return $"the window could not be opened ({message})";
        }

        return null;
    }

    private static void Fail(string title, string problem)
    {
        // The error output gets the one line; the log file, when open, gets it too.
        Log.Write(LogLevel.Error, "Window: " + problem, terminal: TerminalLine.Never);
        Log.ErrorOutput($"{title}: {problem}");
        Log.CloseFile();
        Environment.Exit(1);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
        {
            // Info lines come only while the audio device opens, and only its report of what it
            // opened with is kept; the window's own, meanwhile, are not even formatted.
            if (quietAudio_ && StartsWith(text, "    > "u8) && Format(text, args) is var detail && AudioDeviceReport.Wants(detail))
            {
                lock (AudioLines)
                {
                    AudioLines.Add(detail);
                }
            }

            return;
        }

        var message = Format(text, args);
        if (Fatal(message) is { } problem)
        {
            // Returning would let raylib go on into the missing context.
            Fail(title_ ?? "Cubrava", problem);
        }

        if (level < (int)TraceLogLevel.Error && quietAudio_ && message.StartsWith("AUDIO: ", StringComparison.Ordinal))
        {
            return;
        }

        // Through the log, so that the file has them too and the terminal shows them after the start line.
        if (level >= (int)TraceLogLevel.Warning)
        {
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
    }

    /// <summary>Whether the C string begins with the bytes (read no further than its end).</summary>
    private static bool StartsWith(sbyte* text, ReadOnlySpan<byte> head)
    {
        for (int i = 0; i < head.Length; i++)
        {
            if ((byte)text[i] != head[i])
            {
                return false;
            }
        }

        return true;
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        try
        {
            if (vsnprintf(buffer, size, text, args) >= 0)
            {
                return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
