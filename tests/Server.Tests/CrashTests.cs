/*
 * Checks durability from outside the server: load it with concurrent writes, kill its process,
 * then compare what it stored with what it had acknowledged. StartServerAsync picks a port,
 * launches the process and returns once a request succeeds. The test starts the server twice on
 * the same data folder, and between the two runs it opens the SQLite file directly while no server
 * is using it. The record of acknowledged writes lives in the test process, so the kill does not
 * touch it. Folder and HTTP client are shared by both runs and released in Dispose.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>The server run as its own process, killed in the middle of a burst of writes and started again. Several
/// players write at once, so their writes share commits, and calls that write nothing fill the call log meanwhile.</summary>
[ParallelSafe]
public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// The GUID gives each run a folder of its own, so runs side by side do not meet. It is also
    /// passed as the server's content folder, with the data in a subfolder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvessa-crash-" + Guid.NewGuid().ToString("N"));
    private const int Players = 8;

    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_and_the_database_opens_cleanly()
    {
        var data = Path.Combine(folder, "data");
        var (server, address) = await StartServerAsync(data);
        // Each player's keys and values, as acknowledged.
        var acknowledged = Enumerable.Range(0, Players).Select(_ => new ConcurrentDictionary<string, string>()).ToArray();
        try
        {
            var clients = new PlayFabClient[Players];
            for (int player = 0; player < Players; player++)
            {
                clients[player] = Client(address);
                // Accounts are created before the burst begins, so the writers only add data to
                // players that exist.
                Ok(await clients[player].LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = $"crash-device-{player}", CreateAccount = true }));
            }
            using var stop = new CancellationTokenSource();
            // Sixteen writers share eight players by remainder, so writers 3 and 11 both write to
            // player 3. The writer's number is part of the key, so the two never overwrite each
            // other and a key has one expected value.
            var writers = Enumerable.Range(0, 16).Select(writer => Task.Run(async () =>
            {
                var player = writer % Players;
                for (int n = 0; !stop.IsCancellationRequested; n++)
                {
                    var key = $"w{writer}_{n}";
                    var value = $"value {n} " + new string('x', 2000);
                    var result = await clients[player].UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { [key] = value } });
                    if (!result.IsSuccess)
                        return;
                    // Noted only after the server reported success. A write cut off by the kill is
                    // not in the record, and whether it was stored does not matter to the test.
                    acknowledged[player][key] = value;
                }
            })).Concat(Enumerable.Range(0, 4).Select(caller => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    if (!(await clients[caller].ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "DebugEcho", FunctionParameter = "{}" })).IsSuccess)
                        return;
                }
            }))).ToArray();

            // Waits for 300 acknowledged writes over the players together, so the kill lands on a
            // server with real work behind it.
            while (acknowledged.Sum(player => player.Count) < 300)
                await Task.Delay(5);
            // The kill comes before the stop signal so that the loops are still sending when the
            // process dies. Cancelling first would let the requests drain and leave nothing to
            // interrupt.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        finally
        {
            if (!server.HasExited)
                server.Kill(entireProcessTree: true);
            server.Dispose();
        }

        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the second server opens it.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(data, "backend.sqlite")};Pooling=False"))
        {
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            // SQLite answers this check with the single text "ok" when it finds no damage, and
            // with descriptions of the problems otherwise.
            Assert.Equal("ok", check.ExecuteScalar());
        }

        var (again, secondAddress) = await StartServerAsync(data);
        try
        {
            var missing = new List<string>();
            for (int player = 0; player < Players; player++)
            {
                var client = Client(secondAddress);
                // CreateAccount is left out here, unlike in the first login, because the account
                // itself must have survived.
                Ok(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = $"crash-device-{player}" }));
                var stored = Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data;
                var mine = acknowledged[player];
                // A key counts as missing when it is absent and also when its value differs, so a
                // damaged value fails the test too.
                missing.AddRange(mine.Keys.Where(key => !stored.TryGetValue(key, out var record) || record.Value != mine[key]));
            }
            Assert.True(missing.Count == 0, $"{missing.Count} of {acknowledged.Sum(player => player.Count)} acknowledged writes are missing, e.g. {string.Join(", ", missing.Take(5))}");
        }
        finally
        {
            again.Kill(entireProcessTree: true);
            // Waiting for the exit lets the process give up its files before Dispose deletes the
            // folder.
            await again.WaitForExitAsync();
            again.Dispose();
        }
    }

    private PlayFabClient Client(Uri address) => new(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = address });

    private async Task<(Process Server, Uri Address)> StartServerAsync(string data)
    {
        int port;
        // Binding to port 0 makes the system choose a free port. The listener is closed at the end
        // of this block because the server has to bind the same number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var address = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data", data, "--content", folder, "--debug"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        // Both redirected streams must be read, even though the text is thrown away. A child
        // process blocks on writing once an unread pipe is full.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        // Bounded by real time: a loaded machine may take long to start a child process.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < deadline)
        {
            // A refused connection just means the server is not listening yet, so it is swallowed
            // and tried again after 100 ms.
            try
            {
                using var response = await http.GetAsync(new Uri(address, "Time/Date"));
                if (response.IsSuccessStatusCode)
                    return (server, address);
            }
            catch (HttpRequestException)
            {
            }
            // Ends the wait at once when the process has died, instead of polling a dead port
            // until the deadline.
            Assert.False(server.HasExited, "The server process exited during start-up.");
            await Task.Delay(100);
        }
        server.Kill(entireProcessTree: true);
        throw new TimeoutException("The server process did not answer within 90 s.");
    }

    public void Dispose()
    {
        http.Dispose();
        // Clean-up is best effort: a file still held, or a folder that was never created, raises
        // an IOException and must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
