using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Veltrane.ServerTime;

/// <summary>The SNTP request and the checks a reply must pass before its transmit time is believed.</summary>
public static class NtpPacket
{
    public const int Length = 48;
    private const byte ClientRequestHeader = 0x23; // leap 0, version 4, mode 3 (client)
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A client request whose transmit timestamp is a random non-zero value, so a reply can be matched to it.</summary>
    public static byte[] CreateRequest(out ulong transmitTimestamp)
    {
        var packet = new byte[Length];
        packet[0] = ClientRequestHeader;
        do
            transmitTimestamp = BinaryPrimitives.ReadUInt64BigEndian(RandomNumberGenerator.GetBytes(8));
        while (transmitTimestamp == 0);
        BinaryPrimitives.WriteUInt64BigEndian(packet.AsSpan(40), transmitTimestamp);
        return packet;
    }

    /// <summary>
    /// Checks a reply; null when it is acceptable, otherwise why not. <paramref name="stray"/> is set when the datagram
    /// does not answer our request at all (wrong origin); <paramref name="kissCode"/> for a kiss-o'-death.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> reply, ulong transmitTimestamp, out string? kissCode, out bool stray)
    {
        kissCode = null;
        stray = false;
        if (reply.Length != Length)
            return $"Wrong received content length: {reply.Length}.";
        if (BinaryPrimitives.ReadUInt64BigEndian(reply[24..]) != transmitTimestamp)
        {
            stray = true;
            return "The reply does not answer our request (origin timestamp mismatch).";
        }
        var leap = reply[0] >> 6;
        var version = (reply[0] >> 3) & 7;
        var mode = reply[0] & 7;
        var stratum = reply[1];
        if (mode != 4)
            return $"Not a server reply (mode {mode}).";
        if (version != 4)
            return $"Unexpected NTP version {version}.";
        if (stratum == 0)
        {
            kissCode = System.Text.Encoding.ASCII.GetString(reply.Slice(12, 4)).TrimEnd('\0');
            return $"Kiss-o'-death '{kissCode}'.";
        }
        if (stratum > 15)
            return $"Unsynchronized server (stratum {stratum}).";
        if (leap == 3)
            return "Unsynchronized server (leap indicator 3).";
        if (BinaryPrimitives.ReadUInt64BigEndian(reply[40..]) == 0)
            return "The reply carries no transmit time.";
        return null;
    }

    /// <summary>
    /// The transmit time of a reply: 1900 plus seconds and milliseconds of the fraction. Timestamps with the top bit
    /// clear belong to the era that starts in February 2036.
    /// </summary>
    public static DateTime ReadTransmitTime(ReadOnlySpan<byte> reply)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[40..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[44..]);
        if ((seconds & 0x8000_0000UL) == 0)
            seconds += 1UL << 32;
        var milliseconds = seconds * 1000 + ((fraction * 1000) >> 32);
        return Era0.AddTicks((long)(milliseconds * TimeSpan.TicksPerMillisecond));
    }
}
