/*
 * Runs the loader step against a local backend whose catalogue the rig's pack delivery reads, with
 * the player's venue set on a fake progression service. The test checks the step's list of missing
 * arenas, runs the step in a loader ahead of a held step, then checks that the download took place
 * and the list is empty.
 */
using Game.Services;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project.Startup;
using Tarvik.Backend.Progression;
using Tarvik.UI;
using UI.Windows;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>The start-up's step that sends the arenas a player has reached but lacks through the downloader.</summary>
[Collection("Engine")]
public sealed class MissingArenasStepTests
{
    /// <summary>
    /// Venue 0 reaches only TestArena, which is not from a bundle, so nothing is missing; venue 1
    /// adds Canyon. Lagoon lies beyond both cases and would show up if the step looked too far
    /// ahead.
    /// </summary>
    private const string Arenas = """
        "ArenasConfig": { "Arenas": [ { "ArenaId": "TestArena", "SceneName": "Forest" }, { "ArenaId": "Canyon", "SceneName": "Canyon", "IsArenaFromBundle": true },
          { "ArenaId": "Lagoon", "SceneName": "Lagoon", "IsArenaFromBundle": true } ] }
        """;

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "Canyon" })]
    public void The_arenas_up_to_the_players_download_and_the_step_is_ready_when_the_downloader_answers(int venue, string[] expected)
    {
        using var backend = LocalBackend.StartNew();
        using var rig = new MatchRig([.. MatchRig.Presentation, typeof(AddressablesServiceCustom), typeof(FakeProgressionService)], arenas: Arenas,
            content: c =>
            {
                SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows"));
                SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "UI"), Path.Combine(c, "Resources", "UI"));
            },
            beforeStart: engine => engine.Packs.Delivery.CatalogAddress = new Uri(backend.Address, "Content/catalog.json"));
        Core.GetService<FakeProgressionService>()!.VenueId = venue;
        Assert.Equal(expected, DownloadMissingArenasLoaderStep.MissingArenas());

        HeldStep? after = null;
        var loader = TestLoader.Start(bus => [new DownloadMissingArenasLoaderStep(bus), after = new HeldStep(bus, "loadingMap", rig.Engine, 0f)]);
        rig.UntilReal(() => loader.IsDone, "the loader's end");
        Assert.True(after!.IsFinished);
        var window = Core.UI!.GetWindow<DownloaderWindow>();
        // With nothing to fetch the window may never have been loaded, so null counts as closed,
        // and so does a window still fading out.
        Assert.True(window is null or { IsHidden: true } or { IsHiding: true });
        Assert.Equal(venue >= 1, Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("Canyon"));
        Assert.Empty(DownloadMissingArenasLoaderStep.MissingArenas());
    }
}
