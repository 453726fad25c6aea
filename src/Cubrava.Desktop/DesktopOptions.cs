/*
 * Turns the command-line arguments into one object of settings that Main reads before it starts
 * anything else. TryParse begins with the defaults set on the properties, walks the arguments once
 * from left to right and stops at the first one it cannot accept. The setters are private, so the
 * values are settled once parsing ends. Parsing only records what was asked for: showing the help,
 * saving the icon or checking a screenshot is left to Main, which decides which of them wins when
 * several are given.
 */
using Cubrava.Engine;

namespace Cubrava.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Main prints this for --help. The statuses listed here are returned by Main and the code it
    /// calls, so a change on either side has to be made on the other. As a constant it can only be
    /// joined from constants, which Utils.DefaultNtpServer therefore has to remain.
    /// </summary>
    public const string Usage =
        "Usage: cubrava [options]\n" +
        "  --data-dir DIR          where the game keeps its saves, settings and log\n" +
        "                          (default: $XDG_DATA_HOME/Cubrava, or ~/.local/share/Cubrava)\n" +
        "  --frames N              draw N frames at a fixed 1/60 s step, as fast as they can be\n" +
        "                          drawn, then quit\n" +
        "  --screenshot FILE       save the last of those frames as PNG (with no --frames: 30)\n" +
        "  --check-screenshot FILE check that FILE shows the game board with its pieces (the game\n" +
        "                          or the tutorial screen); one line, status 1 when it does not\n" +
        "  --frame-report          log every frame over 10 ms as it happens (its step, draw and\n" +
        "                          present, the methods compiled and collections made in it), a\n" +
        "                          screen's first two frames, and the longest frames at the end\n" +
        "  --no-rewarded-ad        play as if no rewarded advertisement were ever available\n" +
        "  --consent-required      act as a device that needs advertising consent: the consent\n" +
        "                          form appears at start-up and the menu offers privacy options\n" +
        "  --ntp-server HOST       the time server asked for the network time, by host name or IPv4\n" +
        "                          address (default: " + Utils.DefaultNtpServer + "; an IPv6 address is refused,\n" +
        "                          the time is asked over IPv4 only)\n" +
        "  --verbose               echo every line of the log file on the terminal (without it, the\n" +
        "                          terminal shows warnings, errors and the start line)\n" +
        "  --save-icon FILE        save the game's icon as a 256-pixel PNG, quit\n" +
        "  --version               show the game's version\n" +
        "  --help, -h              show this help\n" +
        "\n" +
        "Exit status:\n" +
        "  0 the game ended, or the screenshot passed the check\n" +
        "  1 it could not run (no display or no OpenGL 3.3, a crash), the screenshot could not be\n" +
        "    saved, or it failed the check\n" +
        "  2 a bad option (unknown, without its value, --frames not a whole number of at least 1,\n" +
        "    an IPv6 time server, a --data-dir whose name is not UTF-8), or a data folder that\n" +
        "    cannot be used (a path that is a file, a folder that cannot be made)\n" +
        "  3 another Cubrava is running on the same data folder (one game a folder)\n" +
        "  4 the data folder, or a folder on the way to it, belongs to someone other than you or\n" +
        "    root, or is open to others' writing without the sticky bit";

    /// <summary>
    /// The default is worked out whenever an object is made, even if --data-dir then replaces it.
    /// Only a folder given by option goes through DataFolder.TryResolve.
    /// </summary>
    public string DataDirectory { get; private set; } = DefaultDataDirectory();

    /// <summary>
    /// A full path, or null when no screenshot is wanted. Setting it also makes the run a counted
    /// one, as TryParse then fills in Frames.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>
    /// Zero means that no count was asked for. It cannot be mistaken for a given value, because
    /// --frames 0 is refused.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>
    /// The file to check, or null. Main returns the check's status before it claims the data folder
    /// or looks for a display.
    /// </summary>
    public string? CheckScreenshot { get; private set; }

    /// <summary>When true, the window logs every frame over 10 ms as it happens, and its longest frames when it closes.</summary>
    public bool FrameReport { get; private set; }

    /// <summary>
    /// Main acts on this only when all the arguments parsed, so --help beside an unknown option
    /// still ends with the error. It comes before Version when both are set.
    /// </summary>
    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>Where --save-icon writes the game's icon, or null.</summary>
    public string? SaveIcon { get; private set; }

    /// <summary>When true, the terminal echoes every log line, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>When false, the advertising stand-in never has a rewarded advertisement to offer.</summary>
    public bool RewardedAd { get; private set; } = true;

    /// <summary>When true, the consent stand-in needs the player's consent and shows its forms on screen.</summary>
    public bool ConsentRequired { get; private set; }

    /// <summary>The time server of the network-time query.</summary>
    public string NtpServer { get; private set; } = Utils.DefaultNtpServer;

    /// <summary>
    /// On false, error holds the text for the terminal and options is only partly filled, so the
    /// caller must not use it; Main prints the error and returns 2. When an option is repeated, the
    /// last one counts.
    /// </summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the next argument as the option's value and moves the loop past it, so it must
            // be called once per option. An argument that starts with "--" is left for the loop:
            // "--frames --verbose" gives null here, and the error names --frames. A single dash
            // does not stop it, so a file name such as "-a.png" is accepted.
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                case "--version":
                    options.Version = true;
                    break;
                case "--save-icon":
                    var icon = Value();
                    // Besides a missing value this catches an empty or blank argument, which Value
                    // passes on as it is.
                    if (string.IsNullOrWhiteSpace(icon))
                    {
                        error = "--save-icon needs a file name";
                        return false;
                    }

                    options.SaveIcon = Path.GetFullPath(icon);
                    break;
                case "--no-rewarded-ad":
                    options.RewardedAd = false;
                    break;
                case "--consent-required":
                    options.ConsentRequired = true;
                    break;
                case "--frame-report":
                    options.FrameReport = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }

                    if (dir.Contains('\uFFFD', StringComparison.Ordinal))
                    {
                        // The system gives a name that is not UTF-8 with each byte it cannot read
                        // replaced; playing on the replaced name would never reach the real folder.
                        error = $"--data-dir '{dir}' is not valid UTF-8 (the marked part cannot be read as text); name a folder whose name is UTF-8";
                        return false;
                    }

                    // Gives either the full path to keep or, in why, the rest of the error
                    // sentence.
                    if (!DataFolder.TryResolve(dir, out var full, out var why))
                    {
                        error = "--data-dir " + why;
                        return false;
                    }

                    options.DataDirectory = full;
                    break;
                case "--ntp-server":
                    var server = Value();
                    // A missing value goes in as null, and the check supplies the wording of the
                    // refusal. The "!" below relies on null being refused here.
                    if (!Utils.IsNtpServerName(server, out var refused))
                    {
                        error = "--ntp-server " + refused;
                        return false;
                    }

                    options.NtpServer = server!;
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }

                    options.Screenshot = Path.GetFullPath(file);
                    break;
                case "--frames":
                    var n = Value();
                    // TryParseCount accepts 0, so the lower bound is tested here. "-5" already
                    // fails there, at its minus sign.
                    if (!TryParseCount(n, out var frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of at least 1";
                        return false;
                    }

                    options.Frames = frames;
                    break;
                case "--check-screenshot":
                    var check = Value();
                    if (string.IsNullOrWhiteSpace(check))
                    {
                        error = "--check-screenshot needs a file name";
                        return false;
                    }

                    // Kept as typed, where --screenshot and --save-icon store a full path.
                    options.CheckScreenshot = check;
                    break;
                // Arguments are compared whole and by exact case, so "--frames=10", "--Help" and a
                // stray word with no option before it all end here.
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }

        // Done after the loop so that the order of the two options does not matter: "--screenshot
        // a.png --frames 5" keeps 5, and only a screenshot without a count gets 30.
        if (options.Screenshot != null && options.Frames == 0)
        {
            options.Frames = 30;
        }

        return true;
    }

    /// <summary>
    /// Decimal digits only, as a whole number up to <see cref="int.MaxValue"/>. Read by hand: number
    /// parsing would load the globalization data on the window's thread before the window opens.
    /// </summary>
    private static bool TryParseCount(string? text, out int value)
    {
        // Stays 0 on each path that returns false.
        value = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        // A long leaves room to pass the limit before the test: n is at most 2147483647 when the
        // next digit is added, so it reaches 21474836479 at most. "2147483648" is refused at its
        // last digit, and testing inside the loop keeps longer texts from overflowing. Leading
        // zeros do no harm: "007" gives 7.
        long n = 0;
        foreach (var c in text)
        {
            if (c < '0' || c > '9')
            {
                return false;
            }

            n = n * 10 + (c - '0');
            if (n > int.MaxValue)
            {
                return false;
            }
        }

        value = (int)n;
        return true;
    }

    /// <summary>
    /// Follows the rule for XDG_DATA_HOME that a relative path is ignored. With /data the result is
    /// /data/Cubrava; unset, empty or relative, it is .local/share/Cubrava under the user's home
    /// folder. Nothing is created here.
    /// </summary>
    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Cubrava");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Cubrava");
    }
}
