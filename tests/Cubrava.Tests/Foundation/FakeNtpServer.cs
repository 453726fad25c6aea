using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Cubrava.Tests.Foundation;

/// <summary>
/// A one-port NTP server on 127.0.0.1 that answers every request with a reply made by the test
/// (or stays silent), and points the game's query at itself while it lives. As a real server does,
/// it puts the request's transmit stamp into the reply's origin stamp, unless told not to.
/// </summary>
public sealed class FakeNtpServer : IDisposable
{
    private readonly UdpClient udp_ = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Thread thread_;
    private readonly string host_ = Utils.NtpServer;
    private readonly int port_ = Utils.NtpPort;
    private readonly int timeout_ = Utils.NtpTimeoutMilliseconds;
    private volatile bool stopped_;

    /// <param name="reply">The datagram to send back; null answers nothing.</param>
    /// <param name="echoOrigin">False sends the reply's origin stamp as made, matching no request.</param>
    public FakeNtpServer(Func<byte[]?> reply, int timeoutMilliseconds = 2000, bool echoOrigin = true)
    {
        Reply = reply;
        EchoOrigin = echoOrigin;
        Utils.NtpServer = "127.0.0.1";
        Utils.NtpPort = ((IPEndPoint)udp_.Client.LocalEndPoint!).Port;
        Utils.NtpTimeoutMilliseconds = timeoutMilliseconds;
        thread_ = new Thread(Serve) { IsBackground = true };
        thread_.Start();
    }

    public Func<byte[]?> Reply { get; set; }

    /// <summary>
    /// When set, sent before each reply: a datagram whose origin stamp matches no request, as a
    /// stale answer or a forger racing the real server would send.
    /// </summary>
    public byte[]? Forged { get; set; }

    public bool EchoOrigin { get; set; }

    /// <summary>The requests received, as sent.</summary>
    public List<byte[]> Requests { get; } = new();

    /// <summary>A server reply: mode 4, version 3, stratum 2, the transmit time as given.</summary>
    public static byte[] ServerReply(uint seconds, uint fraction, int length = 48, byte first = 0x1C, byte stratum = 2)
    {
        var packet = new byte[length];
        packet[0] = first;
        packet[1] = stratum;
        if (length >= 48)
        {
            BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), seconds);
            BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), fraction);
        }

        return packet;
    }

    /// <summary>The NTP stamp (seconds since 1900) of a UTC time in the 1900 era.</summary>
    public static uint Seconds(DateTime utc) => (uint)(utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    /// <summary>The 32-bit NTP seconds of any UTC time from 1968 to 2104: the count wraps in February 2036.</summary>
    public static uint Stamp(DateTime utc) => unchecked((uint)(long)(utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds);

    private void Serve()
    {
        while (!stopped_)
        {
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                var request = udp_.Receive(ref from);
                lock (Requests)
                {
                    Requests.Add(request);
                }

                if (Forged is { } forged)
                {
                    var copy = forged.ToArray();
                    if (copy.Length >= 32)
                    {
                        copy.AsSpan(24, 8).Fill(0x5A);
                    }

                    udp_.Send(copy, copy.Length, from);
                }

                var reply = Reply()?.ToArray();
                if (reply != null)
                {
                    if (EchoOrigin && reply.Length >= 32 && request.Length >= 48)
                    {
                        request.AsSpan(40, 8).CopyTo(reply.AsSpan(24, 8));
                    }

                    udp_.Send(reply, reply.Length, from);
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        stopped_ = true;
        udp_.Dispose();
        thread_.Join(1000);
        Utils.NtpServer = host_;
        Utils.NtpPort = port_;
        Utils.NtpTimeoutMilliseconds = timeout_;
    }
}
