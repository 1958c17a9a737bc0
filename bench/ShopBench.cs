using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Content;
using UI.Windows;

namespace Bench;

/// <summary>
/// The shop page's frame: the shipped page with every block laid out, kept in a fling (a new throw of the scroll each
/// second, up and down in turn), against the same frames with the page hidden.
/// </summary>
public static class ShopBench
{
    private const int Frames = 600;

    public static int Run(string[] args)
    {
        using var engine = BenchEngine.Game("shop", seed: 55);
        var root = engine.Resources.Load<Template>("Windows/ShopWindow")!.Instantiate();
        var view = root.GetComponent<ShopWindow>()!.View!;
        view.Initialize();
        view.RebuildLayout();
        engine.RunFrames(5);
        var scroll = view.pageScroll!;
        var frame = 0;

        List<double> Measure()
        {
            void Step()
            {
                // A throw a second, alternately up and down, so the page is always moving.
                if (frame++ % 60 == 0)
                    scroll.Velocity = new Vector2(0f, (frame / 60) % 2 == 0 ? 4000f : -4000f);
                engine.Frame(1f / 60f);
            }

            Figures.WarmUp(Step, minimumRuns: 120);
            return Figures.Measure(Step, Frames).Samples;
        }

        var on = Measure();
        var blocks = view.Containers.Count(c => c.GameObject.ActiveSelf);
        root.SetActive(false);
        var off = Measure();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"shop: frame with the shop page up ({blocks} blocks laid out) in a fling, {Frames} frames headless");
        Console.WriteLine($"  shown:  median {Figures.Median(on).ToString("F1", c)} us, p95 {Figures.Percentile(on, 0.95).ToString("F1", c)} us");
        Console.WriteLine($"  hidden: median {Figures.Median(off).ToString("F1", c)} us, p95 {Figures.Percentile(off, 0.95).ToString("F1", c)} us");
        Console.WriteLine($"  ratio: {(Figures.Median(on) / Math.Max(0.001, Figures.Median(off))).ToString("F1", c)}");
        return 0;
    }
}
