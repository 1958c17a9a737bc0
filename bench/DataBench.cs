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
/// store, in the binary and the JSON serializer, and the cost of one property change in an aggressive container.
/// </summary>
public static class DataBench
{
    private const int PropertiesCount = 10_000;
    private const int Runs = 5;
    private const string Formatter = "Veltrane.Data.StringContainerToDictionaryProviderFormatter";

    public static int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "halvessa-bench", "data-" + Environment.ProcessId);
        try
        {
            using var engine = new Engine(new EngineOptions { PersistentDataRoot = root });
            EngineBinding.UseEngine(engine);
            var preferences = new BenchPreferences(engine.Preferences);
            foreach (var (name, serializer) in new[] { ("binary", DataContainerDefinitionNames.Binary), ("json", DataContainerDefinitionNames.Json) })
                if (!SaveAndLoad(name, serializer, preferences, engine))
                    return 1;
            return AggressiveChange(engine);
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    private static bool SaveAndLoad(string name, string serializer, BenchPreferences preferences, Engine engine)
    {
        var records = Profile();
        var save = new List<double>();
        var load = new List<double>();
        long textLength = 0;
        for (var run = 0; run < Runs + 1; run++)
        {
            records["p0"].Property!.Value = run;
            var container = Container(serializer);
            IDataOperationResult? saved = null;
            var start = Stopwatch.GetTimestamp();
            container.SaveAll(records, forceSynchronousSerialization: true, r => saved = r);
            var saving = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (saved is not { IsSuccess: true })
            {
                Console.Error.WriteLine($"data: {name} save failed: {saved}");
                return false;
            }
            textLength = engine.Preferences.Keys.Where(k => k.StartsWith("chunk_0_", StringComparison.Ordinal)).Sum(k => (long)engine.Preferences.GetString(k).Length);
            start = Stopwatch.GetTimestamp();
            engine.Preferences.Reload();
            var reader = Container(serializer);
            var ok = reader.TryLoadAll(out var loaded);
            var loading = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!ok || loaded.Count != PropertiesCount || (int)loaded["p0"].Property!.Value! != run)
            {
                Console.Error.WriteLine($"data: {name} load failed ({loaded.Count} properties read)");
                return false;
            }
            if (run > 0)
            {
                save.Add(saving);
                load.Add(loading);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"data {name}: {PropertiesCount} properties, {textLength / (1024.0 * 1024.0):F1} MB of text: save median {Figures.Median(save):F0} ms, load median {Figures.Median(load):F0} ms (serialize + preferences write / read + deserialize)"));
        return true;
    }

    /// <summary>Starts the framework over the binary profile just saved, with "Local" aggressive, and changes one property.</summary>
    private static int AggressiveChange(Engine engine)
    {
        var records = Profile();
        var writer = Container(DataContainerDefinitionNames.Binary);
        writer.SaveAll(records, true, null);
        var config = """
            {"data":{"dataContainers":[{"key":"Local","uniqueDataIdentifier":"0","savingMode":1,"serializeOnThread":true,"dataContainerDefinitionHistory":[
              {"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}}
            """;
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(config, 0, out _)));
        Core.CoreInitializer.ServiceTypes = () => [typeof(ICallbackHostService), typeof(IDataService)];
        Core.Initialize();
        try
        {
            var data = (Data)Core.Data!;
            var property = data.GetProperty("p0", 0, "Local")!;
            var times = new List<double>();
            for (var i = 0; i < Runs + 1; i++)
            {
                var start = Stopwatch.GetTimestamp();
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

    private static class DataContainerDefinitionNames
    {
        public const string Binary = "Veltrane.Data.Serialization.BinaryDataSerializer";
        public const string Json = "Veltrane.Data.Serialization.JsonDataSerializer";
    }

    private sealed class BenchPreferences(Runtime.Storage.Preferences preferences) : IPreferences
    {
        public bool HasKey(string key) => preferences.HasKey(key);

        public string GetString(string key, string defaultValue = "") => preferences.GetString(key, defaultValue);

        public void SetString(string key, string value) => preferences.SetString(key, value);

        public void DeleteKey(string key) => preferences.DeleteKey(key);

        public bool Save() => preferences.Save().Ok;
    }
}
