/*
 * Launches Server.dll through dotnet as a child process for tests, then watches it and ends it.
 * StartAsync is the way in: it picks a port, starts the process, hooks both output streams and
 * polls Time/Date until a success answer makes the instance usable. The stream handlers append to
 * one StringBuilder from other threads, so reading and writing it take the same lock. The caller
 * owns the returned object and must dispose it, or the child may outlive the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Server.Tests;

/// <summary>The standalone server run as its own process (dotnet Server.dll ...), as an operator runs it.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>What the process wrote to stdout and stderr so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return so that the
        // server can bind that number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
        => new("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll") }.Concat(args))
        {
            // BeginOutputReadLine and BeginErrorReadLine need both redirects. The null entry keeps
            // a HALVESSA_DATABASE of the test run from reaching the child.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["HALVESSA_DATABASE"] = null },
        };

    /// <summary>Starts a server on a free loopback port and waits until it answers the date endpoint (30 s at most).</summary>
    public static async Task<ServerProcess> StartAsync(HttpClient http, params string[] args)
    {
        int port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var process = Process.Start(StartInfo(new[] { "--urls", $"http://127.0.0.1:{port}" }.Concat(args)))!;
        var server = new ServerProcess(process, address);
        // The handlers go on before reading begins, so no early line is missed.
        process.OutputDataReceived += (_, e) => server.Append(e.Data);
        process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var response = await http.GetAsync(new Uri(address, "Time/Date"));
                if (response.IsSuccessStatusCode)
                    return server;
            }
            catch (HttpRequestException)
            {
            }
            // A dead process can't answer any more, so its output is reported now instead of after
            // the deadline.
            if (process.HasExited)
                throw new InvalidOperationException($"The server process exited during start-up: {server.Output}");
            await Task.Delay(100);
        }
        // Output stays readable after Dispose, since it comes from the StringBuilder and not from
        // the process.
        server.Dispose();
        throw new TimeoutException($"The server process did not answer within 30 s: {server.Output}");
    }

    /// <summary>The most memory the process has held (its peak resident set), in bytes.</summary>
    public long PeakMemoryBytes()
    {
        // Needs Linux's /proc. A line such as "VmHWM:  2048 kB" splits into three parts; the
        // second, 2048, times 1024 gives 2097152 bytes.
        var line = File.ReadAllLines($"/proc/{process.Id}/status").Single(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
    }

    /// <summary>Ends the process at once, as kill -9 does.</summary>
    public async Task KillAsync()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    private void Append(string? line)
    {
        // A null line marks the end of the stream.
        if (line == null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
