using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Bench;

/// <summary>
/// Parse and write of the framework's JSON reader and writer against System.Text.Json on the same text: a 5 MB
/// configuration-like document and the game's packed configuration. The like-for-like reference for a parse is
/// <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> (one pass, nothing built per value); a parse that
/// walks every node and reads every value is set against <see cref="JsonNode"/> doing the same.
/// </summary>
public static class JsonBench
{
    private const int TargetBytes = 5 << 20;
    private const int Runs = 21;

    public static int Run(string[] args)
    {
        var text = BuildConfigurationText(TargetBytes);
        var bytes = Encoding.UTF8.GetByteCount(text);
        Console.WriteLine($"json: configuration text of {Figures.Megabytes(bytes)} ({text.Length:N0} characters), {Runs} runs after warm-up each");

        var tree = JsonParser.ParseJsonToPropertyTree(text, 0, out _);
        var node = JsonNode.Parse(text)!;
        var ours = Measure(() => JsonParser.ParseJsonToPropertyTree(text, 0, out _));
        var document = Measure(() => JsonDocument.Parse(text));
        var oursWalked = Measure(() => Walk(JsonParser.ParseJsonToPropertyTree(text, 0, out _)));
        var documentWalked = Measure(() =>
        {
            using var parsed = JsonDocument.Parse(text);
            return Walk(parsed.RootElement);
        });
        var nodeWalked = Measure(() => Walk(JsonNode.Parse(text)!));
        var oursWrite = Measure(() => JsonParser.GetJsonFromPropertyTree(tree));
        var theirsWrite = Measure(() => node.ToJsonString());

        Report("parse  ours", bytes, ours);
        Report("parse  JsonDocument.Parse (reference)", bytes, document);
        Report("parse + walk every value  ours", bytes, oursWalked);
        Report("parse + walk every value  JsonDocument", bytes, documentWalked);
        Report("parse + walk every value  JsonNode", bytes, nodeWalked);
        Report("write  ours", bytes, oursWrite);
        Report("write  JsonNode.ToJsonString", bytes, theirsWrite);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per parse: ours {ours.Allocated / (double)bytes:F2} times the input's UTF-8 size ({ours.Allocated / (text.Length * 2.0):F2} times its size in memory)"));

        if (PackedConfiguration() is { } packed)
        {
            var small = Measure(() => JsonParser.ParseJsonToPropertyTree(packed, 0, out _), scale: 1000);
            var smallDocument = Measure(() => JsonDocument.Parse(packed), scale: 1000);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"packed configuration ({packed.Length} characters): ours {small.Median * 1000:F2} us, JsonDocument.Parse {smallDocument.Median * 1000:F2} us, ratio {small.Median / smallDocument.Median:F2}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {ours.Median / document.Median:F2}"));
        return 0;
    }

    private readonly record struct Timing(double Median, long Allocated);

    private static void Report(string what, int bytes, Timing timing) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-42} {timing.Median,8:F2} ms  {bytes / (1024.0 * 1024.0) / (timing.Median / 1000),7:F1} MB/s  allocated {Figures.Megabytes(timing.Allocated),9}"));

    /// <summary>The median of timed runs after the warm-up, in milliseconds, and the bytes one run allocates.
    /// <paramref name="scale"/> runs go into each sample when one run is too short to time alone.</summary>
    private static Timing Measure(Func<object> action, int scale = 1)
    {
        Figures.WarmUp(() => Dispose(action()));
        var samples = new List<double>(Runs);
        long allocated = 0;
        for (var i = 0; i < Runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var j = 0; j < scale; j++)
                Dispose(action());
            samples.Add(watch.Elapsed.TotalMilliseconds / scale);
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / scale;
        }
        return new Timing(Figures.Median(samples), allocated);
    }

    private static void Dispose(object result)
    {
        if (result is IDisposable disposable)
            disposable.Dispose();
        GC.KeepAlive(result);
    }

    /// <summary>Visits every subtree and reads every leaf's text; returns a count so nothing is left out.</summary>
    private static object Walk(PropertyTree tree)
    {
        long total = 0;
        void Visit(PropertyTree t)
        {
            foreach (var (_, leaf) in t.Properties)
                total += leaf.Value?.Length ?? 0;
            foreach (var (_, child) in t.PropertyTrees)
                Visit(child);
        }
        Visit(tree);
        return total;
    }

    private static object Walk(JsonElement root)
    {
        long total = 0;
        void Visit(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in e.EnumerateObject())
                        Visit(property.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        Visit(item);
                    break;
                case JsonValueKind.String:
                    total += e.GetString()!.Length;
                    break;
                default:
                    total += e.GetRawText().Length;
                    break;
            }
        }
        Visit(root);
        return total;
    }

    private static object Walk(JsonNode root)
    {
        long total = 0;
        void Visit(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    foreach (var (_, value) in o)
                        Visit(value);
                    break;
                case JsonArray a:
                    foreach (var item in a)
                        Visit(item);
                    break;
                case JsonValue v:
                    var element = v.GetValue<JsonElement>();
                    total += element.ValueKind == JsonValueKind.String ? element.GetString()!.Length : element.GetRawText().Length;
                    break;
            }
        }
        Visit(root);
        return total;
    }

    /// <summary>The game's packed configuration, found from the working folder up.</summary>
    private static string? PackedConfiguration()
    {
        for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder is not null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, "content", "Resources", "Core", "config.json");
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        return null;
    }

    /// <summary>A configuration-like document: nested nodes, arrays of records, numbers, flags and texts (some escaped).</summary>
    private static string BuildConfigurationText(int targetBytes)
    {
        var random = new Random(20261227);
        var builder = new StringBuilder(targetBytes + 4096);
        builder.Append('{');
        for (var node = 0; builder.Length < targetBytes; node++)
        {
            if (node > 0)
                builder.Append(',');
            builder.Append(CultureInfo.InvariantCulture, $"\"node{node}\":{{\"enabled\":{(node % 3 == 0 ? "false" : "true")},\"version\":{node},");
            builder.Append(CultureInfo.InvariantCulture, $"\"title\":\"Arena {node} \\\"Golden\\\" \\u00e9t\\u00e9\",\"weight\":{random.NextDouble() * 100:F4},");
            builder.Append("\"items\":[");
            for (var item = 0; item < 8; item++)
            {
                if (item > 0)
                    builder.Append(',');
                builder.Append(CultureInfo.InvariantCulture,
                    $"{{\"id\":\"item_{node}_{item}\",\"count\":{random.Next(1, 1000)},\"chance\":{random.NextDouble():F6},\"tags\":[\"shop\",\"daily\",\"tier{item}\"]}}");
            }
            builder.Append("],\"limits\":{\"min\":-12.5e-3,\"max\":1e6,\"note\":null}}");
        }
        builder.Append('}');
        return builder.ToString();
    }
}
