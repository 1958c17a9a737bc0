/*
 * Measures a server's memory from outside: the server runs as its own process, and its figures
 * come from the kernel's counters under /proc, so the run needs Linux and the bench's own
 * allocations don't count. RunAsync first fills one player through a single client, then runs two
 * loads, logins and downloads. Around each load the order matters: RestAsync reads the resting
 * size, ResetPeak restarts the high-water mark, the load runs to its end, and Peak reads the mark.
 * Check turns a failed client call into an exception that ends the run.
 */
using System.Diagnostics;
using Server.Hosting;
using Server.Tests;
using Vendors.PlayFab;

namespace Bench;

/// <summary>
/// What one player's data can make the server hold: a standalone server process, a player holding its full 16 MB of
/// user data in 1,000 keys and a 16 MB entity file; then 8 logins of that player asking for all of its data at once,
/// and 100 downloads of the file at once (each refused one tried again until all have run). Prints the process's
/// resident memory at rest and its peak during each, and the larger peak over the rest as `ratio:`. The goal: at
/// most 1.5 GB above rest.
/// </summary>
public static class ServerMemoryBench
{
    private const int Keys = 1000;
    private const int Logins = 8;
    private const int Downloads = 100;
    /// <summary>
    /// Decides only the word "met" or "missed" in the output; a missed goal still returns 0.
    /// </summary>
    private const long GoalBytes = 1536L * 1024 * 1024;

    public static int Run(string[] args) => RunAsync().GetAwaiter().GetResult();

    private static async Task<int> RunAsync()
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-bench-memory-").FullName;
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        try
        {
            var content = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content/server was not found above the bench.");
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder holding its data.
            using var server = await ServerProcess.StartAsync(http, "--data", Path.Combine(folder, "data"), "--content", content);
            var client = Client(http, server.Address);
            var device = "bench-memory-" + Guid.NewGuid().ToString("N");
            Check(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = device, CreateAccount = true }));

            // 16 MB of keys and values in 1,000 keys: 64 keys an update.
            var perKey = (int)((16L * 1024 * 1024) / Keys) - 8;
            // Sixteen updates: starts 0, 64 and so on to 960, where Math.Min cuts the last batch
            // to the 40 keys left.
            for (var start = 0; start < Keys; start += 64)
            {
                // Names run from k0000 to k0999, five characters each, and a value is 16,777 - 8 =
                // 16,769 characters. A pair thus takes 16,774 and all 1,000 take 16,774,000, just
                // under the 16,777,216 of 16 MB.
                var data = Enumerable.Range(start, Math.Min(64, Keys - start)).ToDictionary(k => $"k{k:D4}", _ => (string?)new string('v', perKey));
                Check(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = data }));
            }
            var login = client.AuthenticationContext;
            var entity = new EntityKey { Id = login.EntityId!, Type = login.EntityType };
            // The steps depend on each other: initiating gives the upload URL, the bytes go there,
            // and finalizing returns the download URL that the second load uses.
            var upload = Check(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = entity, FileNames = ["save.bin"] }));
            if (await client.UploadAsync(upload.UploadDetails[0].UploadUrl, new byte[16 * 1024 * 1024]) is { } uploadError)
                throw new InvalidOperationException($"The upload failed: {uploadError}");
            var url = Check(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = entity, FileNames = ["save.bin"] })).Metadata["save.bin"].DownloadUrl;

            var rest = await RestAsync(server);
            // Kept apart because rest is measured again before the downloads, while the verdict
            // and the ratio use this first value.
            var firstRest = rest;
            Console.WriteLine($"server at rest: {Figures.Megabytes(rest)} (a player of {Keys} keys, 16 MB, and a 16 MB file)");

            // Without this the peak would still include what filling the player cost.
            ResetPeak(server);
            var watch = Stopwatch.StartNew();
            var ask = new GetPlayerCombinedInfoRequestParams { GetUserData = true };
            var logins = await Task.WhenAll(Enumerable.Range(0, Logins).Select(_ => Task.Run(async () =>
            {
                // A client of its own per login, so the parallel logins don't share one
                // authentication context.
                var other = Client(http, server.Address);
                for (var attempt = 0; ; attempt++)
                {
                    var result = await other.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = device, InfoRequestParameters = ask });
                    // Retries a 429 up to 100 times, 50 ms apart; the next one reaches Check and
                    // throws, as does any other error at once.
                    if (result.Error is { HttpCode: 429 } && attempt < 100)
                    {
                        await Task.Delay(50);
                        continue;
                    }
                    return Check(result).InfoResultPayload!.UserData!.Count;
                }
            })));
            var loginPeak = Peak(server);
            Console.WriteLine($"{Logins} logins with all user data at once: peak {Figures.Megabytes(loginPeak)}, {Figures.Megabytes(loginPeak - rest)} above rest, {watch.Elapsed.TotalSeconds:F1} s, {logins.Min()} keys each");

            rest = await RestAsync(server);
            ResetPeak(server);
            watch.Restart();
            var refused = 0;
            var bytes = await Task.WhenAll(Enumerable.Range(0, Downloads).Select(_ => Task.Run(async () =>
            {
                while (true)
                {
                    // Returns once the headers are in, so the body is streamed through the 64 KB
                    // buffer below and not held whole by the bench, 100 times over.
                    using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
                    if ((int)response.StatusCode == 429)
                    {
                        // Interlocked because the downloads run in parallel and share this
                        // counter.
                        Interlocked.Increment(ref refused);
                        await Task.Delay(20);
                        continue;
                    }
                    response.EnsureSuccessStatusCode();
                    await using var body = await response.Content.ReadAsStreamAsync();
                    var buffer = new byte[64 * 1024];
                    long read = 0;
                    int n;
                    while ((n = await body.ReadAsync(buffer)) > 0)
                        read += n;
                    return read;
                }
            })));
            var downloadPeak = Peak(server);
            // A short body doesn't stop the run; it only lowers the count of whole downloads.
            Console.WriteLine($"{Downloads} downloads of the 16 MB file at once: peak {Figures.Megabytes(downloadPeak)}, {Figures.Megabytes(downloadPeak - rest)} above rest, {watch.Elapsed.TotalSeconds:F1} s, {refused} refusals tried again, {bytes.Count(b => b == 16 * 1024 * 1024)} whole");

            // Against the first rest: what the server never gave back counts too.
            var worst = Math.Max(loginPeak, downloadPeak);
            // With a first rest of 200 MB and a higher peak of 1,000 MB, this prints 800 MB above
            // rest and the next line a ratio of 5.00.
            Console.WriteLine($"the higher peak: {Figures.Megabytes(worst - firstRest)} above the first rest; goal at most {Figures.Megabytes(GoalBytes)}: {(worst - firstRest <= GoalBytes ? "met" : "missed")}");
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ratio: {(double)worst / firstRest:F2}"));
            return 0;
        }
        finally
        {
            try
            {
                // An IOException is swallowed here, since one thrown from the finally block would
                // replace the run's result or its real error.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static PlayFabClient Client(HttpClient http, Uri address) =>
        new(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = address, RequestTimeout = TimeSpan.FromMinutes(2) });

    private static T Check<T>(PlayFabResult<T> result) where T : class =>
        result.IsSuccess ? result.Result! : throw new InvalidOperationException($"Bench call failed: {result.Error?.GenerateErrorReport()}");

    /// <summary>The resident memory once the server has been idle a moment (its collector has had its turn).</summary>
    private static async Task<long> RestAsync(ServerProcess server)
    {
        await Task.Delay(TimeSpan.FromSeconds(3));
        return Status(server, "VmRSS:");
    }

    /// <summary>
    /// The kernel keeps this high-water mark itself, so a short spike counts without sampling
    /// during the load.
    /// </summary>
    private static long Peak(ServerProcess server) => Status(server, "VmHWM:");

    /// <summary>Starts the process's peak resident memory again from now (Linux: "5" into clear_refs).</summary>
    private static void ResetPeak(ServerProcess server) => File.WriteAllText($"/proc/{server.Id}/clear_refs", "5");

    private static long Status(ServerProcess server, string field)
    {
        // The colon is part of the field, and Single throws unless exactly one line starts with
        // it.
        var line = File.ReadAllLines($"/proc/{server.Id}/status").Single(l => l.StartsWith(field, StringComparison.Ordinal));
        // The kernel reports kB: a line with 204800 kB has the number as its second piece and
        // gives 209,715,200 bytes.
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }
}
