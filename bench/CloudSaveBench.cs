/*
 * Times whole-container saves and loads through cloud providers against a server embedded in this
 * process, all inside one temporary folder. Run starts the server, the engine and the framework,
 * logs in, and calls Measure once for each provider case. Measure changes a few counters, saves
 * through one container, logs in again and reads back through a second one, checking what it got.
 * Requests complete through callbacks or tasks, so each wait goes through Pump, which runs engine
 * frames until the answer is there. Teardown runs in reverse: framework, engine, server, then the
 * folder.
 */
using System.Diagnostics;
using System.Globalization;
using Runtime;
using Server;
using Veltrane;
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.PlayFab;
using Veltrane.Serialization.Json;
using Vendors.PlayFab;

namespace Bench;

/// <summary>
/// A 5 MB container of generated property records saved to and loaded from the local backend through three cloud
/// providers: the entity file, the compressed "CombinedData" (or its refusal past 1,100,000 characters) and the
/// tag-split provider over 20 tags, with the characters each stores, and a tag-split save that changes one tag.
/// Every save includes its device copy.
/// </summary>
public static class CloudSaveBench
{
    private const int Runs = 10;
    private const int PropertiesCount = 10_000;
    private const int Tags = 20;
    private const string Formatter = "Veltrane.Data.StringContainerToDictionaryProviderNoChunkFormatter";
    private const string Serializer = "Veltrane.Data.Serialization.JsonDataSerializer";

    public static int Run(string[] args)
    {
        var root = Directory.CreateTempSubdirectory("halvessa-bench-cloudsave-").FullName;
        var server = new EmbeddedServer(new EmbeddedServerOptions { DataDirectory = Path.Combine(root, "server"), ContentDirectory = Path.Combine(root, "content") });
        Directory.CreateDirectory(Path.Combine(root, "content", "title-data"));
        try
        {
            var address = server.StartAsync().GetAwaiter().GetResult();
            using var engine = new Engine(new EngineOptions { PersistentDataRoot = Path.Combine(root, "device"), Clock = TimeProvider.System });
            EngineBinding.UseEngine(engine);
            Tarvik.Backend.BackendTypes.Register(engine);
            Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(Configuration(address), 0, out _)));
            Core.CoreInitializer.ServiceTypes = () => [typeof(ICallbackHostService), typeof(IDataService), typeof(PlayFabClientHost), typeof(PlayFabLoginService), typeof(PlayFabDataService)];
            // Stays null until the framework calls back, which lets the wait below tell "no answer
            // yet" from "answered with a failure".
            bool? started = null;
            Core.Initialize(ok => started = ok);
            Pump(engine, () => started is not null);
            if (started != true)
            {
                Console.Error.WriteLine("cloudsave: the framework did not start");
                return 1;
            }
            try
            {
                LogIn(engine);
                // The single | does not short-circuit, so a failing provider does not stop the
                // later ones from being measured. The last two cases use the same provider type,
                // and so the same data identifier.
                var failed = Measure<PlayFabDataProvider>(engine, "entity file", allTags: true)
                    | Measure<PlayerDataPlayFabCompressedDataProvider>(engine, "compressed CombinedData", allTags: true)
                    | Measure<PlayerDataPlayFabTagsCompressedDataProvider>(engine, $"tag-split over {Tags} tags", allTags: true)
                    | Measure<PlayerDataPlayFabTagsCompressedDataProvider>(engine, "tag-split, one tag changed", allTags: false);
                return failed ? 1 : 0;
            }
            finally
            {
                Core.Deinitialize();
            }
        }
        finally
        {
            // The server has to stop and the pooled SQLite connections have to close before the
            // folder is deleted, since an open database file can make the deletion fail.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Saves and loads the profile <see cref="Runs"/> times after a warm-up; true when something failed.</summary>
    private static bool Measure<T>(Engine engine, string name, bool allTags)
        where T : PlayFabCloudDataProvider, new()
    {
        var records = Profile();
        var save = new List<double>();
        var load = new List<double>();
        var run = 0;
        string? failure = null;
        var identifier = typeof(T).Name;
        void Once(bool measured)
        {
            // Grows by one on each call, warm-up included, so the counters get values not yet used
            // in this measurement: in run 3, "c0" becomes 300 and, when all tags change, "c4"
            // becomes 304.
            run++;
            // One property of every tag changes (all tags travel), or one property of the first tag only.
            for (var t = 0; t < (allTags ? Tags : 1); t++)
                records["c" + t.ToString(CultureInfo.InvariantCulture)].Property!.Value = (long)(run * 100 + t);
            var writer = Open<T>(engine, identifier, out var opened);
            if (writer is null)
            {
                failure = opened;
                return;
            }
            IDataOperationResult? saved = null;
            // The clock starts after the container is open, so the save figure covers SaveAll and
            // the wait for its answer but not the opening. The load figure below does include
            // opening its container.
            var start = Stopwatch.GetTimestamp();
            writer.SaveAll(records, forceSynchronousSerialization: true, r => saved = r);
            Pump(engine, () => saved is not null);
            var saving = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            writer.Deinitialize();
            if (saved is not { IsSuccess: true })
            {
                failure = $"save: {saved}";
                return;
            }
            // The new login falls between the two timings: the clock is restarted only after it
            // returns.
            LogIn(engine);
            start = Stopwatch.GetTimestamp();
            var reader = Open<T>(engine, identifier, out opened);
            // The checks run from left to right, so nothing is read from a container that did not
            // open. Equals compares boxed values, so "c0" has to come back as a long; an int with
            // the same number would count as a difference.
            var ok = reader is not null && reader.TryLoadAll(out var loaded) && loaded.Count == records.Count && Equals(loaded["c0"].Property!.Value, (long)(run * 100));
            var loading = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            reader?.Deinitialize();
            if (!ok)
            {
                // The error text is null when the container opened, so the fallback text covers
                // both a load that returned false and records that did not match.
                failure = $"load: {opened ?? "the records read back differ"}";
                return;
            }
            if (measured)
            {
                save.Add(saving);
                load.Add(loading);
            }
        }
        // One run goes ahead of the warm-up so that a provider that cannot store this profile is
        // found at once, instead of being repeated by the warm-up.
        Once(measured: false);
        if (failure is null)
            Figures.WarmUp(() => Once(measured: false), minimumRuns: 2);
        for (var i = 0; i < Runs && failure is null; i++)
            Once(measured: true);
        if (failure is not null)
        {
            // A refusal is recognised by this piece of the error text and is an accepted outcome:
            // it is printed, but the method returns false and the exit code stays 0. Rewording
            // that message in the provider would turn the refusal into a failure here.
            var refused = failure.Contains("that can be read back", StringComparison.Ordinal);
            Console.WriteLine($"cloudsave {name}: {(refused ? "refused" : "FAILED")}: {failure}");
            return !refused;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cloudsave {name}: {PropertiesCount} properties ({Runs} runs): save median {Figures.Median(save):F0} ms (p95 {Figures.Percentile(save, 0.95):F0}), ")
            + string.Create(CultureInfo.InvariantCulture, $"load median {Figures.Median(load):F0} ms (p95 {Figures.Percentile(load, 0.95):F0}); {StoredCharacters(engine, identifier):N0} characters stored"));
        return false;
    }

    /// <summary>
    /// Builds a new container over a new provider and pumps frames until it has initialized. On
    /// success the container is returned and the error is null; on failure it is the other way
    /// round.
    /// </summary>
    private static StringSerializedDataContainer? Open<T>(Engine engine, string identifier, out string? error)
        where T : PlayFabCloudDataProvider, new()
    {
        var container = new StringSerializedDataContainer();
        container.SetupProvider(new T { DataIdentifier = identifier, ProfileIdentifier = "" }, Formatter, Serializer);
        IDataOperationResult? result = null;
        container.Initialize(r => result = r);
        Pump(engine, () => result is not null);
        error = result!.IsSuccess ? null : result.ToString();
        return result.IsSuccess ? container : null;
    }

    /// <summary>The characters the provider keeps in the account: its user-data keys or its entity file.</summary>
    private static long StoredCharacters(Engine engine, string identifier)
    {
        // The whole-container providers keep their text under "CombinedData", whatever the container.
        var combined = identifier == nameof(PlayerDataPlayFabCompressedDataProvider);
        // Decides whether a key or file name belongs to the measured provider: by the
        // "CombinedData" prefix for the compressed one, by containing the provider's type name for
        // the others.
        bool Mine(string key, string identifier) => combined ? key.StartsWith("CombinedData", StringComparison.Ordinal) : key.Contains(identifier, StringComparison.Ordinal);
        var client = Core.GetService<PlayFabClientHost>()!.Client!;
        long total = 0;
        var done = false;
        // User data and entity files are both queried and added up, whichever of them the provider
        // uses. A request that fails also sets the flag, so it ends the wait and adds nothing to
        // the total.
        client.GetUserData(new GetUserDataRequest(), r =>
        {
            total += r.Data.Where(p => Mine(p.Key, identifier)).Sum(p => (long)p.Value.Value.Length);
            done = true;
        }, _ => done = true);
        Pump(engine, () => done);
        // The flag is shared by both requests and has to be cleared before the second, or the
        // second wait would return at once.
        done = false;
        var entity = Core.GetService<PlayFabLoginService>()!.EntityKey;
        client.GetFiles(new GetFilesRequest { Entity = entity }, r =>
        {
            total += r.Metadata.Values.Where(f => Mine(f.FileName, identifier)).Sum(f => (long)f.Size);
            done = true;
        }, _ => done = true);
        Pump(engine, () => done);
        return total;
    }

    private static void LogIn(Engine engine)
    {
        var task = Core.GetService<PlayFabLoginService>()!.LogInAsync("DeviceId");
        Pump(engine, () => task.IsCompleted);
        // Pump returns only when the task has completed, so reading Result does not block here.
        if (!task.Result.IsSuccessful)
            throw new InvalidOperationException("cloudsave: the login failed: " + task.Result.ErrorMessage);
    }

    private static void Pump(Engine engine, Func<bool> done)
    {
        // Stopwatch ticks per second times 120, which puts the limit at 120 seconds from now.
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 120;
        while (!done())
        {
            if (Stopwatch.GetTimestamp() > deadline)
                throw new TimeoutException("cloudsave: no answer within 120 s");
            // Frames run with a time step of zero, so waiting does not move the engine's time
            // forward by a frame's length.
            engine.Frame(0f);
            // The second check skips the sleep when this frame brought the answer, which would
            // otherwise add a millisecond or more to the timings.
            if (!done())
                Thread.Sleep(1);
        }
    }

    /// <summary>About 5 MB of records: counters, texts, amounts, dates and lists over 20 tags.</summary>
    private static Dictionary<string, PropertyData> Profile()
    {
        var records = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        // The fixed seed gives each measurement the same profile.
        var random = new Random(5);
        var date = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < PropertiesCount; i++)
        {
            ISmartProperty cell = (i % 5) switch
            {
                0 => new SmartProperty<long>(i),
                1 => new SmartProperty<string>(string.Concat(Enumerable.Range(0, 100).Select(_ => random.Next(100000).ToString("x5", CultureInfo.InvariantCulture))) + i),
                2 => new SmartProperty<double>(random.NextDouble()),
                3 => new SmartProperty<DateTime>(date.AddMinutes(random.Next(1_000_000))),
                _ => new SmartProperty<List<int>>(Enumerable.Range(0, 60).Select(_ => random.Next(1000)).ToList()),
            };
            // Property 45 goes to "t5" and property 40 to the empty tag. As 20 is a multiple of 5,
            // a tag gets only one kind of value from this loop: "t1", "t6", "t11" and "t16" hold
            // the texts.
            var tag = i % Tags == 0 ? "" : "t" + (i % Tags).ToString(CultureInfo.InvariantCulture);
            records["p" + i.ToString(CultureInfo.InvariantCulture)] = new PropertyData("p" + i, cell, "Cloud", tag, 0);
        }
        // One counter per tag: what a save changes.
        for (var t = 0; t < Tags; t++)
            records["c" + t.ToString(CultureInfo.InvariantCulture)] = new PropertyData("c" + t, new SmartProperty<long>(0), "Cloud", t == 0 ? "" : "t" + t.ToString(CultureInfo.InvariantCulture), 0);
        return records;
    }

    private static string Configuration(Uri address)
    {
        // Yields "", "t1" and so on up to "t19", the same names Profile gives its records. The two
        // have to be changed together.
        var tags = string.Join(",", Enumerable.Range(0, Tags).Select(t => t == 0 ? "\"\"" : $"\"t{t}\""));
        return $$"""
            {
              "PlayFabSettings": { "titleId": "HALV", "serverAddress": "{{address}}", "requestTimeoutSeconds": 60 },
              "BackendClientConfig": { "serverVersion": 1, "allowCompression": true },
              "playFabAuth": {
                "loginCombinedInfoRequestParam": { "GetUserAccountInfo": true, "GetUserData": true },
                "anonymousLoginControllerDefinition": { "key": "DeviceId", "type": "Veltrane.PlayFab.DeviceIdPlayFabLoginController", "loginToAuthenticationService": true }
              },
              "PlayerDataPlayFabTagsCompressedDataConfig": { "tags": [{{tags}}], "tagValueSizeLimit": 275000 }
            }
            """;
    }
}
