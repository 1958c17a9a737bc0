using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Runtime;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The headless cost of one frame with 1,000 objects, each with an update callback and a routine that
/// resumes every frame: the engine's own overhead before any game code.
/// </summary>
public static class FrameBench
{
    private const int Objects = 1_000;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 2_000;

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        for (var i = 0; i < Objects; i++)
            new GameObject($"Object {i}").AddComponent<Spinner>();
        engine.RunFrames(WarmUpFrames);

        var samples = new List<double>(MeasuredFrames);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }

        var routines = engine.Routines.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: {Objects} objects, {routines} routines, {MeasuredFrames} frames: median {Figures.Median(samples):F1} us, p95 {Figures.Percentile(samples, 0.95):F1} us per frame"));
        return routines == Objects ? 0 : 1;
    }

    private sealed class Spinner : Component
    {
        private float angle;
        private int steps;

        protected override void Awake() => StartRoutine(Count());

        protected override void Update()
        {
            angle += 90f * Engine.Time.DeltaTime;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle);
        }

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
