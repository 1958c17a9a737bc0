/*
 * Runs a python3 child process as an HTTP server for the tests and reports what it was asked for.
 * Start launches the script, waits for its "PORT n" line and only then builds the object, so an
 * instance has a port from the beginning. Count asks the server itself over HTTP, and Dispose ends
 * the process along with the client.
 */
using System.Diagnostics;

namespace Downloads.Tests.Support;

/// <summary>
/// The Python test server (Support/test_server.py) on a free loopback port, serving a folder; it stops when this is
/// disposed. A machine without python3 fails the test with a message saying so.
/// </summary>
public sealed class PythonServer : IDisposable
{
    private readonly Process process;
    private readonly HttpClient http = new();

    private PythonServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public string At(string path) => $"http://127.0.0.1:{Port}{path}";

    public static PythonServer Start(string root)
    {
        var script = Path.Combine(Repository.TestsFolder, "Support", "test_server.py");
        var info = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(script);
        info.ArgumentList.Add(root);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("python3 did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"The download tests need python3 on PATH for their HTTP server ({script}); install python3. {e.Message}", e);
        }
        // The port is known only once the script prints it, so this blocking read is the start
        // signal, bounded at 20 seconds. A script that exits without output gives a null line.
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (line is null || !line.StartsWith("PORT ", StringComparison.Ordinal))
        {
            // Killing comes first because ReadToEnd returns only when the error stream closes,
            // which a running server would not do.
            process.Kill(true);
            throw new InvalidOperationException($"The test server did not start: {line} {process.StandardError.ReadToEnd()}");
        }
        // The slice drops the five characters of "PORT ": "PORT 40123" gives 40123.
        return new PythonServer(process, int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>How many requests reached a path.</summary>
    public int Count(string path) =>
        int.Parse(http.GetStringAsync(At("/count?path=" + Uri.EscapeDataString(path))).GetAwaiter().GetResult(), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        http.Dispose();
        try
        {
            // Closing the input comes first; a process still running five seconds later is killed
            // with its children.
            process.StandardInput.Close();
            if (!process.WaitForExit(5000))
                process.Kill(true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
