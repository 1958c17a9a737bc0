/*
 * Provides two NTP servers on loopback for the time service tests. StubNtpServer runs a background
 * receive loop that hands each request's transmit timestamp to a delegate and sends back whatever
 * bytes it returns. ChronyServer writes a configuration into its own temporary folder, starts
 * chronyd on it and probes the port until a reply comes. Both expose an Address for the service's
 * configuration and must be disposed, which ends the loop or the process.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Time;

/// <summary>A UDP server on loopback that answers each request with what <see cref="Answer"/> makes of its transmit timestamp.</summary>
internal sealed class StubNtpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so several stubs can run side by side. Address
    /// reads the chosen port back from the socket.
    /// </summary>
    private readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource stop = new();

    public StubNtpServer(Func<ulong, byte[]?> answer)
    {
        // Assigned before the task starts, since Serve calls Answer as soon as a packet comes in.
        Answer = answer;
        _ = Task.Run(Serve);
    }

    public Func<ulong, byte[]?> Answer { get; set; }

    /// <summary>
    /// A field and not a property, because Interlocked and Volatile need a reference to it. It also
    /// counts packets too short to be answered.
    /// </summary>
    public int Requests;

    public string Address => $"127.0.0.1:{((IPEndPoint)socket.Client.LocalEndPoint!).Port}";

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try
            {
                request = await socket.ReceiveAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a closed socket both end up here and finish the loop quietly.
                return;
            }
            Interlocked.Increment(ref Requests);
            if (request.Buffer.Length < 48)
                continue;
            // Bytes 40 to 47 of an NTP packet hold the transmit timestamp in big-endian order,
            // which a valid reply returns as its origin. A null answer sends nothing, so the
            // client sees silence.
            var reply = Answer(BinaryPrimitives.ReadUInt64BigEndian(request.Buffer.AsSpan(40)));
            if (reply is not null)
                await socket.SendAsync(reply, request.RemoteEndPoint);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        socket.Dispose();
    }
}

/// <summary>A real chronyd serving its local clock on a loopback port, in the foreground, with its own files.</summary>
internal sealed class ChronyServer : IDisposable
{
    private readonly System.Diagnostics.Process process;
    private readonly string folder;

    private ChronyServer(System.Diagnostics.Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    /// <summary>
    /// Null if chronyd is at none of these paths. Start relies on a value, so a caller checks this
    /// first.
    /// </summary>
    public static string? Executable => new[] { "/usr/sbin/chronyd", "/usr/bin/chronyd", "/sbin/chronyd" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// The configuration file has to exist before the process starts, and the server is returned
    /// only after it has answered a probe, so callers can use Address at once.
    /// </summary>
    public static ChronyServer Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fw2-chrony-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreeUdpPort();
        File.WriteAllText(Path.Combine(folder, "chrony.conf"), $"""
            local stratum 10
            allow 127.0.0.1
            bindaddress 127.0.0.1
            port {port}
            cmdport 0
            bindcmdaddress /
            pidfile {folder}/chronyd.pid
            """);
        var start = new System.Diagnostics.ProcessStartInfo(Executable!,
            // Foreground, no clock control, and no privilege drop, so it runs as root or as the test's own user alike.
            ["-d", "-x", "-U", "-u", Environment.UserName, "-f", Path.Combine(folder, "chrony.conf")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = System.Diagnostics.Process.Start(start)!;
        // Both redirected streams are read and thrown away, because chronyd would block once a
        // full pipe was left unread.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ChronyServer(process, folder, port);
        server.WaitUntilServing();
        return server;
    }

    private void WaitUntilServing()
    {
        using var probe = new UdpClient();
        probe.Client.ReceiveTimeout = 200;
        var request = new byte[48];
        // 0x23 is 00 100 011 in binary: no leap warning, version 4, mode 3 (client). The last byte
        // makes the transmit timestamp non-zero.
        request[0] = 0x23;
        request[47] = 1;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Gives up after ten seconds, or sooner if the process has exited, and then throws.
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                probe.Send(request, new IPEndPoint(IPAddress.Loopback, Port));
                var from = new IPEndPoint(IPAddress.Any, 0);
                if (probe.Receive(ref from).Length == 48)
                    return;
            }
            catch (SocketException)
            {
                // Reached when no reply came within 200 ms or the port was reported closed; both
                // are normal while chronyd is still starting.
                Thread.Sleep(100);
            }
        }
        throw new InvalidOperationException("chronyd did not start serving on loopback.");
    }

    /// <summary>
    /// Binds to port 0 to learn a free port number and releases it on return, so that chronyd can
    /// bind it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        finally
        {
            // The folder holds chronyd's configuration and pid file, so it is deleted only after
            // the process was stopped. The finally block does this even if stopping it throws.
            process.Dispose();
            Directory.Delete(folder, true);
        }
    }
}
