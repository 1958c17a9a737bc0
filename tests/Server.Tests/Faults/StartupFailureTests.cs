/*
 * Prepares a folder with one defect, starts the server on it and expects a single line of output
 * and exit code 2. Each case alters the argument list or the files before the process starts; an
 * existing database is compared byte for byte afterwards. One test makes the same demand of
 * BackendServices in process, where the exception and the folder can be inspected closely. The
 * last test follows assembly references from the server and expects none of the engine's among
 * them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Server.Functions;
using Server.Hosting;

namespace Server.Tests;

/// <summary>Every start-up check that fails ends the standalone server with exit code 2 and one line naming the cause.</summary>
[ParallelSafe]
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-startup-").FullName;

    private string Data => Path.Combine(folder, "data");

    [Theory]
    [InlineData("an empty database", "is empty")]
    [InlineData("a damaged database", "backend.sqlite")]
    [InlineData("a port in use", "Cannot listen")]
    [InlineData("a missing certificate", "certificate")]
    [InlineData("a certificate that is no certificate", "certificate")]
    [InlineData("title data that is not JSON", "bad.json")]
    [InlineData("an unreachable PostgreSQL", "cannot be used")]
    [InlineData("a database setting that is no connection string", "connection string")]
    public async Task A_failed_start_up_check_prints_one_line_and_exits_with_2(string cause, string expected)
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Path.Combine(folder, "title-data"));
        int port = ServerProcess.FreePort();
        // The address sits at index 1, where the "a port in use" case overwrites it; keep that
        // position when adding arguments.
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data", Data, "--content", folder };
        // Creating the listener does not bind it. Only the case that calls Start takes a port, and
        // port 0 lets the system choose a free one.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        switch (cause)
        {
            case "an empty database":
                File.WriteAllBytes(Path.Combine(Data, "backend.sqlite"), Array.Empty<byte>());
                break;
            case "a damaged database":
                var junk = new byte[8192];
                // The fixed seed gives the same junk on each run, so a failure can be repeated.
                new Random(3).NextBytes(junk);
                File.WriteAllBytes(Path.Combine(Data, "backend.sqlite"), junk);
                break;
            case "a port in use":
                holder.Start();
                // The listener stays open until the method ends, so the port is still taken when
                // the server tries it.
                args[1] = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
                break;
            case "a missing certificate":
                args.AddRange(new[] { "--urls", $"https://127.0.0.1:{port}", "--certificate", Path.Combine(folder, "none.pfx") });
                break;
            case "a certificate that is no certificate":
                File.WriteAllText(Path.Combine(folder, "junk.pfx"), "not a certificate");
                args.AddRange(new[] { "--urls", $"https://127.0.0.1:{port}", "--certificate", Path.Combine(folder, "junk.pfx") });
                break;
            case "title data that is not JSON":
                File.WriteAllText(Path.Combine(folder, "title-data", "bad.json"), "{\"key\": ");
                break;
            case "an unreachable PostgreSQL":
                // Nothing is expected to listen on port 1, so connecting fails. The password is
                // there so that the check below can show it does not reach the output.
                args.AddRange(new[] { "--database", "Host=127.0.0.1;Port=1;Database=halvessa;Username=halvessa;Password=s3cret-pass;Timeout=3" });
                break;
            default:
                args.AddRange(new[] { "--database", "this is not=a connection string" });
                break;
        }
        // Null for the cases without a database file, which skips the comparison at the end.
        var before = File.Exists(Path.Combine(Data, "backend.sqlite")) ? File.ReadAllBytes(Path.Combine(Data, "backend.sqlite")) : null;

        using var process = Process.Start(ServerProcess.StartInfo(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the server did not exit");
        // Both streams are joined, so the one line may come from either, but a second line on the
        // other would fail. Trimming also removes the \r of Windows line ends.
        var lines = ((await output) + (await error)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal(2, process.ExitCode);
        Assert.True(lines.Length == 1, $"{cause}: expected one line, got:\n{string.Join('\n', lines)}");
        Assert.Contains(expected, lines[0]);
        Assert.DoesNotContain("s3cret-pass", lines[0]);
        // A failed start must not repair, overwrite or recreate the database it refused.
        if (before != null)
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(Data, "backend.sqlite")));
    }

    [Fact]
    public void An_empty_database_file_is_refused_and_left_as_it_was()
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, "backend.sqlite");
        File.WriteAllBytes(path, Array.Empty<byte>());
        var error = Assert.Throws<ServerStartupException>(() => new BackendServices(new ServerOptions { DataDirectory = Data }, new FunctionRegistry(), NullLoggerFactory.Instance));
        Assert.Contains("is empty: restore it from a backup or remove it to start afresh", error.Message);
        Assert.Equal(0, new FileInfo(path).Length);
        // The folder must hold that file alone, so the refusal may not leave a journal or any
        // other file beside it.
        Assert.Equal(new[] { "backend.sqlite" }, Directory.GetFiles(Data).Select(Path.GetFileName));
    }

    [Fact]
    public void The_server_ships_without_the_engines_assemblies()
    {
        // Holds each name met, including those that are not followed further, and so both ends
        // cycles and serves as the result.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<System.Reflection.Assembly>(new[] { typeof(BackendHost).Assembly });
        while (pending.TryDequeue(out var assembly))
        {
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                // Add returns false for a name met before. Names starting with System or Microsoft
                // are recorded but not opened, which keeps the walk to the program's own
                // assemblies and other libraries.
                if (!seen.Add(reference.Name!) || reference.Name!.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                    continue;
                pending.Enqueue(System.Reflection.Assembly.Load(reference));
            }
        }
        // Shows that the walk found references at all; with an empty set the checks below would
        // pass without proving anything.
        Assert.Contains("Vendors.PlayFab", seen);
        foreach (var engine in new[] { "Runtime", "Runtime.Desktop", "Framework", "GameFramework", "Game", "Jitter2", "Raylib-cs" })
            Assert.DoesNotContain(engine, seen);
        // The reference walk cannot see a file that was merely copied to the output folder, so
        // that is checked separately.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "Runtime.dll")), "Runtime.dll sits beside the server");
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }
}
