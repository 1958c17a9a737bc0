using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Debug;
using Game.Match;
using Raylib_cs;
using Runtime;
using Runtime.Desktop;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Routines;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The drawing cost of a level's frame with its baked lightmaps against the same level lit in real time only (every
/// renderer's lightmap index -1): the test course as the level preview shows it, in a 1280 x 720 window, the two
/// taken in turns of 60 frames. Each frame is timed from just before the scene is drawn until the GPU has finished it.
/// </summary>
public static class LightmapFrameBench
{
    private const int WarmUpFrames = 60;
    private const int Turn = 60;
    private const int Turns = 10;

    public static void Run()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 1280, ScreenHeight = 720, Seed = 1 });
        GameTypes.Register(engine);
        var preview = LevelPreview.Build(engine, "TestCourse");
        var baked = preview.Root.GetComponent<TemplateLightmapData>()!.m_RendererInfo.Select(i => (i.renderer!, i.renderer!.LightmapIndex)).ToList();
        var lit = new List<double>();
        var unlit = new List<double>();
        long start = 0;
        var frame = 0;
        engine.Hooks.AddLayout(() => start = Stopwatch.GetTimestamp());
        preview.Camera.StartRoutine(Measure());
        IEnumerator Measure()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                Finish();
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var lightmapped = frame / Turn % 2 == 0;
                if (frame >= WarmUpFrames)
                    (lightmapped ? lit : unlit).Add(elapsed);
                frame++;
                // The next turn draws the other way.
                var next = frame / Turn % 2 == 0;
                foreach (var (renderer, index) in baked)
                    renderer.LightmapIndex = next ? index : Renderer.NotLightmapped;
            }
        }
        var output = new StringWriter();
        var exit = new DesktopHost().Run(engine, new HostOptions { Frames = WarmUpFrames + Turn * Turns, Output = output, Title = "Lightmap bench" });
        if (exit != HostExitCode.Ok)
        {
            Console.WriteLine($"lightmaps: drawing skipped: {output.ToString().Trim()}");
            return;
        }
        var (withMaps, without) = (Figures.Median(lit), Figures.Median(unlit));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lightmaps: the test course ({baked.Count} lightmapped renderers) drawn at 1280 x 720: median {withMaps:F3} ms lightmapped (p95 {Figures.Percentile(lit, 0.95):F3}), {without:F3} ms lit in real time only (p95 {Figures.Percentile(unlit, 0.95):F3})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lightmaps: ratio lightmapped / real-time only: {withMaps / without:F2} (goal: at most 1.10)"));
    }

    /// <summary>Waits for the GPU: reading back one pixel needs everything drawn before it.</summary>
    private static unsafe void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        var pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
    }
}
