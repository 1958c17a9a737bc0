using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;
using UI.Widgets;

namespace Bench;

/// <summary>
/// The currency fly-in: the cost of the frame that starts a 20-icon burst from the shipped canvas (the sequence built,
/// icons taken from the filled pool, the first frame of every tween), and the bytes allocated in that frame.
/// </summary>
public static class FlyInBench
{
    private const int Bursts = 300;
    private const int Icons = 20;

    public static int Run(string[] args)
    {
        using var engine = BenchEngine.Game("flyin");
        var canvas = engine.Resources.Load<Template>(ParticlesCanvas.ResourcePath)!.Instantiate().GetComponent<ParticlesCanvas>()!;
        canvas.Initialize();
        engine.RunFrames(10);
        var coins = canvas.SoftCurrency!;
        coins.amountRanges = [new Vector2(0, 1_000_000)];
        coins.particlestRanges = [new Vector2(Icons, Icons)];
        var target = new GameObject("Counter").Transform;
        target.Position = new Vector3(1200f, 680f, 0f);

        void Burst(List<double>? micros, List<long>? bytes)
        {
            var watch = Stopwatch.StartNew();
            var allocated = Figures.Allocated(() =>
            {
                coins.Play(new Vector3(640f, 200f, 0f), 500, 0f, target);
                engine.Frame(1f / 60f);
            });
            watch.Stop();
            micros?.Add(watch.Elapsed.TotalMilliseconds * 1000.0);
            bytes?.Add(allocated);
            // Let it land, so the next burst takes its icons from the pool again.
            engine.RunUntil(() => coins.LastSequence is not { IsActive: true }, 600);
        }

        Figures.WarmUp(() => Burst(null, null));
        var samples = new List<double>();
        var allocations = new List<long>();
        for (var i = 0; i < Bursts; i++)
            Burst(samples, allocations);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"flyin: frame starting a {Icons}-icon burst, {Bursts} bursts");
        Console.WriteLine($"  median {Figures.Median(samples).ToString("F1", c)} us, p95 {Figures.Percentile(samples, 0.95).ToString("F1", c)} us");
        Console.WriteLine($"  allocated in that frame: median {Figures.Median(allocations.Select(a => (double)a).ToList()).ToString("F0", c)} bytes");
        Console.WriteLine($"  pool: {coins.ObjectPool!.Count} icons made for {Bursts} bursts");
        return 0;
    }
}
