using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

/// <summary>The NTP query against a fake server on the loopback address; nothing leaves the machine.</summary>
public class NetworkTimeTests : IDisposable
{
    private readonly HeadlessHost host_;

    public NetworkTimeTests()
    {
        GameStatics.Reset();
        host_ = new HeadlessHost();
    }

    public void Dispose()
    {
        host_.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void AGoodReplyGivesTheServersTransmitTime()
    {
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3_758_096_384, 2_147_483_648));

        var time = Utils.GetNetworkTime();

        var expected = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(3_758_096_384).AddMilliseconds(500);
        Assert.Equal(expected, time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        Assert.Equal(0x1B, request[0]);
        Assert.All(request.AsSpan(1).ToArray(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void AStampWhoseTopBitIsClearBelongsToTheEraAfter2036()
    {
        // RFC 4330: the 32-bit seconds wrap on 2036-02-07 06:28:16 UTC.
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3600, 0));

        Assert.Equal(new DateTime(2036, 2, 7, 7, 28, 16, DateTimeKind.Utc), Utils.GetNetworkTime());
    }

    public static TheoryData<string, byte[]?> BadReplies => new()
    {
        { "short", FakeNtpServer.ServerReply(3_900_000_000, 0, length: 40) },
        { "client mode", FakeNtpServer.ServerReply(3_900_000_000, 0, first: 0x1B) },
        { "kiss of death", FakeNtpServer.ServerReply(0, 0, stratum: 0) },
        { "unsynchronised", FakeNtpServer.ServerReply(3_900_000_000, 0, first: 0xDC) },
        { "no transmit time", FakeNtpServer.ServerReply(0, 0) },
        { "no reply", null },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void AnUnusableOrMissingReplyGivesTheMinimumDateAndOneErrorLine(string what, byte[]? reply)
    {
        using var server = new FakeNtpServer(() => reply, timeoutMilliseconds: 300);

        Assert.True(Utils.GetNetworkTime() == DateTime.MinValue, what);

        var error = Assert.Single(host_.Logs.Lines(LogLevel.Error));
        Assert.StartsWith("Error fetching NTP time: ", error);
    }

    [Fact]
    public void AHostWithOnlyAnIPv6AddressIsRefused()
    {
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3_900_000_000, 0));
        Utils.NtpServer = "::1";

        Assert.Equal(DateTime.MinValue, Utils.GetNetworkTime());
        Assert.Equal(new[] { "No IPv4 address found for the NTP server." }, host_.Logs.Lines(LogLevel.Error));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void WithoutTheInternetNothingIsAskedAndNothingLogged()
    {
        using var server = new FakeNtpServer(() => FakeNtpServer.ServerReply(3_900_000_000, 0));
        host_.Engine.Device.InternetReachable = false;

        Assert.Equal(DateTime.MinValue, Utils.GetNetworkTime());
        Assert.Empty(server.Requests);
        Assert.Empty(host_.Logs.Entries);
    }
}
