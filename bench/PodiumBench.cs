/*
 * Tracks managed memory while a result podium is filled and cleared 50 times. Run sets up an
 * engine, a vanity catalogue read from the title data and one podium view, then for each podium
 * dresses three characters, plays their animations and clears them. Settled takes the memory
 * reading before the first podium, after it and after the last, so lasting growth can be told from
 * first-load cost.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Match;
using Runtime;
using Runtime.Content;
using Tarvik.Backend.Vanity.PlayFab;
using Vanities;

namespace Bench;

/// <summary>
/// The result podium's memory: 50 podiums of three dressed characters in changing outfits, each cleared as on the way
/// back to the menu. Preview and timed-out handles stay loaded until a scene change, so the figure shows what that costs.
/// </summary>
public static class PodiumBench
{
    private const int Podiums = 50;
    private static readonly string[] Hats = ["hat_cap", "hat_top", "hat_beanie"];
    private static readonly string[] Shirts = ["shirt_tee", "shirt_jacket"];

    public static void Run()
    {
        var content = BenchEngine.ContentRoot();
        using var engine = BenchEngine.Game("podium", content: content);
        // Lets awaits started on this thread resume through the engine, which is why the wait
        // further down runs frames instead of blocking.
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        var catalogue = new PlayFabVanityService();
        var text = File.ReadAllText(Path.Combine(content, "server", "title-data", "vanity.json"));
        catalogue.ReadCatalogue(JsonNode.Parse(text)!["vanityConfig"]!.ToJsonString());
        // The override is static, so the finally block resets it for whatever runs next.
        VanityController.ServicesOverride = c => c.UseServices(catalogue, null, null, null);
        try
        {
            var view = engine.Resources.Load<Template>(PodiumResultCharactersView.ResourcePath)!.Instantiate().GetComponent<PodiumResultCharactersView>()!;
            view.Initialize();
            // Taken after the view is loaded and initialised, so the view itself is not part of
            // the growth.
            var before = Settled();
            long first = 0;
            for (var podium = 0; podium < Podiums; podium++)
            {
                // Outfits depend on podium + i: with three hats, and two shirts and bodies, they
                // repeat every six. Sum 4 gives hat_top, shirt_tee and body_male.
                var players = Enumerable.Range(0, 3).Select(i => new GameplayPlayerData
                {
                    vanities = new()
                    {
                        ["body"] = (podium + i) % 2 == 0 ? "body_male" : "body_female", ["head"] = "head_round", ["hairs"] = "hair_short",
                        ["hat"] = Hats[(podium + i) % Hats.Length], ["chest"] = Shirts[(podium + i) % Shirts.Length], ["legs"] = "pants_jeans",
                    },
                }).ToList();
                var task = view.SetPodium(players);
                while (!task.IsCompleted)
                    engine.Frame(1f / 60f);
                // The task is already complete; this rethrows its exception if it failed.
                task.GetAwaiter().GetResult();
                view.PlayPodiumAnimations();
                engine.Frame(1f / 60f);
                view.ClearComponents();
                engine.Frame(1f / 60f);
                if (podium == 0)
                    first = Settled();
            }
            var last = Settled();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"characters: memory after {Podiums} podiums of 3 characters: {last / 1048576.0:F1} MiB (after one {first / 1048576.0:F1} MiB, before {before / 1048576.0:F1} MiB), {engine.Content.CachedAssetCount} assets cached"));
        }
        finally
        {
            VanityController.ServicesOverride = null;
        }
    }

    /// <summary>
    /// Collects again after the finalizers have run, to free what they released. Only the managed
    /// heap is counted.
    /// </summary>
    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
