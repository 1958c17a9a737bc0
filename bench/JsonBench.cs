/*
 * Generates one large JSON text, then times how long the framework's parser and writer and
 * System.Text.Json take to parse, read and write it. Run builds the inputs once and hands each
 * operation as a delegate to MeasureInTurns, which warms all of them up before timing any and
 * returns one Timing per delegate, in argument order. The Read, ReadText and WalkObjects walks
 * fold what they visit into a single number, so a parse can be timed together with the use of its
 * result. Report prints one row per operation, and the ratios are worked out from the same Timing
 * values.
 */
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
/// <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> (one pass, nothing built per value), over the string
/// and over its UTF-8 bytes; a parse followed by a read of every value is set against JsonDocument doing the same,
/// and the ratio line is that figure.
/// </summary>
public static class JsonBench
{
    /// <summary>
    /// 5 &lt;&lt; 20 is 5,242,880. BuildConfigurationText compares it with a count of characters,
    /// which equals the UTF-8 size because the text it writes is pure ASCII.
    /// </summary>
    private const int TargetBytes = 5 << 20;
    /// <summary>
    /// With 21 samples the nearest-rank median is a real middle sample: Ceiling(0.5 * 21) - 1 = 10,
    /// with ten sorted samples on each side.
    /// </summary>
    private const int Runs = 21;

    public static int Run(string[] args)
    {
        var text = BuildConfigurationText(TargetBytes);
        var bytes = Encoding.UTF8.GetByteCount(text);
        Console.WriteLine($"json: configuration text of {Figures.Megabytes(bytes)} ({text.Length:N0} characters), {Runs} runs after warm-up each");

        // Encoded once, outside the timing, so the parse over bytes is spared the conversion from
        // UTF-16 that the parse over a string has to make.
        var utf8 = Encoding.UTF8.GetBytes(text);
        // This tree and the node below serve only the write figures. They are built ahead so that
        // those figures hold no parsing.
        var tree = JsonParser.ParseJsonToPropertyTree(text, 0, out _);
        var node = JsonNode.Parse(text)!;
        // Each figure that goes into a ratio is timed in turns with its reference, so a change in the machine's load
        // weighs on both alike.
        var parses = MeasureInTurns(
            () => JsonParser.ParseJsonToPropertyTree(text, 0, out _),
            () => JsonDocument.Parse(text),
            () => JsonDocument.Parse(utf8));
        // Results come back in the order the delegates were passed, so reordering the calls above
        // means reordering these indices too.
        var (ours, document, documentBytes) = (parses[0], parses[1], parses[2]);
        // Each run parses afresh, so no run can profit from anything an earlier walk left behind
        // in a tree.
        var reads = MeasureInTurns(
            () => Read(JsonParser.ParseJsonToPropertyTree(text, 0, out _).Members),
            () =>
            {
                // The walk has to finish before the document is disposed, since its elements read
                // from the document's memory. Only the boxed total leaves the lambda.
                using var parsed = JsonDocument.Parse(text);
                return Read(parsed.RootElement);
            });
        var (oursRead, documentRead) = (reads[0], reads[1]);
        var oursText = Measure(() => ReadText(JsonParser.ParseJsonToPropertyTree(text, 0, out _).Members));
        var documentText = Measure(() =>
        {
            using var parsed = JsonDocument.Parse(text);
            return ReadText(parsed.RootElement);
        });
        var oursObjects = Measure(() => WalkObjects(JsonParser.ParseJsonToPropertyTree(text, 0, out _)));
        // Maps the top-level object to a dictionary keyed "node0", "node1" and so on, with one
        // ConfigurationNode per entry.
        var oursRecords = Measure(() => Json.DeserializeFromString<Dictionary<string, ConfigurationNode>>(text)!);
        // JsonNode.Parse creates child nodes lazily, so the walk is what makes it build the tree.
        // Without it this row would show little more than the underlying document parse.
        var nodeWalked = Measure(() => ReadText(JsonNode.Parse(text)!));
        var oursWrite = Measure(() => JsonParser.GetJsonFromPropertyTree(tree));
        // Parses a new tree in every run, unlike the write row before it, which reuses one tree
        // throughout.
        var oursCopy = Measure(() => JsonParser.GetJsonFromPropertyTree(JsonParser.ParseJsonToPropertyTree(text, 0, out _)));
        var theirsWrite = Measure(() => node.ToJsonString());

        // Every row gets the input's UTF-8 size, the write rows included, so all MB/s figures
        // share one base and can be compared with each other.
        Report("parse  ours", bytes, ours);
        Report("parse  JsonDocument.Parse, the string", bytes, document);
        Report("parse  JsonDocument.Parse, UTF-8 bytes", bytes, documentBytes);
        Report("parse + read every value  ours", bytes, oursRead);
        Report("parse + read every value  JsonDocument", bytes, documentRead);
        Report("parse + every value's text  ours", bytes, oursText);
        Report("parse + every value's text  JsonDocument", bytes, documentText);
        Report("parse + every value's text  JsonNode", bytes, nodeWalked);
        Report("parse + every leaf and subtree object  ours", bytes, oursObjects);
        Report("parse + typed records  ours", bytes, oursRecords);
        Report("write  ours", bytes, oursWrite);
        Report("write  JsonNode.ToJsonString", bytes, theirsWrite);
        Report("parse + write  ours", bytes, oursCopy);
        // A ratio below 1 means the framework's parser took less time: 16 ms against 20 ms prints
        // 0.80.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"parse only: ours / JsonDocument over the string {ours.Median / document.Median:F2}, over UTF-8 bytes {ours.Median / documentBytes.Median:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"through the leaf objects: ours / JsonDocument's read of every value {oursObjects.Median / documentRead.Median:F2}, allocated {oursObjects.Allocated / (double)bytes:F2} times the input"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per parse + read: ours {oursRead.Allocated / (double)bytes:F2} times the input's UTF-8 size, JsonDocument {documentRead.Allocated / (double)bytes:F2}"));

        // The file is optional: when no parent folder holds it, this block is skipped and the
        // closing ratio line is still printed.
        if (PackedConfiguration() is { } packed)
        {
            // The text is small, so each sample spans 1000 runs. The medians are still
            // milliseconds for one run, hence the factor 1000 to microseconds when printed: 0.004
            // ms becomes 4.00 us.
            var smalls = MeasureInTurns(1000, () => JsonParser.ParseJsonToPropertyTree(packed, 0, out _), () => JsonDocument.Parse(packed));
            var (small, smallDocument) = (smalls[0], smalls[1]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"packed configuration ({packed.Length} characters): ours {small.Median * 1000:F2} us, JsonDocument.Parse {smallDocument.Median * 1000:F2} us, ratio {small.Median / smallDocument.Median:F2}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {oursRead.Median / documentRead.Median:F2}"));
        return 0;
    }

    /// <summary>
    /// Both values are for one run, whatever the scale: Median in milliseconds, Allocated in bytes.
    /// </summary>
    private readonly record struct Timing(double Median, long Allocated);

    /// <summary>
    /// Throughput is mebibytes divided by seconds: 5,242,880 bytes in a median of 20 ms is 5 / 0.02
    /// = 250.0 MB/s.
    /// </summary>
    private static void Report(string what, int bytes, Timing timing) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-42} {timing.Median,8:F2} ms  {bytes / (1024.0 * 1024.0) / (timing.Median / 1000),7:F1} MB/s  allocated {Figures.Megabytes(timing.Allocated),9}"));

    /// <summary>The median of timed runs after the warm-up, in milliseconds, and the bytes one run allocates.
    /// <paramref name="scale"/> runs go into each sample when one run is too short to time alone.</summary>
    private static Timing Measure(Func<object> action, int scale = 1) => MeasureInTurns(scale, action)[0];

    private static Timing[] MeasureInTurns(params Func<object>[] actions) => MeasureInTurns(1, actions);

    /// <summary>As <see cref="Measure"/> for each action, the timed runs taken in turns: one of each, then again.</summary>
    private static Timing[] MeasureInTurns(int scale, params Func<object>[] actions)
    {
        // All actions are warmed up before the first timed run, so none is still being recompiled
        // while another is timed. Warm-up results are disposed as well, which lets pooled buffers
        // circulate as they will later.
        foreach (var action in actions)
            Figures.WarmUp(() => Dispose(action()));
        // Given full capacity up front, because Add runs before the closing allocation reading and
        // a growing list would be charged to the action.
        var samples = actions.Select(_ => new List<double>(Runs)).ToArray();
        var allocated = new long[actions.Length];
        for (var i = 0; i < Runs; i++)
        {
            for (var a = 0; a < actions.Length; a++)
            {
                // Counts this thread's allocations only; whatever an action allocates on another
                // thread would not show.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                // Disposal sits inside the timed loop, so giving a document's buffers back is part
                // of its cost.
                for (var j = 0; j < scale; j++)
                    Dispose(actions[a]());
                samples[a].Add(watch.Elapsed.TotalMilliseconds / scale);
                // Overwritten every round, so the last round's figure is the one reported, while
                // time is a median. The division is integral and drops any remainder below one
                // byte per run.
                allocated[a] = (GC.GetAllocatedBytesForCurrentThread() - before) / scale;
            }
        }
        return samples.Select((list, a) => new Timing(Figures.Median(list), allocated[a])).ToArray();
    }

    /// <summary>
    /// JsonDocument rents its memory from a pool, and disposing it lets the next run reuse that
    /// memory; otherwise each parse would add fresh buffers to the allocation figure. Results that
    /// are not disposable, such as strings and trees, pass through, and KeepAlive counts as a use
    /// of them.
    /// </summary>
    private static void Dispose(object result)
    {
        if (result is IDisposable disposable)
            disposable.Dispose();
        GC.KeepAlive(result);
    }

    // Reading a value means taking it as what it is, as a configuration reader does: a string as a string, a number
    // as a number, a flag as a flag. Each walk returns a figure of what it read, so nothing is skipped.
    private static object Read(TreeMembers members)
    {
        // Numbers add their value, flags 1 or 0, strings their length. A null leaf matches no
        // branch and adds nothing.
        double total = 0;
        void Visit(TreeMembers level)
        {
            foreach (var member in level)
            {
                if (member.IsTree)
                    Visit(member.Members);
                else if (member.ObjectType == JsonObjectType.Number && member.TryGetDouble(out var number))
                    total += number;
                else if (member.ObjectType == JsonObjectType.Boolean && member.TryGetBoolean(out var flag))
                    total += flag ? 1 : 0;
                else if (member.ObjectType == JsonObjectType.String)
                    total += member.Value!.Length;
            }
        }
        Visit(members);
        return total;
    }

    /// <summary>
    /// Follows the same adding rules as the overload for TreeMembers, so both sides of the ratio do
    /// equal work. Change the two together.
    /// </summary>
    private static object Read(JsonElement root)
    {
        double total = 0;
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
                case JsonValueKind.Number:
                    total += e.GetDouble();
                    break;
                case JsonValueKind.True or JsonValueKind.False:
                    total += e.GetBoolean() ? 1 : 0;
                    break;
                case JsonValueKind.String:
                    // GetString decodes escapes and creates a new string: the title of node 7 is
                    // 32 characters in the JSON but 20 once decoded.
                    total += e.GetString()!.Length;
                    break;
            }
        }
        Visit(root);
        return total;
    }

    /// <summary>Every value's text as a string, as the leaves hold it.</summary>
    private static object ReadText(TreeMembers members)
    {
        long total = 0;
        void Visit(TreeMembers level)
        {
            foreach (var member in level)
            {
                // Descends into trees and adds the text length of leaves, with a null Value
                // counting as zero.
                if (member.IsTree)
                    Visit(member.Members);
                else
                    total += member.Value?.Length ?? 0;
            }
        }
        Visit(members);
        return total;
    }

    /// <summary>Every leaf and subtree object of the tree's maps, as code written before the members walk reads it.</summary>
    private static object WalkObjects(PropertyTree tree)
    {
        long total = 0;
        void Visit(PropertyTree t)
        {
            // Takes the leaves of this level first, then recurses into its subtrees. The keys are
            // ignored.
            foreach (var (_, leaf) in t.Properties)
                total += leaf.Value?.Length ?? 0;
            foreach (var (_, child) in t.PropertyTrees)
                Visit(child);
        }
        Visit(tree);
        return total;
    }

    private static object ReadText(JsonElement root)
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
                    // Numbers, flags and null have no string form to decode, so their JSON source
                    // text is taken: -12.5e-3 adds 8 and null adds 4.
                    total += e.GetRawText().Length;
                    break;
            }
        }
        Visit(root);
        return total;
    }

    private static object ReadText(JsonNode root)
    {
        long total = 0;
        // Nullable because a JSON null appears in an object or array as a C# null. It matches no
        // case and adds nothing.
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
                    // Works because these nodes come from JsonNode.Parse, which backs its values
                    // with JsonElement; a value created from a .NET number or string would not
                    // convert.
                    var element = v.GetValue<JsonElement>();
                    total += element.ValueKind == JsonValueKind.String ? element.GetString()!.Length : element.GetRawText().Length;
                    break;
            }
        }
        Visit(root);
        return total;
    }

    // The bench document's nodes as a configuration reader maps them (public fields, as the game's records).
#pragma warning disable CS0649 // set by the mapper through reflection
    private sealed class ConfigurationNode
    {
        /// <summary>
        /// The field names in these three classes repeat the keys BuildConfigurationText writes, so
        /// a key renamed there has to be renamed here.
        /// </summary>
        public bool enabled;
        public int version;
        public string? title;
        public double weight;
        public List<ConfigurationItem>? items;
        public ConfigurationLimits? limits;
    }

    private sealed class ConfigurationItem
    {
        public string? id;
        public int count;
        public double chance;
        public string[]? tags;
    }

    private sealed class ConfigurationLimits
    {
        public double min;
        public double max;
        public string? note;
    }
#pragma warning restore CS0649

    /// <summary>The game's packed configuration, found from the working folder up.</summary>
    private static string? PackedConfiguration()
    {
        // Parent is null above the root folder, which ends the search. The nearest match wins.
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
        // The fixed seed makes the values repeat from run to run. Adding, removing or reordering a
        // draw below changes the numbers that follow it.
        var random = new Random(20261227);
        // The spare 4096 characters leave room for the last node, which may start just below the
        // target and run past it.
        var builder = new StringBuilder(targetBytes + 4096);
        builder.Append('{');
        // The size is checked only between nodes, so the text always ends with a complete node, a
        // little over the target.
        for (var node = 0; builder.Length < targetBytes; node++)
        {
            if (node > 0)
                builder.Append(',');
            // Flags are false for nodes 0, 3, 6 and so on, and true for the others.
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
            // Adds the rarer forms: a negative number with an exponent (-0.0125), a positive
            // exponent (1,000,000) and a null.
            builder.Append("],\"limits\":{\"min\":-12.5e-3,\"max\":1e6,\"note\":null}}");
        }
        builder.Append('}');
        return builder.ToString();
    }
}
