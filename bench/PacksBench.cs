/*
 * Measures how fast a content pack downloads over loopback and how fast the downloaded archive
 * mounts. Run writes 20 files of random bytes and a manifest into a temporary content folder, and
 * deletes the whole folder at the end. Measure starts a local server on that content, downloads
 * the pack's archive repeatedly, then loads and unloads the last download in an engine. Both loops
 * run twelve passes and drop the first two as warm-up.
 */
using System.Diagnostics;
using System.Globalization;
using Runtime;
using Runtime.Content.Packs;
using Runtime.Net;
using Server;

namespace Bench;

/// <summary>
/// A 20 MB pack: the time to read, verify and mount it (every file's size and SHA-256 checked), and the download
/// throughput of its archive from the local server over loopback.
/// </summary>
public static class PacksBench
{
    private const int Files = 20;
    private const int FileBytes = 1024 * 1024;
    private const int Runs = 10;

    public static int Run(string[] args)
    {
        // The process id keeps benches running side by side out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "halvessa-bench", "packs-" + Environment.ProcessId);
        var content = Path.Combine(root, "content");
        var packFolder = Path.Combine(content, "Packs", "bench-pack");
        Directory.CreateDirectory(Path.Combine(content, "server", "title-data"));
        // Random bytes hardly compress, so the archive stays close to the full 20 MB; the seed
        // makes them the same on every run.
        var random = new Random(24);
        for (var i = 0; i < Files; i++)
        {
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            var file = Path.Combine(packFolder, "Resources", "Bench", $"blob{i:00}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        // The id and version here must match the archive name requested in Measure,
        // bench-pack-1.zip.
        File.WriteAllText(Path.Combine(packFolder, "pack.json"), """{"id": "bench-pack", "version": 1, "keys": ["Bench"]}""");
        try
        {
            return Measure(root, content);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static int Measure(string root, string content)
    {
        var server = new EmbeddedServer(new EmbeddedServerOptions { DataDirectory = Path.Combine(root, "server-data"), ContentDirectory = Path.Combine(content, "server") });
        var address = server.StartAsync().GetAwaiter().GetResult();
        try
        {
            var archiveUri = new Uri(address, "Content/Packs/bench-pack-1.zip");
            var archive = Path.Combine(root, "bench-pack-1.zip");
            var throughput = new List<double>(Runs);
            for (var i = 0; i < Runs + 2; i++)
            {
                var transfer = new HttpFileTransfer();
                var done = new ManualResetEventSlim();
                TransferCompletion? end = null;
                // Subscribed before Start so that a quick completion is not missed. The result is
                // stored before the event is set, so the waiting thread finds it filled in.
                transfer.Completed += c =>
                {
                    end = c;
                    done.Set();
                };
                var start = Stopwatch.GetTimestamp();
                transfer.Start(archiveUri, archive, overwrite: true, TimeProvider.System);
                done.Wait();
                var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (end is not { Succeeded: true })
                    throw new InvalidOperationException($"The download failed: {end?.Message}");
                // An archive of 20 MB fetched in 0.1 seconds is recorded as 200 MB/s.
                if (i >= 2)
                    throughput.Add(new FileInfo(archive).Length / (1024.0 * 1024.0) / seconds);
            }

            using var engine = new Engine(new EngineOptions { ContentRoot = content, PersistentDataRoot = Path.Combine(root, "persistent") });
            var mount = new List<double>(Runs);
            for (var i = 0; i < Runs + 2; i++)
            {
                var start = Stopwatch.GetTimestamp();
                var load = engine.Packs.LoadFromFileAsync(archive);
                // Frames of zero length keep the engine running until the load ends, without
                // advancing game time.
                while (!load.IsDone)
                    engine.Frame(0f);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var pack = load.Pack ?? throw new InvalidOperationException("The bench pack did not load: " + load.Error);
                // Unloaded so that the next pass mounts the pack afresh; the time was taken before
                // this, so unloading is not counted.
                pack.Unload(unloadLoadedObjects: true);
                if (i >= 2)
                    mount.Add(ms);
            }
            var size = new FileInfo(archive).Length / (1024.0 * 1024.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pack of {size:F1} MB ({Files} files): verify and mount {Figures.Median(mount):F1} ms median, {Figures.Percentile(mount, 0.95):F1} ms p95"));
            // For a rate the slow end is the low end, so the 5th percentile is used here where the
            // mount time uses the 95th.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"download from the local server: {Figures.Median(throughput):F0} MB/s median, {Figures.Percentile(throughput, 0.05):F0} MB/s slowest 5%"));
            return 0;
        }
        finally
        {
            // The server has to stop before Run deletes the folder, because its data directory
            // lies inside it.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
