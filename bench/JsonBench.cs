using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Veltrane.Serialization.Json;

namespace Bench;

/// <summary>Parse and write throughput of the framework's JSON reader and writer against System.Text.Json on the same text.</summary>
public static class JsonBench
{
    private const int TargetBytes = 1 << 20;

    public static int Run(string[] args)
    {
        var text = BuildConfigurationText(TargetBytes);
        var megabytes = Encoding.UTF8.GetByteCount(text) / (1024.0 * 1024.0);
        Console.WriteLine($"json: configuration text of {megabytes:F2} MB");

        var tree = JsonParser.ParseJsonToPropertyTree(text, 0, out _);
        var node = JsonNode.Parse(text)!;
        var oursParse = Measure(() => JsonParser.ParseJsonToPropertyTree(text, 0, out _));
        var theirsParse = Measure(() => JsonNode.Parse(text)!);
        var oursWrite = Measure(() => JsonParser.GetJsonFromPropertyTree(tree));
        var theirsWrite = Measure(() => node.ToJsonString());

        Report("parse  ours", megabytes, oursParse);
        Report("parse  System.Text.Json JsonNode.Parse", megabytes, theirsParse);
        Report("write  ours", megabytes, oursWrite);
        Report("write  System.Text.Json ToJsonString", megabytes, theirsWrite);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {oursParse.TotalMilliseconds / theirsParse.TotalMilliseconds:F2}"));

        // Our reader builds the whole tree at once while JsonNode.Parse defers it, so collections of the growing tree
        // are a large share of our time; this line shows the parsers' own cost with collections held off.
        var oursQuiet = Measure(() => JsonParser.ParseJsonToPropertyTree(text, 0, out _), withoutCollections: true);
        var theirsQuiet = Measure(() => JsonNode.Parse(text)!, withoutCollections: true);
        if (oursQuiet > TimeSpan.Zero && theirsQuiet > TimeSpan.Zero)
        {
            Report("parse  ours, no collections", megabytes, oursQuiet);
            Report("parse  JsonNode.Parse, no collections", megabytes, theirsQuiet);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio without collections: {oursQuiet.TotalMilliseconds / theirsQuiet.TotalMilliseconds:F2}"));
        }
        return 0;
    }

    private static void Report(string what, double megabytes, TimeSpan median) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-42} {median.TotalMilliseconds,8:F2} ms  {megabytes / median.TotalSeconds,8:F1} MB/s"));

    /// <summary>The median of several timed runs after a warm-up.</summary>
    private static TimeSpan Measure(Func<object> action, bool withoutCollections = false)
    {
        for (var i = 0; i < 5; i++)
            GC.KeepAlive(action());
        var samples = new List<TimeSpan>();
        for (var i = 0; i < 21; i++)
        {
            if (withoutCollections)
            {
                GC.Collect();
                if (!GC.TryStartNoGCRegion(200L * 1024 * 1024))
                    return TimeSpan.Zero;
            }
            var watch = Stopwatch.StartNew();
            GC.KeepAlive(action());
            samples.Add(watch.Elapsed);
            if (withoutCollections && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
        }
        samples.Sort();
        return samples[samples.Count / 2];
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
