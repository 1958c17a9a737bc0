/*
 * Starts the server as a process of its own and has one player write far more data than it may
 * keep. Measuring that process leaves the test's own large strings out of the figure. The test
 * ends the server before Dispose deletes the folder it writes to.
 */
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>One player trying to fill the server: the server process, measured from outside, stays small.</summary>
[ParallelSafe]
public sealed class MemoryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-memory-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(2) };

    [Fact]
    public async Task One_player_writing_forty_rounds_of_27_full_keys_is_refused_past_the_cap_and_the_server_stays_under_300_MB()
    {
        using var server = await ServerProcess.StartAsync(http, "--data", Path.Combine(folder, "data"), "--content", folder);
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = server.Address, RequestTimeout = TimeSpan.FromMinutes(1) });
        Ok(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "hoarder", CreateAccount = true }));
        var value = new string('v', 300_000);
        int accepted = 0, refused = 0;
        for (int round = 0; round < 40; round++)
        {
            // Keys carry the round's number, so each round adds 27 new ones and overwrites none.
            // At 300,000 characters each, a round weighs 8.1 MB.
            var data = Enumerable.Range(0, 27).ToDictionary(k => $"r{round}_k{k}", _ => (string?)value);
            var result = await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = data });
            if (result.IsSuccess)
            {
                // Once a round has been refused, no later one may be accepted.
                Assert.Equal(0, refused);
                accepted++;
            }
            else
            {
                Assert.Equal(PlayFabErrorCode.PlayerDataTooLarge, result.Error!.Error);
                refused++;
            }
        }
        // 16 MB takes two rounds of 8.1 MB, not a third.
        Assert.Equal(2, accepted);
        Assert.Equal(38, refused);
        var read = Ok(await client.GetUserDataAsync(new GetUserDataRequest()));
        // Two rounds of 27 keys: a refused round must leave none of its keys behind.
        Assert.Equal(54, read.Data.Count);
        // Read last, so the peak also covers the 38 refused rounds and the full read.
        var peak = server.PeakMemoryBytes();
        Assert.True(peak < 300L * 1024 * 1024, $"the server's memory peaked at {peak / (1024 * 1024)} MB");
    }

    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
