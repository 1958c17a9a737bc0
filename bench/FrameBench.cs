using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Runtime;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The headless cost of one frame with 1,000 objects, each with an update callback and a routine that resumes every
/// frame: the engine's own overhead before any game code, against the same game code called in a plain loop.
/// </summary>
public static class FrameBench
{
    private const int Objects = 1_000;
    private const int MeasuredFrames = 2_000;
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var spinners = new List<Spinner>(Objects);
        for (var i = 0; i < Objects; i++)
            spinners.Add(new GameObject($"Object {i}").AddComponent<Spinner>());
        // The reference: each object's update and one step of its own routine, called directly.
        var routines = spinners.Select(s => s.NewCount()).ToList();
        void Direct()
        {
            for (var i = 0; i < spinners.Count; i++)
            {
                spinners[i].Turn(Delta);
                routines[i].MoveNext();
            }
        }
        Figures.WarmUp(() => engine.Frame(Delta), minimumRuns: 300);
        Figures.WarmUp(Direct, minimumRuns: 300);

        // Frame and reference take turns, so a moment of load on this shared machine slows both alike.
        var samples = new List<double>(MeasuredFrames);
        var direct = new List<double>(MeasuredFrames);
        long allocated = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Frame(Delta);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            start = Stopwatch.GetTimestamp();
            Direct();
            direct.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }

        var running = engine.Routines.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: {Objects} objects, {running} routines, {MeasuredFrames} frames after warm-up: median {Figures.Median(samples):F1} us, p95 {Figures.Percentile(samples, 0.95):F1} us per frame, allocated {allocated / (double)MeasuredFrames:F0} bytes per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reference: the same updates and routine steps in a plain loop: median {Figures.Median(direct):F1} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {Figures.Median(samples) / Figures.Median(direct):F2}"));
        engine.Dispose();
        EmptyFrame();
        LightmapFrameBench.Run();
        return running == Objects ? 0 : 1;
    }

    // The frame's fixed part: the same engine with no objects, what the ratio above carries whatever the scene.
    private static void EmptyFrame()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        Figures.WarmUp(() => engine.Frame(Delta), minimumRuns: 300);
        var samples = new List<double>(MeasuredFrames);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(Delta);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty frame (no objects): median {Figures.Median(samples):F2} us"));
    }

    private sealed class Spinner : Component
    {
        private float angle;
        private int steps;

        protected internal override void Awake() => StartRoutine(NewCount());

        protected internal override void Update() => Turn(Engine.Time.DeltaTime);

        public void Turn(float delta)
        {
            angle += 90f * delta;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle);
        }

        public IEnumerator NewCount() => Count();

        private IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
