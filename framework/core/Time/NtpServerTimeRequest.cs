/*
 * Asks one NTP server for the time and reports the outcome once. Send picks the server, Exchange
 * talks to it on a background task until a reply is accepted or refused or the time runs out, and
 * Finish brings the result to the main thread and raises Completed. The rotation position and the
 * set of refusing servers are static, so a later request moves on to the next server and skips
 * those that refused.
 */
using System.Net;
using System.Net.Sockets;

namespace Veltrane.ServerTime;

/// <summary>
/// One SNTP exchange over UDP with the next server of the list (round robin across the process). A kiss-o'-death
/// DENY or RSTR takes the server out of the rotation for the process; RATE asks the service to back off.
/// </summary>
public class NtpServerTimeRequest : ITimeRequest
{
    public const int ExpectedReceivedDataByteArrayLength = NtpPacket.Length;
    public const int DefaultPort = 123;

    /// <summary>Public NTP servers used when the configuration names none.</summary>
    public static readonly IReadOnlyList<string> Servers = ["time.google.com", "time.cloudflare.com", "pool.ntp.org", "time.apple.com"];

    /// <summary>
    /// Guards deniedServers and serverIndex, which callers of Send and background exchanges both
    /// touch.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Holds the configured text, port included, so "host" and "host:123" are separate entries.
    /// </summary>
    private static readonly HashSet<string> deniedServers = new(StringComparer.OrdinalIgnoreCase);
    private static int serverIndex;

    private readonly string logPrefix = ServerDateTimeConfigNode.LogPrefix;
    private readonly IReadOnlyList<string> servers;
    private int timeout;
    /// <summary>
    /// 0 until the outcome is reported, then 1; an int so that Interlocked can swap it.
    /// </summary>
    private int completed;

    public NtpServerTimeRequest() : this(Core.Config?.GetDeserializedPropertyTree<ServerDateTimeConfigNode>(ServerDateTimeConfigNode.ConfigKey))
    {
    }

    public NtpServerTimeRequest(ServerDateTimeConfigNode? node)
    {
        node ??= new ServerDateTimeConfigNode();
        // A null or empty configured list falls back to the public servers.
        servers = node.ntpServers is { Count: > 0 } configured ? configured : Servers;
        // Seconds to milliseconds, with at least one second: 5 gives 5000, 0 gives 1000.
        timeout = Math.Max(1, node.timeout) * 1000;
    }

    public event Action<ITimeRequest>? Completed;

    public bool IsCompleted { get; private set; }

    public bool Success { get; private set; }

    public DateTime ReceivedDate { get; private set; } = DateTime.MinValue;

    /// <summary>The kiss code of a stratum-0 reply ("RATE", "DENY", ...), else null.</summary>
    public string? KissCode { get; private set; }

    /// <summary>The server this request asked.</summary>
    public string? Server { get; private set; }

    /// <summary>Forgets which servers refused us (tests and restarts).</summary>
    public static void ResetServerRotation()
    {
        lock (gate)
        {
            deniedServers.Clear();
            serverIndex = 0;
        }
    }

    public bool Send()
    {
        // This already advances the rotation, so a new request after a failed one asks the next
        // server.
        var server = NextServer();
        if (server is null)
        {
            Platform.EngineBinding.Engine.Log.Error($"{logPrefix} Every NTP server refused us (kiss-o'-death DENY/RSTR).");
            return false;
        }
        Server = server;
        var engine = Platform.EngineBinding.Engine;
        var clock = engine.Clock;
        SynchronizationContext context = engine.MainThread;
        _ = Task.Run(() => Exchange(server, clock, context));
        return true;
    }

    private async Task Exchange(string server, TimeProvider clock, SynchronizationContext? context)
    {
        string? failure = null;
        DateTime received = DateTime.MinValue;
        try
        {
            var (host, port) = SplitHostPort(server);
            var address = await ResolveAsync(host).ConfigureAwait(false);
            using var client = new UdpClient(address.AddressFamily);
            // A connected socket only accepts datagrams from the server it asked.
            client.Connect(address, port);
            var request = NtpPacket.CreateRequest(out var transmit);
            // The limit starts after name lookup and connecting, so it covers only sending and
            // receiving.
            using var limit = new CancellationTokenSource(TimeSpan.FromMilliseconds(timeout), clock);
            // The receive is already pending when the request goes out, so a quick reply finds it
            // waiting.
            var receive = client.ReceiveAsync(limit.Token).AsTask();
            await client.SendAsync(request, limit.Token).ConfigureAwait(false);
            while (true)
            {
                var reply = await receive.ConfigureAwait(false);
                // Three outcomes: no problem ends with a time, a stray datagram keeps the loop
                // going, and any other problem, such as a wrong length, ends the attempt.
                var problem = NtpPacket.Check(reply.Buffer, transmit, out var kiss, out var stray);
                if (problem is null)
                {
                    received = NtpPacket.ReadTransmitTime(reply.Buffer);
                    break;
                }
                if (!stray)
                {
                    KissCode = kiss;
                    // Only these two codes remove the server; after RATE it stays in the rotation
                    // and the code is just recorded.
                    if (kiss is "DENY" or "RSTR")
                        lock (gate)
                            deniedServers.Add(server);
                    failure = problem;
                    break;
                }
                // A stray or forged datagram: keep listening for the real answer until the time-out.
                failure = problem;
                // Uses the same token, so stray datagrams cannot extend the time limit.
                receive = client.ReceiveAsync(limit.Token).AsTask();
            }
        }
        catch (OperationCanceledException)
        {
            // If a stray datagram came first, its message is kept and the time-out is appended to
            // it; otherwise the time-out is the whole message.
            failure ??= "Timeout occurred.";
            if (failure != "Timeout occurred.")
                failure += " Timeout occurred.";
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
        {
            failure = "Connection refused.";
        }
        catch (Exception e)
        {
            // Send discards the task, so whatever else goes wrong, a failed name lookup included,
            // is turned into text here for Finish to report.
            failure = $"Exception type: {e.GetType().Name}, '{e.Message}'.";
        }
        // A stray datagram followed by a good reply leaves the stray's message in failure; the
        // received time wins.
        if (failure is not null && received != DateTime.MinValue)
            failure = null;
        Finish(failure, received, server, context);
    }

    private void Finish(string? failure, DateTime received, string server, SynchronizationContext? context)
    {
        void Complete()
        {
            // Only the first completion counts; a second would log and raise Completed again.
            if (Interlocked.Exchange(ref completed, 1) != 0)
                return;
            if (failure is not null)
            {
                Veltrane.Log.ErrorFormat("{0} Can't get time from NTP server: '{1}'. {2}", logPrefix, server, failure);
                Success = false;
                ReceivedDate = DateTime.MinValue;
            }
            else
            {
                Success = true;
                ReceivedDate = received;
            }
            // Set after the results and before the event, so a handler sees a finished request.
            IsCompleted = true;
            Completed?.Invoke(this);
        }
        // Without a context the completion runs directly on the background task's thread.
        if (context is null)
            Complete();
        else
            context.Post(_ => Complete(), null);
    }

    private string? NextServer()
    {
        lock (gate)
        {
            // Makes at most one full round, so it ends with null when the whole list is denied.
            for (var tried = 0; tried < servers.Count; tried++)
            {
                // The index is shared by requests whose lists may differ in length, so it is
                // reduced to this list's size. With four servers, index 3 gives the last one and
                // moves on to 0.
                var candidate = servers[serverIndex % servers.Count];
                serverIndex = (serverIndex + 1) % servers.Count;
                if (!deniedServers.Contains(candidate))
                    return candidate;
            }
            return null;
        }
    }

    /// <summary>"host", "host:port", "[v6]:port"; the port defaults to 123.</summary>
    public static (string Host, int Port) SplitHostPort(string server)
    {
        if (server.StartsWith('['))
        {
            var close = server.IndexOf(']');
            var host = server[1..close];
            // For "[::1]:123" the bracket closes at 4, the colon is at 5 and the port starts at 6.
            // "[::1]" and "[::1]:" are too short for a port and get the default.
            return (host, close + 2 < server.Length && server[close + 1] == ':' ? int.Parse(server[(close + 2)..], System.Globalization.CultureInfo.InvariantCulture) : DefaultPort);
        }
        var colon = server.LastIndexOf(':');
        // Only a single colon separates a port, so a bare IPv6 address such as "::1" stays whole.
        // So does text with an unusable port: "host:70000" is returned unsplit with port 123.
        if (colon > 0 && server.IndexOf(':') == colon && int.TryParse(server[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536)
            return (server[..colon], port);
        return (server, DefaultPort);
    }

    private static async Task<IPAddress> ResolveAsync(string host)
    {
        if (IPAddress.TryParse(host, out var literal))
            return literal;
        var addresses = await Dns.GetHostAddressesAsync(host).ConfigureAwait(false);
        // Prefers an IPv4 address, then takes the first of any family; an empty answer becomes a
        // host-not-found error, which Exchange reports.
        return addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses.FirstOrDefault()
            ?? throw new SocketException((int)SocketError.HostNotFound);
    }
}
