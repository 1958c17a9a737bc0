/*
 * Checks the NTP packet code without a network, together with the helpers for server names,
 * fallback dates and fallback addresses. Reply builds a 48-byte server answer that is valid by
 * default, and the tests alter one property at a time to see what NtpPacket accepts, refuses or
 * reads from it.
 */
using System.Buffers.Binary;
using Veltrane.ServerTime;

namespace Framework.Tests.Time;

[ParallelSafe]
public sealed class NtpPacketTests
{
    /// <summary>
    /// The header byte packs leap indicator, version and mode: 0x24 is 00 100 100, so leap 0,
    /// version 4, mode 4 (server). The default time is 2024-01-01 in seconds since 1900, and the
    /// fraction 0x8000_0000 is half of 2^32, hence half a second.
    /// </summary>
    internal static byte[] Reply(ulong origin, byte header = 0x24, byte stratum = 2, uint seconds = 3_913_056_000, uint fraction = 0x8000_0000, string? refId = null)
    {
        var reply = new byte[48];
        reply[0] = header;
        reply[1] = stratum;
        if (refId is not null)
            System.Text.Encoding.ASCII.GetBytes(refId).CopyTo(reply, 12);
        // Bytes 24 to 31 echo the request's transmit timestamp; Check compares them with the value
        // the client sent. NTP fields are big-endian.
        BinaryPrimitives.WriteUInt64BigEndian(reply.AsSpan(24), origin);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply;
    }

    [Fact]
    public void The_request_is_a_version_4_client_packet_with_a_nonzero_transmit_timestamp()
    {
        var request = NtpPacket.CreateRequest(out var transmit);
        Assert.Equal(48, request.Length);
        // 00 100 011: leap 0, version 4, mode 3 (client).
        Assert.Equal(0x23, request[0]);
        Assert.NotEqual(0UL, transmit);
        Assert.Equal(transmit, BinaryPrimitives.ReadUInt64BigEndian(request.AsSpan(40)));
        Assert.All(request[1..40], b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_transmit_time_is_read_without_round_trip_correction()
    {
        var time = NtpPacket.ReadTransmitTime(Reply(1));
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    [Fact]
    public void Timestamps_after_the_2036_rollover_belong_to_the_next_era()
    {
        // The 32-bit seconds run out 2^32 seconds after 1900, at 06:28:16 on 7 February 2036, so a
        // small value is counted from there. 86,400 is one day later.
        Assert.Equal(new DateTime(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc), NtpPacket.ReadTransmitTime(Reply(1, seconds: 0, fraction: 0)));
        Assert.Equal(new DateTime(2036, 2, 8, 6, 28, 16, DateTimeKind.Utc), NtpPacket.ReadTransmitTime(Reply(1, seconds: 86_400, fraction: 0)));
    }

    /// <summary>
    /// The check expects origin 7, so the first row fails by its 99 and the others by a single
    /// altered property. Header examples: 0x1C is 00 011 100, version 3; 0xE4 is 11 100 100, leap
    /// indicator 3.
    /// </summary>
    public static TheoryData<string, byte[], string> Rejected => new()
    {
        { "wrong origin", Reply(99), "origin" },
        { "client mode", Reply(7, header: 0x23), "mode 3" },
        { "version 3", Reply(7, header: 0x1C), "version 3" },
        { "leap indicator 3", Reply(7, header: 0xE4), "leap indicator 3" },
        { "stratum 16", Reply(7, stratum: 16), "stratum 16" },
        { "kiss-o'-death", Reply(7, stratum: 0, refId: "DENY"), "DENY" },
        { "zero transmit time", Reply(7, seconds: 0, fraction: 0), "no transmit time" },
        { "47 bytes", Reply(7)[..47], "Wrong received content length: 47." },
        { "49 bytes", [.. Reply(7), 0], "Wrong received content length: 49." },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Replies_that_do_not_answer_a_synchronized_server_are_refused(string name, byte[] reply, string reason)
    {
        var problem = NtpPacket.Check(reply, 7, out _, out _);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void A_matching_reply_of_a_synchronized_server_is_accepted_and_kiss_codes_are_read()
    {
        // A null result means accepted. The out values tell refusals apart: kiss carries the
        // server's code when the stratum is 0, and stray marks a reply whose origin belongs to
        // another request.
        Assert.Null(NtpPacket.Check(Reply(7), 7, out var kiss, out var stray));
        Assert.Null(kiss);
        Assert.False(stray);
        NtpPacket.Check(Reply(7, stratum: 0, refId: "RATE"), 7, out kiss, out _);
        Assert.Equal("RATE", kiss);
        NtpPacket.Check(Reply(8), 7, out _, out stray);
        Assert.True(stray);
    }

    /// <summary>
    /// Port 123 is the default. Brackets separate an IPv6 address from its port and are removed; a
    /// bare "::1" has several colons and is taken whole as the host.
    /// </summary>
    [Theory]
    [InlineData("time.example", "time.example", 123)]
    [InlineData("127.0.0.1:12399", "127.0.0.1", 12399)]
    [InlineData("[::1]:4123", "::1", 4123)]
    [InlineData("::1", "::1", 123)]
    public void Servers_may_name_a_port(string server, string host, int port) =>
        Assert.Equal((host, port), NtpServerTimeRequest.SplitHostPort(server));

    /// <summary>
    /// An offset is converted, so 05:04:05+02:00 becomes 03:04:05, and a text without one is taken
    /// as UTC already. The slash form is refused because its day and month are ambiguous.
    /// </summary>
    [Theory]
    [InlineData("2024-01-02T03:04:05Z", true)]
    [InlineData("2024-01-02T05:04:05+02:00", true)]
    [InlineData("2024-01-02T03:04:05", true)]
    [InlineData("01/02/2024 03:04:05", false)]
    [InlineData("hello", false)]
    public void The_date_fallback_reads_ISO_8601_as_UTC(string text, bool accepted)
    {
        Assert.Equal(accepted, DateText.TryParseUtc(text, out var utc));
        if (accepted)
        {
            Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), utc);
            Assert.Equal(DateTimeKind.Utc, utc.Kind);
        }
    }

    [Theory]
    [InlineData("https://time.example/date", true)]
    [InlineData("http://127.0.0.1:8080/date", true)]
    [InlineData("http://localhost/date", true)]
    [InlineData("http://time.example/date", false)]
    [InlineData("ftp://time.example/date", false)]
    public void Plain_http_is_accepted_for_the_fallback_only_on_loopback(string url, bool accepted) =>
        Assert.Equal(accepted, DateText.IsAcceptableUrl(url, out _));
}
