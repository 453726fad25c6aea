/*
 * Runs Utils.GetNetworkTime against a local FakeNtpServer and checks which replies it accepts,
 * what it logs and how long it waits. The fake redirects the static server, port and time-out
 * settings when constructed and restores them when disposed, so each test creates it before the
 * query. Accepted replies give a UTC time; refused or missing ones give DateTime.MinValue and an
 * error line. Further tests cover the terminal echo of that error and the check of server names.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

/// <summary>The NTP query against a fake server on the loopback address; nothing leaves the machine.</summary>
public class NetworkTimeTests : IDisposable
{
    private readonly HeadlessHost host_;

    public NetworkTimeTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>
    /// Lies before the 32-bit seconds wrap in February 2036, so FakeNtpServer.Seconds can hold it
    /// without wrapping.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void AGoodReplyGivesTheServersTransmitTime()
    {
        // The fraction counts in units of 1 / 2^32 second, so 2,147,483,648 = 2^31 is half a
        // second, the 500 ms expected below.
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(FakeNtpServer.Seconds(Today), 2_147_483_648));

        var time = Utils.GetNetworkTime();

        Assert.Equal(Today.AddMilliseconds(500), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        // The server stores a request before it answers, so the request is already in the list
        // when the query returns.
        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        // 0x1B is 00 011 011 in bits: no leap warning, version 3, mode 3 (client).
        Assert.Equal(0x1B, request[0]);
        Assert.All(request.AsSpan(1, 39).ToArray(), b => Assert.Equal(0, b));

        // The transmit stamp is a number drawn for this request, which the reply must carry back.
        Assert.Contains(request.AsSpan(40, 8).ToArray(), b => b != 0);
    }

    [Fact]
    public void AStampWhoseTopBitIsClearBelongsToTheEraAfter2036()
    {
        // RFC 4330: the 32-bit seconds wrap on 2036-02-07 06:28:16 UTC.
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3600, 0));

        // The stamp 3600 has a clear top bit, so it counts from the wrap: 06:28:16 plus one hour
        // is 07:28:16.
        Assert.Equal(new DateTime(2036, 2, 7, 7, 28, 16, DateTimeKind.Utc), Utils.GetNetworkTime());
    }

    /// <summary>
    /// Apart from the null row, each reply gets the request's origin stamp, even the 40-byte one,
    /// so it is refused for its own content and not passed over as a stranger's answer. In the
    /// first byte, 0x1B carries client mode 3, and 0xDC (11 011 100) carries leap indicator 3, an
    /// unsynchronised clock, with server mode 4.
    /// </summary>
    public static TheoryData<string, byte[]?> BadReplies => new()
    {
        { "short", FakeNtpServer.ServerReply(3_900_000_000, 0, length: 40) },
        { "client mode", FakeNtpServer.ServerReply(3_900_000_000, 0, first: 0x1B) },
        { "kiss of death", FakeNtpServer.ServerReply(0, 0, stratum: 0) },
        { "unsynchronised", FakeNtpServer.ServerReply(3_900_000_000, 0, first: 0xDC) },
        { "no transmit time", FakeNtpServer.ServerReply(0, 0) },
        { "a fraction without seconds", FakeNtpServer.ServerReply(0, 2_147_483_648) },
        { "one fraction step without seconds", FakeNtpServer.ServerReply(0, 1) },
        { "no reply", null },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void AnUnusableOrMissingReplyGivesTheMinimumDateAndOneErrorLine(string what, byte[]? reply)
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        // The row without a reply has to wait out the whole time-out, so it is kept short.
        using var server = new FakeNtpServer(() => reply, timeoutMilliseconds: 300);

        // Compared through Assert.True so that a failure prints the name of the row.
        Assert.True(Utils.GetNetworkTime() == DateTime.MinValue, what);

        var error = Assert.Single(host_.Logs.Lines(LogLevel.Error));
        Assert.StartsWith("Error fetching NTP time: ", error);
    }

    /// <summary>
    /// Stamp is needed for 2100, whose 6,311,433,600 seconds since 1900 wrap to 2,016,466,304. That
    /// is below 2^31, so it reads back in the later era as 2100-01-01. The stamp for 1980 is
    /// 2,524,521,600, above 2^31, and stays in the 1900 era. The first row carries an acceptable
    /// date, leaving the origin stamp as the only ground for refusal.
    /// </summary>
    public static TheoryData<string, uint, bool, string> HostileReplies => new()
    {
        // what, transmit seconds, whether the origin stamp is the request's, what the line names
        { "an answer to another request", FakeNtpServer.Seconds(Today), false, "origin stamp" },
        { "1980", FakeNtpServer.Stamp(new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Utc)), true, "1980-01-01" },
        { "2100", FakeNtpServer.Stamp(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc)), true, "2100-01-01" },
        { "a day before this version", FakeNtpServer.Seconds(new DateTime(2024, 12, 31, 0, 0, 0, DateTimeKind.Utc)), true, "2024-12-31" },
    };

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public void AHostileReplyIsNoNetworkTime(string what, uint seconds, bool echoOrigin, string named)
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(seconds, 0), timeoutMilliseconds: 500, echoOrigin: echoOrigin);

        Assert.True(Utils.GetNetworkTime() == DateTime.MinValue, what);

        var error = Assert.Single(host_.Logs.Lines(LogLevel.Error));
        Assert.StartsWith("Error fetching NTP time: ", error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void AForgedReplyAheadOfTheRealOneIsPassedOverAndTheRealOneTaken()
    {
        // The forged datagram comes first and carries a time of its own; the server's reply follows.
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(FakeNtpServer.Seconds(Today), 0))
        {
            // The server overwrites this datagram's origin stamp with 0x5A bytes. Its date, 300
            // days before Today, is plausible too, so the returned time shows which of the two
            // datagrams was taken.
            Forged = FakeNtpServer.ServerReply(FakeNtpServer.Seconds(Today.AddDays(-300)), 0),
        };

        Assert.Equal(Today, Utils.GetNetworkTime());
        // A stray datagram makes the query go on listening for the answer to the same request; it
        // neither asks again nor logs anything once the real reply arrives.
        Assert.Single(server.Requests);
        Assert.Empty(host_.Logs.Entries);
    }

    [Fact]
    public void OnlyForgedRepliesWaitOutTheTimeOutAndSaySo()
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        using var server = new FakeNtpServer(() => null, timeoutMilliseconds: 400)
        {
            Forged = FakeNtpServer.ServerReply(FakeNtpServer.Seconds(Today), 0),
        };

        Assert.Equal(DateTime.MinValue, Utils.GetNetworkTime());

        Assert.Single(server.Requests);
        // The fake sends one forged datagram per request and one request was made, hence the count
        // of 1; the 400 is the time-out set above.
        Assert.Equal(
            "Error fetching NTP time: no reply to this request within 400 ms; 1 datagram(s) whose origin stamp is not the request's were passed over",
            Assert.Single(host_.Logs.Lines(LogLevel.Error)));
    }

    [Fact]
    public void AFailedQueryIsWholeInTheLogAndOnAQuietTerminalOneShortLineOnceARun()
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(0, 0));
        var terminal = OnTheTerminal(LogTerminal.Quiet, () =>
        {
            // Two failing queries in one run: the log must hold both errors in full, while the
            // quiet terminal shows the short line only for the first.
            Utils.GetNetworkTime();
            Utils.GetNetworkTime();
        });

        Assert.Equal(Utils.OwnClockLine + Environment.NewLine, terminal);
        Assert.Equal(2, host_.Logs.Lines(LogLevel.Error).Count(l => l == "Error fetching NTP time: the reply has no transmit time"));
    }

    [Fact]
    public void AVerboseTerminalShowsTheQuerysErrorAsToday()
    {
        host_.Logs.Expect("Error fetching NTP time: ");
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(0, 0));
        var terminal = OnTheTerminal(LogTerminal.Verbose, () => Utils.GetNetworkTime());

        Assert.Equal("[error] Error fetching NTP time: the reply has no transmit time" + Environment.NewLine, terminal);
    }

    /// <summary>What the log echoes on the terminal, at the given level, while the action runs.</summary>
    private static string OnTheTerminal(LogTerminal level, Action action)
    {
        // Console.Out belongs to the whole process, so it is swapped for a buffer only while the
        // action runs and put back in the finally block even if the action throws. The log level
        // is restored first, by the inner using.
        var console = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(console);
        try
        {
            using (Log.TerminalAs(level))
            {
                action();
            }
        }
        finally
        {
            Console.SetOut(previous);
        }

        return console.ToString();
    }

    [Fact]
    public void TheServerIsASettingThatDefaultsToThePublicPool()
    {
        Assert.Equal("pool.ntp.org", Utils.DefaultNtpServer);
        // Has to be read before the fake server exists, since its constructor overwrites the
        // setting. It also relies on earlier servers having restored the default when disposed.
        Assert.Equal(Utils.DefaultNtpServer, Utils.NtpServer);
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(FakeNtpServer.Seconds(Today), 0));
        Assert.Equal("127.0.0.1", Utils.NtpServer);
        Assert.Equal(Today, Utils.GetNetworkTime());
    }

    [Theory]
    [InlineData("pool.ntp.org", true)]
    [InlineData("time.example.net", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", false)]
    [InlineData("2001:db8::123", false)]
    [InlineData("", false)]
    [InlineData("pool.ntp.org; rm -rf /", false)]
    [InlineData("http://pool.ntp.org", false)]
    public void OnlyAHostNameOrAnAddressNamesAServer(string text, bool valid) => Assert.Equal(valid, Utils.IsNtpServerName(text));

    [Theory]
    [InlineData("::1")]
    [InlineData("fe80::1")]
    public void AnIPv6AddressIsRefusedWithAClearLineBeforeAnythingIsAsked(string address)
    {
        Assert.False(Utils.IsNtpServerName(address, out var why));
        Assert.Equal("takes a host name or an IPv4 address: " + address + " is an IPv6 address, and the time is asked over IPv4 only", why);
        // The same variable is passed again, so this also shows that an accepted name clears the
        // earlier reason to an empty string.
        Assert.True(Utils.IsNtpServerName("127.0.0.1", out why));
        Assert.Equal("", why);
    }

    [Fact]
    public void AHostWithOnlyAnIPv6AddressIsRefused()
    {
        host_.Logs.Expect("No IPv4 address found for the NTP server.");
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3_900_000_000, 0));
        // Set after the server is constructed, because the constructor points the setting at
        // 127.0.0.1. Assigning it directly skips IsNtpServerName, so the query itself has to
        // refuse the address. Disposing the server restores the earlier value.
        Utils.NtpServer = "::1";

        Assert.Equal(DateTime.MinValue, Utils.GetNetworkTime());
        Assert.Equal(new[] { "No IPv4 address found for the NTP server." }, host_.Logs.Lines(LogLevel.Error));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void WithoutTheInternetNothingIsAskedAndNothingLogged()
    {
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3_900_000_000, 0));
        // The server is up and would answer, so the empty request list shows that the query
        // stopped before sending.
        host_.Engine.Device.InternetReachable = false;

        Assert.Equal(DateTime.MinValue, Utils.GetNetworkTime());
        Assert.Empty(server.Requests);
        Assert.Empty(host_.Logs.Entries);
    }
}
