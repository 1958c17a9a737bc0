/*
 * Measures saving and loading a large profile through the local preferences file, with a plain
 * durable file write as the yardstick. Run goes through four phases on one engine: binary, JSON, a
 * binary save whose text shifts, and a single property change with the framework running.
 * Containers made by Container share one data identifier, so a phase overwrites what the last one
 * stored, and a new reader finds what the writer has just saved. The final ratio divides the
 * binary save's median by the median of the durable writes.
 */
using System.Diagnostics;
using System.Globalization;
using Runtime;
using Veltrane;
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Bench;

/// <summary>
/// Save and load of a large profile: 10,000 properties (about 5 MB of container text) through the preferences
/// store, in the binary and the JSON serializer, and the cost of one property change in an aggressive container,
/// against the durable write of the same file.
/// </summary>
public static class DataBench
{
    private const int PropertiesCount = 10_000;
    private const int Runs = 15;
    private const string Formatter = "Veltrane.Data.StringContainerToDictionaryProviderFormatter";

    public static int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "halvessa-bench", "data-" + Environment.ProcessId);
        try
        {
            using var engine = new Engine(new EngineOptions { PersistentDataRoot = root });
            EngineBinding.UseEngine(engine);
            // The reference: writing, syncing and renaming the bytes each binary save just produced, right after it,
            // so both see the same disk and the same load.
            var reference = new List<double>();
            var binarySave = SaveAndLoad("binary", DataContainerDefinitionNames.Binary, engine, reference);
            // The || stops at the first failure, so JSON is not tried after a failed binary phase.
            // Only the binary phase is given the reference list.
            if (binarySave is null || SaveAndLoad("json", DataContainerDefinitionNames.Json, engine, null) is null)
                return 1;
            if (ShiftedSave(engine) != 0)
                return 1;
            var result = AggressiveChange(engine);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"reference: durable write of the binary save's {Figures.Megabytes(new FileInfo(engine.Preferences.FilePath).Length)} file (write, sync, rename), after each save: median {Figures.Median(reference):F1} ms (p95 {Figures.Percentile(reference, 0.95):F1})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {binarySave.Value / Figures.Median(reference):F2}"));
            return result;
        }
        finally
        {
            // The folder is not created here, so an early failure can leave nothing to delete.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The median save time of the profile, or null when a save or load failed.</summary>
    private static double? SaveAndLoad(string name, string serializer, Engine engine, List<double>? reference)
    {
        var records = Profile();
        var save = new List<double>();
        var load = new List<double>();
        var saveBytes = new List<double>();
        var loadBytes = new List<double>();
        long textLength = 0;
        var failed = false;
        var run = 0;
        // One container saves every time, as the game's container of a profile does for a whole session.
        var container = Container(serializer);
        // Does one save and one load and checks the result. Failures are reported through the
        // captured flag, and samples are added only after both halves have succeeded, so the four
        // lists stay equal in length.
        void Once(bool measured)
        {
            run++;
            // The run number doubles as the value of "p0", so the check after loading can tell
            // this save from an earlier one.
            records["p0"].Property!.Value = run;
            IDataOperationResult? saved = null;
            // The allocation counter is read before the clock starts and again after the elapsed
            // time is taken, so its own cost stays out of the timing. It counts allocations of the
            // whole process, not just this thread.
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            container.SaveAll(records, forceSynchronousSerialization: true, r => saved = r);
            var saving = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var savingBytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            // No frames are run here, so the callback has to arrive before SaveAll returns; a
            // result that is still null counts as a failed save.
            if (saved is not { IsSuccess: true })
            {
                Console.Error.WriteLine($"data: {name} save failed: {saved}");
                failed = true;
                return;
            }
            // The reference goes to a file beside the preferences file under another name, so the
            // saved data is left as it was for the load that follows.
            if (measured && reference is not null)
                reference.Add(DurableWrite(File.ReadAllBytes(engine.Preferences.FilePath), engine.Preferences.FilePath + ".bench"));
            // Adds up the lengths of the stored chunk texts, outside both timings.
            textLength = engine.Preferences.Keys.Where(k => k.StartsWith("chunk_0_", StringComparison.Ordinal)).Sum(k => (long)engine.Preferences.GetString(k).Length);
            allocated = GC.GetTotalAllocatedBytes(precise: true);
            start = Stopwatch.GetTimestamp();
            // The reload is inside the timing, so a load covers reading the file again, setting up
            // a new container and deserializing.
            engine.Preferences.Reload();
            var reader = Container(serializer);
            var ok = reader.TryLoadAll(out var loaded);
            var loading = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var loadingBytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            // The cast unboxes, so the value has to come back as an int; a long holding the same
            // number would throw instead of comparing.
            if (!ok || loaded.Count != PropertiesCount || (int)loaded["p0"].Property!.Value! != run)
            {
                Console.Error.WriteLine($"data: {name} load failed ({loaded.Count} properties read)");
                failed = true;
                return;
            }
            if (!measured)
                return;
            save.Add(saving);
            load.Add(loading);
            saveBytes.Add(savingBytes);
            loadBytes.Add(loadingBytes);
        }
        // A failure during warm-up sets the flag, and the measured loop then does not run at all.
        Figures.WarmUp(() => Once(measured: false), minimumRuns: 3);
        for (var i = 0; i < Runs && !failed; i++)
            Once(measured: true);

        if (failed)
            return null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"data {name}: {PropertiesCount} properties, {Figures.Megabytes(textLength)} of text ({Runs} runs after warm-up): save median {Figures.Median(save):F1} ms (p95 {Figures.Percentile(save, 0.95):F1}), ")
            + string.Create(CultureInfo.InvariantCulture,
            $"load median {Figures.Median(load):F1} ms (p95 {Figures.Percentile(load, 0.95):F1}); allocated per save {Figures.Megabytes(Figures.Median(saveBytes))}, per load {Figures.Megabytes(Figures.Median(loadBytes))} ")
            + "(serialize + preferences write / read + deserialize)");
        return Figures.Median(save);
    }

    /// <summary>The binary save when a text early in the profile grows each time: every chunk after it changes, so
    /// none is the last save's (the figure above has one changed chunk, as a changed number gives).</summary>
    private static int ShiftedSave(Engine engine)
    {
        var records = Profile();
        var container = Container(DataContainerDefinitionNames.Binary);
        var save = new List<double>();
        var saveBytes = new List<double>();
        // The first three saves are warm-up and only the remaining 15 are kept.
        for (var i = 0; i < Runs + 3; i++)
        {
            var text = (string)records["p1"].Property!.Value!;
            // "p1" is the first text of the profile. It starts at 1,301 characters (1,300 and the
            // digit 1) and is one longer at each save, which moves all the text stored after it.
            records["p1"].Property!.Value = text + "q";
            IDataOperationResult? saved = null;
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            container.SaveAll(records, forceSynchronousSerialization: true, r => saved = r);
            var saving = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var savingBytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            if (saved is not { IsSuccess: true })
            {
                Console.Error.WriteLine($"data: binary save failed: {saved}");
                return 1;
            }
            if (i < 3)
                continue;
            save.Add(saving);
            saveBytes.Add(savingBytes);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"data binary, every chunk changed (a text near the start one longer each save): save median {Figures.Median(save):F1} ms (p95 {Figures.Percentile(save, 0.95):F1}); allocated per save {Figures.Megabytes(Figures.Median(saveBytes))}"));
        return 0;
    }

    /// <summary>Writes <paramref name="bytes"/> as a save does (to a temporary file, flushed to the disk, renamed over
    /// the target), so the save's figure can be read against what the disk alone costs; the time in milliseconds.</summary>
    private static double DurableWrite(byte[] bytes, string target)
    {
        // The temporary file is in the target's folder, so the move is a rename and not a copy to
        // another volume.
        var temp = target + ".tmp";
        var start = Stopwatch.GetTimestamp();
        // The block closes the stream before the move, because the file is opened without sharing
        // and must be closed to be renamed reliably.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            // Without flushToDisk the bytes could still be in the operating system's cache when
            // the clock stops.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Starts the framework over the binary profile just saved, with "Local" aggressive, and changes one property.</summary>
    private static int AggressiveChange(Engine engine)
    {
        var records = Profile();
        var writer = Container(DataContainerDefinitionNames.Binary);
        // The profile has to be stored before the framework starts, because the framework's own
        // container reads it from the same preferences.
        writer.SaveAll(records, true, null);
        // These values have to match the rest of the class: "Local" is the container name in
        // Profile's records, "0" the identifier used by Container, and the formatter the same type
        // as the constant.
        var config = """
            {"data":{"dataContainers":[{"key":"Local","uniqueDataIdentifier":"0","savingMode":1,"serializeOnThread":true,"dataContainerDefinitionHistory":[
              {"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}}
            """;
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(config, 0, out _)));
        Core.CoreInitializer.ServiceTypes = () => [typeof(ICallbackHostService), typeof(IDataService)];
        // Called without a callback, and Core.Data is read right after it, so the start has to be
        // complete when this returns. The configuration and the service list have to be set before
        // it.
        Core.Initialize();
        try
        {
            var data = (Data)Core.Data!;
            var property = data.GetProperty("p0", 0, "Local")!;
            var times = new List<double>();
            // Runs once more than is kept: the first change is dropped as warm-up.
            for (var i = 0; i < Runs + 1; i++)
            {
                var start = Stopwatch.GetTimestamp();
                // The values run from 1000 to 1015 while "p0" was stored as 0, so each assignment
                // is a real change. Only the setter is inside the timing, so the figure holds the
                // work done before it returns.
                property.Value = 1000 + i;
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i > 0)
                    times.Add(elapsed);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"data aggressive: one property change saves the whole {data.GetProperties("Local").Count}-property container: median {Figures.Median(times):F0} ms"));
            return 0;
        }
        finally
        {
            Core.Deinitialize();
        }
    }

    /// <summary>
    /// The provider has to be set before Initialize. The serializer is the only thing that differs
    /// between callers.
    /// </summary>
    private static StringSerializedDataContainer Container(string serializer)
    {
        var container = new StringSerializedDataContainer();
        container.SetupProvider(new PlayerPrefsDataProvider { DataIdentifier = "0", ProfileIdentifier = "" }, Formatter, serializer);
        container.Initialize(null);
        return container;
    }

    /// <summary>A mix of counters, texts, amounts, dates and lists, about 500 bytes per property.</summary>
    private static Dictionary<string, PropertyData> Profile()
    {
        var records = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        var text = new string('q', 1300);
        var date = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < PropertiesCount; i++)
        {
            ISmartProperty cell = (i % 5) switch
            {
                0 => new SmartProperty<int>(i),
                1 => new SmartProperty<string>(text + i.ToString(CultureInfo.InvariantCulture)),
                2 => new SmartProperty<double>(i / 3.0),
                3 => new SmartProperty<DateTime>(date.AddMinutes(i)),
                _ => new SmartProperty<List<int>>(Enumerable.Range(i, 60).ToList()),
            };
            records["p" + i.ToString(CultureInfo.InvariantCulture)] = new PropertyData("p" + i, cell, "Local", "", 0);
        }
        return records;
    }

    /// <summary>
    /// Type names handed over as text, so the compiler does not notice when a serializer is renamed
    /// or moved.
    /// </summary>
    private static class DataContainerDefinitionNames
    {
        public const string Binary = "Veltrane.Data.Serialization.BinaryDataSerializer";
        public const string Json = "Veltrane.Data.Serialization.JsonDataSerializer";
    }
}
