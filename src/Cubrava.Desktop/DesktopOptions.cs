using Cubrava.Engine;

namespace Cubrava.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "Usage: Cubrava.Desktop [options]\n" +
        "  --data-dir DIR          where the game keeps its saves, settings and log\n" +
        "                          (default: $XDG_DATA_HOME/Cubrava, or ~/.local/share/Cubrava)\n" +
        "  --screenshot FILE       draw the frames given by --frames (default 30), save the last as PNG, quit\n" +
        "  --frames N              draw N frames at a fixed 1/60 s step, then quit\n" +
        "  --frame-report          log every frame over 10 ms as it happens (its step, draw and\n" +
        "                          present), and the longest frames when the window closes\n" +
        "  --check-screenshot FILE check that a screenshot shows the board (status 1 when not)\n" +
        "  --no-rewarded-ad        play as if no rewarded advertisement were ever available\n" +
        "  --consent-required      act as a device that needs advertising consent: the consent\n" +
        "                          form appears at start-up and the menu offers privacy options\n" +
        "  --ntp-server HOST       the time server asked for the network time, by host name or IPv4\n" +
        "                          address (default: " + Utils.DefaultNtpServer + ")\n" +
        "  --verbose               echo every line of the log file on the terminal (without it, the\n" +
        "                          terminal shows warnings, errors and the start line)\n" +
        "  --help                  show this help\n" +
        "\n" +
        "Exit status: 0 the game ended; 1 it could not run (no display, a crash); 2 a bad option\n" +
        "(a --data-dir that is not UTF-8 included) or a data folder that cannot be used; 3 another\n" +
        "Cubrava is running on the same data folder (one game a folder); 4 the data folder belongs\n" +
        "to another user, or a folder on the way to it belongs to someone other than you or root,\n" +
        "or is open to others' writing without the sticky bit.";

    public string DataDirectory { get; private set; } = DefaultDataDirectory();

    public string? Screenshot { get; private set; }

    public int Frames { get; private set; }

    public string? CheckScreenshot { get; private set; }

    /// <summary>When true, the window logs every frame over 10 ms as it happens, and its longest frames when it closes.</summary>
    public bool FrameReport { get; private set; }

    public bool Help { get; private set; }

    /// <summary>When true, the terminal echoes every log line, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>When false, the advertising stand-in never has a rewarded advertisement to offer.</summary>
    public bool RewardedAd { get; private set; } = true;

    /// <summary>When true, the consent stand-in needs the player's consent and shows its forms on screen.</summary>
    public bool ConsentRequired { get; private set; }

    /// <summary>The time server of the network-time query.</summary>
    public string NtpServer { get; private set; } = Utils.DefaultNtpServer;

    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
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

                    if (!DataFolder.TryResolve(dir, out var full, out var why))
                    {
                        error = "--data-dir " + why;
                        return false;
                    }

                    options.DataDirectory = full;
                    break;
                case "--ntp-server":
                    var server = Value();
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

                    options.CheckScreenshot = check;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }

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
        value = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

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
