/*
 * Measures how long a generated JSON template takes to load and to instantiate. Run writes the
 * template into a folder of its own, builds an engine over it, and repeats unload, load,
 * instantiate and destroy, keeping the two middle times. BigTemplate produces the JSON, which
 * names Piece and its fields as text, so Piece has to be registered before the load and both have
 * to change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// Loading (parse and bind) and instantiating a template of 1,000 objects, each with a component of a few typed
/// fields and a reference, from a content folder written for the run.
/// </summary>
public static class ContentBench
{
    private const int Objects = 1_000;
    private const int Runs = 30;

    public static int Run(string[] args)
    {
        // The process id keeps two benches running at once out of each other's folder, which is
        // deleted at the end.
        var root = Path.Combine(Path.GetTempPath(), "halvessa-bench", "content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllText(Path.Combine(root, "Resources", "Big.json"), BigTemplate());
        try
        {
            var types = new TypeRegistry();
            types.Register(typeof(Piece));
            using var engine = new Engine(new EngineOptions { Types = types, ContentRoot = root, PersistentDataRoot = Path.Combine(root, "persistent") });
            var load = new List<double>(Runs);
            var instantiate = new List<double>(Runs);
            for (var i = 0; i < Runs + 3; i++)
            {
                // Unloading happens before the clock starts, so its cost is not part of the load
                // figure.
                engine.Resources.UnloadUnusedAssets();
                var start = Stopwatch.GetTimestamp();
                var template = engine.Resources.Load<Template>("Big") ?? throw new InvalidOperationException("The bench template did not load.");
                var loaded = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                var copy = template.Instantiate();
                var built = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The first three rounds are warm-up and are dropped, leaving 30 samples.
                if (i >= 3)
                {
                    load.Add(loaded);
                    instantiate.Add(built);
                }
                GameObject.Destroy(copy);
                engine.Frame(1f / 60f);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"content: template of {Objects} objects: load median {Figures.Median(load):F2} ms (p95 {Figures.Percentile(load, 0.95):F2}), instantiate median {Figures.Median(instantiate):F2} ms (p95 {Figures.Percentile(instantiate, 0.95):F2})"));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string BigTemplate()
    {
        var json = new StringBuilder();
        json.Append("{\"kind\":\"template\",\"root\":{\"id\":\"root\",\"name\":\"Big\",\"children\":[\n");
        // Starts at 1 because the root is the first of the 1,000 objects. Piece 41 stands at
        // [1,0,1], is turned by 41, has speed 20.5 and points to "o42"; the last, 999, points back
        // to "root".
        for (var i = 1; i < Objects; i++)
        {
            // The invariant culture keeps a decimal point in numbers such as 20.5; a decimal comma
            // would break the JSON.
            json.Append(CultureInfo.InvariantCulture,
                $"{{\"id\":\"o{i}\",\"name\":\"Piece {i}\",\"layer\":\"Level\",\"transform\":{{\"position\":[{i % 40},0,{i / 40}],\"rotation\":[0,{i % 360},0]}},");
            // The plus sign is how .NET names a nested type, here Piece inside ContentBench.
            json.Append(CultureInfo.InvariantCulture,
                $"\"components\":[{{\"type\":\"Bench.ContentBench+Piece\",\"fields\":{{\"speed\":{i * 0.5},\"axis\":[0,1,0],\"values\":[1,2,3],\"next\":{{\"$ref\":\"{(i + 1 < Objects ? $"o{i + 1}" : "root")}\"}}}}}}]}}");
            json.Append(i + 1 < Objects ? ",\n" : "\n");
        }
        json.Append("]}}");
        return json.ToString();
    }

    public sealed class Piece : Component
    {
        public float speed;
        public Vector3 axis;
        public List<int> values = new();
        public Transform? next;
    }
}
