/*
 * Checks that a write the server has acknowledged survives the sudden death of the process that
 * took it. Eight writers share one player's session and alternate between two server processes
 * while one of them is killed. Successful writes are noted in a dictionary, which is compared with
 * the stored data once the writers have ended. A counter of later successes shows that the other
 * process went on serving.
 */
using System.Collections.Concurrent;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>Two server processes on one PostgreSQL database; one is killed (kill -9) in the middle of a burst.</summary>
[Collection(PostgresCollection.Name)]
public sealed class InstanceKillTests(PostgresFixture postgres) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-kill-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private PlayFabClient Client(Uri address) => new(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = address });

    [Fact]
    public async Task A_killed_instance_loses_no_acknowledged_write_and_the_other_keeps_answering()
    {
        var database = postgres.NewDatabase();
        // Each process has its own data folder; what they share is the content folder and the
        // database, so a write can outlive its process only through the database.
        using var doomed = await ServerProcess.StartAsync(http, "--data", Path.Combine(folder, "a"), "--content", folder, "--database", database);
        using var survivor = await ServerProcess.StartAsync(http, "--data", Path.Combine(folder, "b"), "--content", folder, "--database", database);
        var login = Client(survivor.Address);
        Ok(await login.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "kill-device", CreateAccount = true }));
        var acknowledged = new ConcurrentDictionary<string, string>();
        int afterKill = 0;
        bool killed = false;
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 8).Select(writer => Task.Run(async () =>
        {
            var clients = new[] { Client(doomed.Address), Client(survivor.Address) };
            foreach (var client in clients)
            {
                // The login was made on the survivor, and its ticket is copied to both clients, so
                // the doomed process must accept a session it did not open.
                client.AuthenticationContext.ClientSessionTicket = login.AuthenticationContext.ClientSessionTicket;
                client.AuthenticationContext.PlayFabId = login.AuthenticationContext.PlayFabId;
            }
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                // The key is unique to the writer and the round, so no write covers another and a
                // missing key means a lost write.
                var key = $"w{writer}_{n}";
                var value = $"value {n} " + new string('x', 1000);
                var result = await clients[n % 2].UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { [key] = value } });
                // Failures are expected once a process is dead. They are not noted, since an
                // unacknowledged write may or may not have been stored.
                if (!result.IsSuccess)
                    continue;
                acknowledged[key] = value;
                // Odd rounds go to the survivor, so these are its successes after the kill.
                if (Volatile.Read(ref killed) && n % 2 == 1)
                    Interlocked.Increment(ref afterKill);
            }
        })).ToArray();

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // The kill waits for 300 acknowledged writes, so it falls into running traffic. The 60
        // seconds cover this wait and the next one together.
        while (acknowledged.Count < 300 && DateTime.UtcNow < deadline)
            await Task.Delay(5);
        await doomed.KillAsync();
        Volatile.Write(ref killed, true);
        while (Volatile.Read(ref afterKill) < 100 && DateTime.UtcNow < deadline)
            await Task.Delay(5);
        stop.Cancel();
        // The writers must have ended before the comparison, or writes acknowledged during the
        // read would look lost.
        await Task.WhenAll(writers);

        Assert.True(afterKill >= 100, $"the surviving instance acknowledged only {afterKill} writes after the kill");
        var stored = Ok(await login.GetUserDataAsync(new GetUserDataRequest())).Data;
        var missing = acknowledged.Keys.Where(key => !stored.TryGetValue(key, out var record) || record.Value != acknowledged[key]).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {acknowledged.Count} acknowledged writes are missing, e.g. {string.Join(", ", missing.Take(5))}");
    }

    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
