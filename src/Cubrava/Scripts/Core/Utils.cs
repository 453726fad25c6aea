using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>Clock, date, text and platform routines, and the network-time query.</summary>
public static class Utils
{
    /// <summary>The public time service asked unless the player names another.</summary>
    public const string DefaultNtpServer = "pool.ntp.org";

    /// <summary>
    /// What a quiet terminal hears of a failed network-time query, once a run: a computer without a
    /// network is normal, and the error itself is in the log file.
    /// </summary>
    public const string OwnClockLine = "No network time: the game runs on the computer's clock.";

    private static int ownClockLineSaid_;

    /// <summary>The time service asked for the network time: a host name or an IPv4 address (the desktop's --ntp-server).</summary>
    public static string NtpServer = DefaultNtpServer;

    /// <summary>The NTP port; only tests point it elsewhere.</summary>
    internal static int NtpPort = 123;

    /// <summary>
    /// How long one query may take in all, name resolution and reply together: a server that never
    /// answers must not stall the game.
    /// </summary>
    internal static int NtpTimeoutMilliseconds = 2000;

    private const int NtpPacketSize = 48;

    private static readonly DateTime NtpEra0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Where the 32-bit seconds count wraps: stamps without their top bit belong to this era.
    private static readonly DateTime NtpEra1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The times a reply may give: not before this version of the game was made, and not so far
    /// after it that no clock could be right (a server's 1980 or 2100 is no time to go by).
    /// </summary>
    internal static readonly DateTime EarliestNetworkTime = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    internal static readonly DateTime LatestNetworkTime = new(2076, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // ---- clock and dates ----

    /// <summary>Current UTC time of the engine's clock, which the player cannot set back from inside the game.</summary>
    public static DateTime GetUtcNow() =>
        DateTime.SpecifyKind(GameEngine.HasCurrent ? GameEngine.Current.Clock.UtcNow : new SystemClock().UtcNow, DateTimeKind.Utc);

    /// <summary>
    /// The time of the NTP server (SNTP, RFC 4330), or <see cref="DateTime.MinValue"/> on any
    /// failure. Never throws; the wait is bounded by <see cref="NtpTimeoutMilliseconds"/>.
    /// </summary>
    public static DateTime GetNetworkTime()
    {
        var time = QueryNetworkTime(out var error);
        if (error != null)
        {
            LogNetworkTimeError(error);
        }

        return time;
    }

    /// <summary>
    /// The error line of a failed query, whole in the log file; the terminal hears only, the first
    /// time in a run, that the game goes by the computer's clock.
    /// </summary>
    internal static void LogNetworkTimeError(string error)
    {
        bool first = Interlocked.Exchange(ref ownClockLineSaid_, 1) == 0;
        Log.Write(LogLevel.Error, error, terminal: TerminalLine.Instead(first ? OwnClockLine : null));
    }

    /// <summary>Forgets that the terminal heard of the computer's clock, as a new run would.</summary>
    internal static void ResetStatics() => Interlocked.Exchange(ref ownClockLineSaid_, 0);

    /// <summary>
    /// The query itself: the time, or the minimum date with the error line to log (none when the
    /// internet is not reachable). It logs nothing, so a caller on another thread can log on its own.
    /// </summary>
    internal static DateTime QueryNetworkTime(out string? error)
    {
        error = null;
        if (GameEngine.HasCurrent && !GameEngine.Current.Device.InternetReachable)
        {
            return DateTime.MinValue;
        }

        try
        {
#pragma warning disable RS0030 // the answer of a server is awaited in the machine's time, not the game's
            var clock = Stopwatch.StartNew();
            var timeout = Math.Max(1, NtpTimeoutMilliseconds);
            var address = ResolveIPv4(NtpServer, timeout);
            if (address == null)
            {
                error = "No IPv4 address found for the NTP server.";
                return DateTime.MinValue;
            }

            var request = new byte[NtpPacketSize];
            request[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)

            // The transmit stamp of the request is a random number rather than the clock: the
            // server sends it back as the reply's origin stamp (RFC 5905), which ties the reply to
            // this request, and the computer's time is not told to anyone.
            RandomNumberGenerator.Fill(request.AsSpan(40, 8));

            // Room for a longer reply (an authenticated one), so it is never cut to fit.
            var reply = new byte[512];
            var sent = request.AsSpan(40, 8);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.SendTimeout = (int)Math.Max(1, timeout - clock.ElapsedMilliseconds);
            socket.Connect(new IPEndPoint(address, NtpPort));
            socket.Send(request);

            // A datagram that carries another request's stamp is no answer to this one (a stale
            // reply, or one forged to pass a wrong time on): it is passed over, and the real reply
            // is waited for within what is left of the time-out.
            int passedOver = 0;
            while (true)
            {
                var remaining = timeout - clock.ElapsedMilliseconds;
#pragma warning restore RS0030
                if (remaining <= 0)
                {
                    throw PassedOver(passedOver, timeout);
                }

                socket.ReceiveTimeout = (int)remaining;
                int received;
                try
                {
                    received = socket.Receive(reply);
                }
                catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut && passedOver > 0)
                {
                    throw PassedOver(passedOver, timeout);
                }

                if (AnswersAnotherRequest(reply.AsSpan(0, received), sent))
                {
                    passedOver++;
                    continue;
                }

                return ReadTransmitTime(reply.AsSpan(0, received), sent);
            }
        }
        catch (Exception ex)
        {
            error = "Error fetching NTP time: " + ex.Message;
            return DateTime.MinValue;
        }
    }

    /// <summary>Whether a whole packet carries an origin stamp other than the request's transmit stamp.</summary>
    private static bool AnswersAnotherRequest(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> sent) =>
        reply.Length >= NtpPacketSize && !reply.Slice(24, 8).SequenceEqual(sent);

    private static TimeoutException PassedOver(int passedOver, long timeout) => new(passedOver == 0
        ? $"no reply within {timeout} ms"
        : $"no reply to this request within {timeout} ms; {passedOver} datagram(s) whose origin stamp is not the request's were passed over");

    /// <summary>
    /// The server's transmit time of a reply to the request whose transmit stamp was
    /// <paramref name="sent"/>. A reply that is short, not from a server, from an unsynchronised
    /// server, a refusal ("kiss of death", stratum 0), an answer to another request (its origin
    /// stamp is not ours) or a time no clock can show now carries no usable time and fails instead
    /// of passing a made-up date on as the network time.
    /// </summary>
    internal static DateTime ReadTransmitTime(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> sent)
    {
        if (reply.Length < NtpPacketSize)
        {
            throw new InvalidDataException($"the reply has {reply.Length} bytes, an NTP packet has {NtpPacketSize}");
        }

        int leap = reply[0] >> 6;
        int mode = reply[0] & 0x7;
        int stratum = reply[1];
        if (mode != 4)
        {
            throw new InvalidDataException($"the reply is not a server reply (mode {mode})");
        }

        if (stratum == 0 || stratum > 15)
        {
            throw new InvalidDataException($"the server gave no time (stratum {stratum})");
        }

        if (leap == 3)
        {
            throw new InvalidDataException("the server's clock is not synchronised");
        }

        if (!reply.Slice(24, 8).SequenceEqual(sent))
        {
            throw new InvalidDataException("the reply's origin stamp is not the request's: it answers another request");
        }

        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));

        // Zero seconds is the stamp of a server that has no time to give, whatever its fraction;
        // read by the era rule it would pass for February 2036.
        if (seconds == 0)
        {
            throw new InvalidDataException(fraction == 0 ? "the reply has no transmit time" : "the reply's transmit time has no seconds, only a fraction");
        }

        ulong milliseconds = seconds * 1000 + (fraction * 1000) / 0x1_0000_0000UL;

        // RFC 4330: with the top bit clear the count has wrapped, in or after February 2036.
        var era = (seconds & 0x8000_0000UL) != 0 ? NtpEra0 : NtpEra1;
        var time = era.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
        if (time < EarliestNetworkTime || time >= LatestNetworkTime)
        {
            throw new InvalidDataException($"the reply's time {time:yyyy-MM-dd HH:mm:ss} is outside {EarliestNetworkTime:yyyy} to {LatestNetworkTime.Year - 1}");
        }

        return time;
    }

    /// <summary>Whether the text can name a time server: a host name or an IPv4 address, nothing else.</summary>
    public static bool IsNtpServerName(string? text) => IsNtpServerName(text, out _);

    /// <summary>
    /// Whether the text can name a time server, and when not, why, in words that follow the option's
    /// name. An IPv6 address is refused here: the query asks over IPv4 only, so it could never be
    /// answered.
    /// </summary>
    public static bool IsNtpServerName(string? text, out string why)
    {
        why = "";
        var kind = string.IsNullOrWhiteSpace(text) || text.Length > 253 ? UriHostNameType.Unknown : Uri.CheckHostName(text);
        switch (kind)
        {
            case UriHostNameType.Dns or UriHostNameType.IPv4:
                return true;
            case UriHostNameType.IPv6:
                why = $"takes a host name or an IPv4 address: {text} is an IPv6 address, and the time is asked over IPv4 only";
                return false;
            default:
                why = "needs a host name or an IPv4 address";
                return false;
        }
    }

    private static IPAddress? ResolveIPv4(string host, int timeoutMilliseconds)
    {
        // Name resolution has no time-out of its own; it runs aside so the wait can be bounded.
        var lookup = Task.Run(() => Dns.GetHostAddressesAsync(host));
        if (!lookup.Wait(timeoutMilliseconds))
        {
            lookup.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            throw new TimeoutException($"resolving {host} took longer than {timeoutMilliseconds} ms");
        }

        var addresses = lookup.Result;
        for (int i = 0; i < addresses.Length; i++)
        {
            if (addresses[i].AddressFamily == AddressFamily.InterNetwork)
            {
                return addresses[i];
            }
        }

        return null;
    }

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetCurrentUTCTime() => (long)(GetUtcNow() - UnixEpoch).TotalSeconds;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 of the local wall clock, read as if it were UTC.</summary>
    public static long GetCurrentTime()
    {
        var local = GameEngine.HasCurrent ? GameEngine.Current.Clock.LocalNow : new SystemClock().LocalNow;
        return (long)(new DateTime(local.Ticks, DateTimeKind.Utc) - UnixEpoch).TotalSeconds;
    }

    /// <summary>The day number of a time in seconds, from its low 32 bits.</summary>
    public static int GetDayFromTime(long time) => unchecked((int)time) / 86400;

    /// <summary>Week of the year of the UTC date, weeks starting on Sunday.</summary>
    public static int GetWeekOfyear()
    {
        var now = GetUtcNow();
        var newYear = new DateTime(now.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        int d = (int)newYear.DayOfWeek;
        int n = (now - newYear).Days;
        return (d + n - 1) / 7 + 1;
    }

    /// <summary>True for the "no date" values: the minimum date or the Unix epoch.</summary>
    public static bool IsInitDateTime(DateTime dateTime) =>
        dateTime.Ticks == DateTime.MinValue.Ticks || dateTime.Ticks == UnixEpoch.Ticks;

    public static CultureInfo GetCultureInfoUs() => new("en-US", false);

    public static DateTime ConvertToDateTimeUs(string value)
    {
        try
        {
            return DateTime.Parse(value, GetCultureInfoUs().DateTimeFormat);
        }
        catch (Exception)
        {
            return DateTime.Parse(value, CultureInfo.CurrentCulture);
        }
    }

    public static string ConvertToTimeStringUs(DateTime value)
    {
        try
        {
            return value.ToString("G", GetCultureInfoUs());
        }
        catch (Exception)
        {
            return value.ToString(CultureInfo.CurrentCulture);
        }
    }

    // ---- numbers and text ----

    /// <summary>The low 32 bits with their byte order reversed.</summary>
    public static uint SwapEndianness(ulong x) => BinaryPrimitives.ReverseEndianness(unchecked((uint)x));

    /// <summary>Decimal digits of a positive number; 0 for 0 and negatives.</summary>
    public static int GetDigits(long number)
    {
        int digits = 0;
        while (number > 0)
        {
            number /= 10;
            digits++;
        }

        return digits;
    }

    public static string? GetShortNickName(string? nickName)
    {
        if (string.IsNullOrEmpty(nickName) || nickName.Length < 7)
        {
            return nickName;
        }

        return nickName.Substring(0, 6) + "..";
    }

    /// <summary>True when the update version is newer, comparing the numeric parts in order.</summary>
    public static bool UpdateVersionCheck(string? currentVersionString, string? updateVersionString)
    {
        if (string.IsNullOrEmpty(currentVersionString) || string.IsNullOrEmpty(updateVersionString))
        {
            return false;
        }

        var current = VersionNumbers(currentVersionString);
        var update = VersionNumbers(updateVersionString);
        for (int i = 0; i < current.Count && i < update.Count; i++)
        {
            if (current[i] > update[i])
            {
                return false;
            }

            if (current[i] < update[i])
            {
                return true;
            }
        }

        return false;
    }

    private static List<int> VersionNumbers(string version)
    {
        var numbers = new List<int>();
        foreach (var part in version.Split('.'))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.CurrentCulture, out var n))
            {
                numbers.Add(n);
            }
        }

        return numbers;
    }

    /// <summary>Splits a store price into its currency symbol and amount; true when the symbol comes first.</summary>
    public static bool SplitLocalizedPrice(string? localizedPriceString, ref string currencySymbol, ref decimal amount)
    {
        var match = PriceForm.Pattern.Match(localizedPriceString ?? "");
        if (!match.Success)
        {
            currencySymbol = "";
            amount = 0;
            return false;
        }

        amount = decimal.TryParse(match.Groups[2].Value, NumberStyles.Currency, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0;
        if (match.Groups[1].Value.Length > 0)
        {
            currencySymbol = match.Groups[1].Value;
            Log.Info("[SplitLocalizedPrice] symbol before : " + currencySymbol);
            return true;
        }

        currencySymbol = match.Groups[3].Value;
        Log.Info("[SplitLocalizedPrice] symbol after : " + currencySymbol);
        return false;
    }

    // ---- lists and platform ----

    /// <summary>Fisher–Yates shuffle in place with the engine's random ranges.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            var a = list[k];
            var b = list[n - 1];
            list[k] = b;
            list[n - 1] = a;
            n--;
        }
    }

    public static void OpenStoreByRate() => UrlOpener.Open(ApplicationTable.StoreRateURL);

    /// <summary>The Android SDK level; there is none on the desktop, so this fails for its caller.</summary>
    public static int GetAndroidSdkVersion() =>
        throw new PlatformNotSupportedException("android.os.Build$VERSION.SDK_INT is only readable on Android");

    /// <summary>
    /// A store price's form, made the first time a price is split: the start does not wait for the
    /// pattern library to load.
    /// </summary>
    private static class PriceForm
    {
        public static readonly Regex Pattern = new(@"\s*(\D?)\s*([\d,.]+)\s*(\D?)", RegexOptions.CultureInvariant);
    }
}
