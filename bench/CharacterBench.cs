/*
 * Runs three character measurements in turn, then PodiumBench. Each of the three creates and
 * disposes its own engine and fills it through Place, so no scene objects carry over between them.
 * Skinning and memory run headless, while drawing needs a window and only prints a note if the
 * host cannot run. Skinning and drawing leave their first 30 frames out of the samples.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Halvessa;
using Runtime;
using Runtime.Animation;
using Runtime.Desktop;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Routines;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// Four dressed characters playing their idle: the CPU skinning of all their renderers per frame (bones
/// posed by the animators, every vertex baked), the drawing per frame in a window (scene drawing with the
/// skinned uploads; skipped without a display), and the managed memory after loading, dressing, destroying
/// and releasing them 50 times.
/// </summary>
public static class CharacterBench
{
    private const int Characters = 4;
    private const int Frames = 300;
    private const int Rounds = 50;
    private const string Controller = $"{ModelDemo.Models}/Character.controller";

    public static int Run(string[] args)
    {
        Skinning();
        Drawing();
        Memory();
        PodiumBench.Run();
        return 0;
    }

    /// <summary>
    /// The process id keeps the data of benches running at the same time apart; engines within one
    /// run share the folder.
    /// </summary>
    private static Engine NewEngine(bool headless = true) => new(new EngineOptions
    {
        Headless = headless,
        PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-bench", "characters-" + Environment.ProcessId),
    });

    /// <summary>
    /// Every character uses the same controller, and a controller that does not load stops the
    /// bench with an exception.
    /// </summary>
    private static List<GameObject> Place(Engine engine)
    {
        var controller = engine.Content.LoadAsset<AnimatorController>(Controller) ?? throw new InvalidOperationException($"{Controller} did not load.");
        var list = new List<GameObject>();
        for (var i = 0; i < Characters; i++)
        {
            var character = ModelDemo.Dressed(engine, $"Character {i}", 0, controller);
            // Centres the row on x = 0: four characters stand at -1.2, -0.4, 0.4 and 1.2.
            character.Transform.Position = new Vector3((i - 1.5f) * 0.8f, 0, 0);
            list.Add(character);
        }
        return list;
    }

    private static void Skinning()
    {
        using var engine = NewEngine();
        var renderers = Place(engine).SelectMany(c => c.GetComponentsInChildren<SkinnedMeshRenderer>()).ToList();
        // One pair of arrays per renderer, sized to its mesh and in the same order as the
        // renderers, so the loop below can pair them by index. Allocating them here keeps that
        // cost out of the samples.
        var buffers = renderers.Select(r => (new Vector3[r.SharedMesh!.VertexCount], new Vector3[r.SharedMesh.VertexCount])).ToList();
        var samples = new List<double>();
        for (var frame = 0; frame < Frames + 30; frame++)
        {
            engine.Frame(1f / 60f);
            // The clock starts after the engine frame, so a sample covers the BakeInto calls
            // alone.
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < renderers.Count; i++)
                renderers[i].BakeInto(buffers[i].Item1, buffers[i].Item2);
            if (frame >= 30)
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var vertices = renderers.Sum(r => r.SharedMesh!.VertexCount);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"characters: skinning {Characters} dressed characters ({renderers.Count} renderers, {vertices} vertices) per frame: median {Figures.Median(samples):F3} ms (p95 {Figures.Percentile(samples, 0.95):F3})"));
    }

    private static void Drawing()
    {
        using var engine = NewEngine(headless: false);
        Place(engine);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1.1f, 4.5f);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.LookAt(new Vector3(-0.3f, -1, -0.6f));
        var samples = new List<double>();
        // Shared between the layout hook, which writes it each frame, and the Measure routine,
        // which reads it at the end of that frame.
        long before = 0;
        var frames = 0;
        // From the end of the layout pass (just before the scene is drawn) to the end of the frame.
        engine.Hooks.AddLayout(() => before = Stopwatch.GetTimestamp());
        camera.StartRoutine(Measure());
        IEnumerator<object?> Measure()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                // The counter is compared before it is raised, so values 0 to 29 are skipped and
                // the 31st frame gives the first sample.
                if (frames++ >= 30)
                    samples.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            }
        }
        var output = new StringWriter();
        // The host gets 30 extra frames to make up for the skipped ones. Its output is collected
        // in a writer so that the reason for a failure can go into the skip message.
        var exit = new DesktopHost().Run(engine, new HostOptions { Frames = Frames + 30, Output = output, Title = "Characters bench" });
        if (exit != HostExitCode.Ok)
        {
            // Returning here lets Run go on to the memory figures, and the exit code stays 0.
            Console.WriteLine($"characters: drawing skipped: {output.ToString().Trim()}");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"characters: drawing {Characters} dressed characters per frame: median {Figures.Median(samples):F3} ms (p95 {Figures.Percentile(samples, 0.95):F3})"));
    }

    private static void Memory()
    {
        using var engine = NewEngine();
        // Taken after the engine exists but before any character is loaded, so the engine itself
        // is part of the baseline.
        var baseline = Settled();
        long first = 0;
        for (var round = 1; round <= Rounds; round++)
        {
            foreach (var character in Place(engine))
                GameObject.Destroy(character);
            engine.Frame(1f / 60f);
            // Releasing comes after the destruction and a further frame, since only assets no
            // longer in use are to go.
            engine.Content.ReleaseUnusedAssets();
            // The reading after one round separates what a first load leaves behind from growth: a
            // final figure well above it means that memory builds up with each round.
            if (round == 1)
                first = Settled();
        }
        var last = Settled();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"characters: memory after loading and releasing {Characters} characters {Rounds} times: {last / 1048576.0:F1} MiB (after once {first / 1048576.0:F1} MiB, before {baseline / 1048576.0:F1} MiB), {engine.Content.CachedAssetCount} assets cached"));
    }

    /// <summary>
    /// The first collection finds objects with finalizers, the wait lets those finalizers run, and
    /// the second collection can then reclaim the objects. Without this the reading would include
    /// garbage not yet collected.
    /// </summary>
    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
