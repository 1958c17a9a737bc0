/*
 * Times one engine frame with the opened gold chest and the filled reward grid showing, then the
 * same frame with both hidden, and prints the medians, 95th percentiles and their ratio. Run
 * brings the scene to its state in a fixed order (window, chest model, drop, opening, cards) and
 * runs engine frames between the steps. Both samples come from the same engine, so the shown one
 * has to be taken before anything is deactivated.
 */
using System.Globalization;
using Chests.UI.Controls;
using Chests.UI.Windows;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.Chests;

namespace Bench;

/// <summary>
/// The chest window's frame: the shipped window with its stage on (the gold chest on it, opened) and the grid of
/// twelve cards laid out and faded in, against the same frames with the window and its stage hidden.
/// </summary>
public static class ChestsBench
{
    private const int Cards = 12;
    private const int Frames = 600;

    public static int Run(string[] args)
    {
        using var engine = BenchEngine.Game("chests", seed: 53);
        var root = engine.Resources.Load<Template>("Windows/OpenChestWindow")!.Instantiate();
        var view = root.GetComponent<OpenChestWindow>()!.view!;
        view.Initialize();
        engine.RunFrames(5);
        var stage = view.chestRenderer!;
        var animator = view.Animator!;
        animator.AssignAnimator(stage.ShowChest(new ChestData { chestId = "Gold", level = 1, prefabPath = "Chests/chest_gold" }) is { } model ? new ChestModelAnimator(model) : null);
        stage.ShowBackground();
        animator.DropChest(true, out _);
        engine.RunFrames(90);
        animator.TriggerOpenChest(out _);
        engine.RunFrames(150);
        var presenter = view.viewFactory!.LoadRewardsPresenter<OpenChestWindowRewardsPresenterSimple>()!;
        presenter.PassRequiredComponents(animator, null, view.SoundController);
        // Indexes divisible by 3 become tokens, the others currency: i = 0 gives 5 tokens, i = 1
        // gives 20 HC, i = 2 gives 30 SC, i = 3 gives 8 tokens.
        var rewards = Enumerable.Range(0, Cards).Select(i => i % 3 == 0 ? new RewardData("Token", "BattlePass", 5 + i) : new RewardData("Currency", i % 2 == 0 ? "SC" : "HC", 10 * (i + 1))).ToList();
        presenter.Initialize(rewards, null);
        presenter.Show();
        presenter.FillOutRewardsPanel(false, false);
        engine.RunFrames(150);
        var shown = presenter.cardGridView!.ShownCards.Count();

        List<double> Measure()
        {
            Figures.WarmUp(() => engine.Frame(1f / 60f), minimumRuns: 120);
            return Figures.Measure(() => engine.Frame(1f / 60f), Frames).Samples;
        }

        var on = Measure();
        root.SetActive(false);
        // The stage gets its own call, so the hidden frames do not depend on the window's
        // deactivation reaching it.
        stage.GameObject.SetActive(false);
        var off = Measure();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"chests: frame with the chest window up ({shown} cards in the grid, the gold chest on its stage), {Frames} frames headless");
        Console.WriteLine($"  shown:  median {Figures.Median(on).ToString("F1", c)} us, p95 {Figures.Percentile(on, 0.95).ToString("F1", c)} us");
        Console.WriteLine($"  hidden: median {Figures.Median(off).ToString("F1", c)} us, p95 {Figures.Percentile(off, 0.95).ToString("F1", c)} us");
        // The floor of 0.001 us keeps the division finite when the hidden median is zero.
        Console.WriteLine($"  ratio: {(Figures.Median(on) / Math.Max(0.001, Figures.Median(off))).ToString("F1", c)}");
        return 0;
    }
}
