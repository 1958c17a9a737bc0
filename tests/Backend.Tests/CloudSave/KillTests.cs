/*
 * Checks what the server has kept after its process is killed in the middle of a save. Start
 * launches the process on one lasting data folder and sets the current address; the recorder sends
 * requests there, while the client keeps the first address as its configuration. The provider's
 * entries stay in memory through the kill, so a test can compare them with what the restarted
 * server returns and then save again to bring both level. Start must run before a CloudFixture is
 * built, because Address throws without it, and again after a kill.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Veltrane;
using Veltrane.Data;
using Veltrane.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>The server as a child process, killed with SIGKILL while the cloud container is being saved, and
/// started again on the same folder: no request is half applied and the next save mends the rest.</summary>
[Collection("Engine")]
public sealed class KillTests : IDisposable
{
    /// <summary>
    /// Matches the line the server prints once it listens; group 1 is the address with the port it
    /// was given.
    /// </summary>
    private static readonly Regex Listening = new(@"Halvessa backend listening on (http://\S+)", RegexOptions.CultureInvariant);

    /// <summary>
    /// Holds the server's data between its starts, so a restarted process finds what the killed one
    /// had written.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-cloud-kill-").FullName;
    private Process? server;
    private Uri? first;
    private Uri? current;

    /// <summary>Sends every request to the server running now. While a killed server is down another process can take
    /// its port, so each start lets the system pick one and the client's requests follow it.</summary>
    private readonly RecordingHandler recorder = new();

    /// <summary>
    /// A function and not a fixed address, so the same client reaches the new process as soon as
    /// Start has changed the current one.
    /// </summary>
    public KillTests() => recorder.Server = () => current;

    /// <summary>The address the client is configured with: the first server's.</summary>
    private Uri Address => first ?? throw new InvalidOperationException("No server was started yet.");

    [Fact]
    public void Saves_cut_by_a_kill_leave_each_tag_at_a_value_that_was_sent_and_the_next_save_mends_the_cloud()
    {
        var tags = Enumerable.Range(0, 12).Select(i => "t" + i).ToArray();
        Start();
        using var c = new CloudFixture(Address, nodes: new JsonObject { [PlayerDataPlayFabTagsCompressedDataConfig.ConfigKey] = CloudFixture.Tags(tags) }, recorder: recorder);
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        // The fixed seed repeats the order of random draws, but where a kill falls within a save
        // still depends on timing.
        var random = new Random(22);
        // Per entry: the values it may hold in the cloud (the last acknowledged one and every one sent after it).
        var possible = tags.ToDictionary(t => "chunk_7__" + t, _ => new HashSet<string> { "" });
        var sequence = 0;
        for (var round = 0; round < 10; round++)
        {
            // Drawn before the task starts, so Random is used by the test's thread only; it is not
            // thread-safe.
            var killAfter = TimeSpan.FromMilliseconds(random.Next(20, 300));
            var killer = Task.Run(async () =>
            {
                await Task.Delay(killAfter);
                server!.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            });
            var failed = false;
            // Ends only after a save has failed with the kill already complete. A failure seen
            // while the process is still dying leaves failed at false, so one more save is tried.
            while (!killer.IsCompleted || !failed)
            {
                foreach (var tag in tags.OrderBy(_ => random.Next()).Take(random.Next(1, 5)))
                {
                    var key = "chunk_7__" + tag;
                    // The running number makes each value unique, so a stored value can be traced
                    // to one write. The padding of 10 to 19999 characters varies the size of the
                    // requests.
                    var value = $"{{\"n\":{++sequence},\"pad\":\"{new string('x', random.Next(10, 20000))}\"}}";
                    provider.SetString(key, value);
                    possible[key].Add(value);
                }
                var result = c.Save(provider);
                if (result.IsSuccess)
                {
                    // An acknowledged save fixes each entry at its present value. After a failed
                    // one the sets keep growing, because the server may have applied any of the
                    // values sent or none.
                    foreach (var key in possible.Keys)
                        possible[key] = [provider.GetString(key)!];
                }
                else
                {
                    Assert.Equal(PlayFabDataOperationErrorCode.PlayFabRequestError, result.ErrorCode);
                    failed = killer.IsCompleted;
                }
            }
            Assert.True(killer.IsCompletedSuccessfully, killer.Exception?.ToString());
            Start();

            var stored = Cloud(c, tags);
            // An entry missing in the cloud is compared as the empty string, the value each set
            // starts with.
            foreach (var (key, values) in possible)
                Assert.True(values.Contains(stored.GetValueOrDefault(key, "")), $"Round {round}: '{key}' holds a value that was never sent after its last acknowledged one.");
            Assert.True(SaveUntilAnswered(c, provider).IsSuccess);
            stored = Cloud(c, tags);
            foreach (var key in possible.Keys)
                Assert.Equal(provider.GetString(key), stored.GetValueOrDefault(key, ""));
            foreach (var key in possible.Keys)
                possible[key] = [provider.GetString(key)!];
        }
    }

    [Fact]
    public void An_entity_file_save_cut_between_its_upload_and_its_finalize_leaves_the_previous_file_served()
    {
        Start();
        using var c = new CloudFixture(Address, recorder: recorder);
        var provider = c.Provider<PlayFabDataProvider>();
        provider.SetString("k", "previous");
        Assert.True(c.Save(provider).IsSuccess);
        // The kill comes after the content was uploaded and before it is finalized. Returning null
        // then lets the finalize request go on to a server that is gone, so the save fails.
        recorder.InterceptAsync = async r =>
        {
            if (r.Path != "/File/FinalizeFileUploads")
                return null;
            server!.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            return null;
        };
        provider.SetString("k", "cut");
        Assert.False(c.Save(provider).IsSuccess);
        // Must be cleared before the restart, or the finalize of the last save would kill the new
        // server as well.
        recorder.InterceptAsync = null;
        Start();
        (bool Ok, string? Text)? served = null;
        // Repeats both when nothing was answered and when the answer was a failure, at most five
        // times.
        for (var attempt = 0; served is not { Ok: true } && attempt < 5; attempt++)
        {
            served = null;
            Core.GetService<PlayFabDataService>()!.GetSaveFileForProvider(provider, (ok, text) => served = (ok, text));
            c.F.Pump(() => served is not null, seconds: 30, what: "the file");
        }
        Assert.Equal((true, "{\"k\":\"previous\"}"), served);
        // The device still holds the change, so the next save sends it.
        Assert.True(Retry(c, () => c.Save(provider)).IsSuccess);
    }

    /// <summary>The decoded entries the cloud holds.</summary>
    private static Dictionary<string, string> Cloud(CloudFixture c, string[] tags)
    {
        var map = new Dictionary<string, string>();
        Dictionary<string, UserDataRecord>? data = null;
        for (var attempt = 0; data is null; attempt++)
        {
            PlayFabError? error = null;
            c.F.Client.GetUserData(new GetUserDataRequest(), r => data = r.Data, e => error = e);
            c.F.Pump(() => data is not null || error is not null, seconds: 30, what: "the user data");
            // Failures of attempts 0 to 4 are tried again; the sixth failure ends the test with
            // the server's error.
            Assert.True(data is not null || attempt < 5, error?.GenerateErrorReport());
        }
        foreach (var (key, record) in data)
        {
            // A stored value is wrapped in an envelope that says whether its content is
            // compressed, so it is unwrapped, and decompressed where needed, before it can equal
            // the provider's plain string.
            Assert.True(CloudSaveEnvelope.TryRead(record.Value, out _, out var compressed, out var content, out var why), why);
            if (compressed == true)
                Assert.True(CloudSaveEnvelope.TryDecompress(content!, out content, out why), why);
            map[key] = content!;
        }
        return map;
    }

    /// <summary>The first request after a restart may still meet a connection the killed server left behind.</summary>
    private static IDataOperationResult SaveUntilAnswered(CloudFixture c, PlayFabCloudDataProvider provider) => Retry(c, () => c.Save(provider));

    private static IDataOperationResult Retry(CloudFixture c, Func<IDataOperationResult> step)
    {
        var result = step();
        // Repeats only errors of the request itself, up to five more times. A different error is
        // returned at once, so a retry cannot hide it.
        for (var attempt = 0; !result.IsSuccess && result.ErrorCode == PlayFabDataOperationErrorCode.PlayFabRequestError && attempt < 5; attempt++)
            result = step();
        return result;
    }

    /// <summary>Starts the server on the same folder, at a port it binds itself, and waits for its own word that it
    /// listens: an answer on a port is no proof of which process gave it.</summary>
    private void Start()
    {
        // Port 0 lets the system choose a free port. The null entry keeps a HALVESSA_DATABASE
        // variable of the test's own environment from reaching the child process.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", "http://127.0.0.1:0", "--data", Path.Combine(folder, "data"), "--content", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["HALVESSA_DATABASE"] = null },
        };
        server?.Dispose();
        // The output events arrive on other threads while this one waits, hence a concurrent
        // queue. Its lines are shown if the server exits early.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        server = Process.Start(start)!;
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            output.Enqueue(line);
            if (Listening.Match(line) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value.TrimEnd('/') + "/"));
        };
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
                output.Enqueue(line);
        };
        // Reading starts after the handlers are attached, so no line is missed. Both streams are
        // read because a child blocks once a redirected pipe is full.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var exited = server.WaitForExitAsync();
        // Gives 0 when the server listens, 1 when it exited first and -1 after 60 seconds; the
        // assertion picks its message by this number.
        var done = Task.WaitAny([listening.Task, exited], TimeSpan.FromSeconds(60));
        Assert.True(done == 0, done < 0 ? "The server process did not say it listens within 60 s." : $"The server process exited during start-up: {string.Join(" | ", output)}");
        current = listening.Task.Result;
        // Set by the first start only, so Address stays the same through later restarts.
        first ??= current;
    }

    public void Dispose()
    {
        // The order matters: the process must be gone and this process's pooled SQLite connections
        // closed before the folder is deleted, since open files can block the deletion.
        if (server is { HasExited: false })
            server.Kill(entireProcessTree: true);
        server?.WaitForExit(10_000);
        server?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
