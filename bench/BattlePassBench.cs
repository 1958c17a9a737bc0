using System.Globalization;
using ProgressRoad;
using Runtime;
using Runtime.Content;
using Tarvik.Backend;
using UI.Windows;

namespace Bench;

/// <summary>
/// The battle pass's frame: the shipped window with a season of 31 rows (30 levels and the repeatable reward), its
/// list scrolled from the top to the bottom and back over the run, against the same frames with the window hidden.
/// </summary>
public static class BattlePassBench
{
    private const int Frames = 600;
    private const int Rows = 31;

    public static int Run(string[] args)
    {
        using var engine = BenchEngine.Game("battle-pass", seed: 57);
        var root = engine.Resources.Load<Template>("Windows/BattlePassWindow")!.Instantiate();
        var view = root.GetComponent<BattlePassWindow>()!.View!;
        view.Initialize();
        var rows = Enumerable.Range(0, Rows).Select(i => new BattlePassRewardData
        {
            rewardIndex = i, scrollIndex = i, isRepeatable = i == Rows - 1,
            normalReward = new RewardData { rewardType = "Currency", name = "SC", count = 10 * (i + 1) },
            premiumReward = new RewardData { rewardType = "Currency", name = "HC", count = i + 1 },
        }).ToList();
        view.SetRewards(rows);
        engine.RunFrames(5);
        var scroll = view.scrollRect!;
        var frame = 0;

        List<double> Measure()
        {
            void Step()
            {
                // Top to bottom over half the run, then back.
                var t = (frame++ % Frames) / (Frames / 2f);
                scroll.VerticalNormalizedPosition = t <= 1f ? 1f - t : t - 1f;
                engine.Frame(1f / 60f);
            }

            Figures.WarmUp(Step, minimumRuns: 120);
            return Figures.Measure(Step, Frames).Samples;
        }

        var on = Measure();
        var shown = view.progressRoadRows.Count;
        root.SetActive(false);
        var off = Measure();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"battle-pass: frame with the battle pass up ({shown} rows) scrolled through and back, {Frames} frames headless");
        Console.WriteLine($"  shown:  median {Figures.Median(on).ToString("F1", c)} us, p95 {Figures.Percentile(on, 0.95).ToString("F1", c)} us");
        Console.WriteLine($"  hidden: median {Figures.Median(off).ToString("F1", c)} us, p95 {Figures.Percentile(off, 0.95).ToString("F1", c)} us");
        Console.WriteLine($"  ratio: {(Figures.Median(on) / Math.Max(0.001, Figures.Median(off))).ToString("F1", c)}");
        return 0;
    }
}
