/*
 * Starts a rig on a local backend, gives the player a venue and an outfit, and follows missing
 * content from the computed list through the downloader to the start-up, match or menu that waits
 * for it. One backend serves everything and another lacks Canyon, so that both a finished download
 * and the Later answer are covered. The restart tests keep the pack cache but lose what the
 * services remember, which separates content on disk from content the running game knows about.
 * Waits on downloads use real time, while fixed frame counts let the game react afterwards.
 */
using System.Text.Json.Nodes;
using Game.Services;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project;
using Project.Services;
using Project.Startup;
using Tarvik.Backend.Vanity.PlayFab;
using Tarvik.UI;
using UI.Windows;
using Tarvik.Backend;
using Veltrane;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>
/// Content that comes from packs, over the real server: the start-up's step that fetches the arenas a player has
/// reached and the worn cosmetic sets in one list, and the arenas a match or Play needs, fetched before the start
/// or, left for later, neither offered nor started.
/// </summary>
[Collection("Engine")]
public sealed class MissingContentTests
{
    /// <summary>
    /// The order matters, since a venue number reaches the arenas up to that position: venue 0
    /// needs no pack and venue 1 needs Canyon.
    /// </summary>
    private const string Arenas = """
        "ArenasConfig": { "Arenas": [ { "ArenaId": "TestArena", "SceneName": "Forest" }, { "ArenaId": "Canyon", "SceneName": "Canyon", "IsArenaFromBundle": true },
          { "ArenaId": "Lagoon", "SceneName": "Lagoon", "IsArenaFromBundle": true } ] }
        """;

    // The standard stake of venue 1 holds both arenas; the premium skillshot plays on the downloaded one only.
    private const string GameModes = """
        "GameModesConfig": { "modes": [
          { "Name": "StandardMode", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] }, { "availableArenas": [ { "ArenaId": "TestArena" }, { "ArenaId": "Canyon" } ] },
            { "availableArenas": [ { "ArenaId": "Canyon" } ] } ] },
          { "Name": "Skillshot", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] }, { "availableArenas": [ { "ArenaId": "Canyon" } ] } ] },
          { "Name": "TutorialMode", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] } ] } ] }
        """;

    /// <summary>
    /// Builds the rig with the real download and vanity services but fake progression and
    /// matchmaking. The catalogue address has to be set before the engine starts, and the player
    /// after it, because the services must exist by then.
    /// </summary>
    private static MatchRig Rig(LocalBackend backend, int venue, bool wearPirate, string arenas = Arenas)
    {
        var rig = new MatchRig([.. MatchRig.Presentation, typeof(AddressablesServiceCustom), typeof(FakeProgressionService), typeof(PlayFabVanityService), typeof(FakeMatchmakingService)],
            arenas: arenas, gameModes: GameModes,
            content: c =>
            {
                SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows"));
                SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "UI"), Path.Combine(c, "Resources", "UI"));
            },
            beforeStart: engine => engine.Packs.Delivery.CatalogAddress = new Uri(backend.Address, "Content/catalog.json"));
        Player(venue, wearPirate);
        return rig;
    }

    /// <summary>The application quits and starts again on the same folders (the pack cache kept), the player as given.</summary>
    private static void NextRun(MatchRig rig, int venue, bool wearPirate)
    {
        // The restart leaves the project without the player's venue, catalogue and outfit, so the
        // context is created first and the player is set again on the new services.
        rig.Game.Restart();
        ProjectBootstrap.CreateProjectContext(rig.Game.Engine);
        Player(venue, wearPirate);
        rig.Frames(1);
    }

    /// <summary>
    /// Sets what decides the missing content: the venue gives the arenas and the worn outfit gives
    /// the cosmetic sets. Call it after every start, before anything asks for the missing list.
    /// </summary>
    private static void Player(int venue, bool wearPirate)
    {
        Core.GetService<FakeProgressionService>()!.VenueId = venue;
        // The shipped catalogue: the pirate hat comes in the set the server's pirate pack carries.
        var vanity = Core.GetService<PlayFabVanityService>()!;
        // The shipped file nests the catalogue under vanityConfig, and only that node is handed to
        // the service.
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", "vanity.json")))!["vanityConfig"]!.ToJsonString();
        vanity.ReadCatalogue(catalogue);
        // Hat and chest change together, so wearing pirate means two worn items that both lead to
        // the single key set_pirate.
        var outfit = new SerializedDictionary<string, string> { ["body"] = "body_male", ["hat"] = wearPirate ? "hat_pirate" : "hat_cap", ["chest"] = wearPirate ? "shirt_pirate" : "shirt_tee" };
        vanity.SetCurrentSetLocally("set_0", outfit);
    }

    /// <summary>A server whose content lacks the Canyon arena's pack.</summary>
    private sealed class ServerWithoutCanyon : IDisposable
    {
        /// <summary>
        /// Each instance has its own folder, so its copied content is not shared with another test
        /// and can be deleted whole.
        /// </summary>
        private readonly string content = Directory.CreateTempSubdirectory("halvessa-packs-").FullName;

        /// <summary>
        /// Copies the server folder and the pirate pack only, side by side as in the repository.
        /// The catalogue can therefore still name Canyon, but a request for its pack fails while
        /// set_pirate succeeds.
        /// </summary>
        public ServerWithoutCanyon()
        {
            SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "server"), Path.Combine(content, "server"));
            SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Packs", "cosmetics-pirate"), Path.Combine(content, "Packs", "cosmetics-pirate"));
            Backend = new LocalBackend { ContentDirectory = Path.Combine(content, "server") };
            Backend.Start();
        }

        public LocalBackend Backend { get; }

        public void Dispose()
        {
            // The backend stops before its folder is deleted, so it is not serving from files that
            // are being removed.
            Backend.Dispose();
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Usable only once the downloader has been loaded. Where that is not yet certain, the tests
    /// call GetWindow themselves and allow for null.
    /// </summary>
    private static DownloaderWindow Downloader => Core.UI!.GetWindow<DownloaderWindow>()!;

    /// <summary>
    /// Looks up the current container at each read, so the answer follows a restart.
    /// </summary>
    private static bool IsGameState => ProjectDIContainer.Instance!.GetReference<ProjectSessionData>()!.IsGameState;

    /// <summary>
    /// Takes a snapshot of the dialogs that are real instances and not hidden, so an empty list
    /// means the player sees no message.
    /// </summary>
    private static List<UI.Windows.CustomMessageDialogWindow> Dialogs() => Core.UI!.GetWindows<UI.Windows.CustomMessageDialogWindow>().Where(d => d.IsInstance && !d.IsHidden).ToList();

    /// <summary>
    /// The four cases combine venue and outfit. Expected keys list arenas before sets, so venue 1
    /// in pirate clothes gives Canyon and then set_pirate.
    /// </summary>
    [Theory]
    [InlineData(0, false, new string[0])]
    [InlineData(1, false, new[] { "Canyon" })]
    [InlineData(0, true, new[] { "set_pirate" })]
    [InlineData(1, true, new[] { "Canyon", "set_pirate" })]
    public void The_start_up_fetches_the_reached_arenas_and_the_worn_sets_in_one_list_and_goes_on_when_the_downloader_answers(int venue, bool wearPirate, string[] expected)
    {
        using var backend = LocalBackend.StartNew();
        using var rig = Rig(backend, venue, wearPirate);
        // Both pirate items come in one set: it is fetched once.
        Assert.Equal(expected, DownloadMissingArenasLoaderStep.MissingContent());

        HeldStep? after = null;
        // The held step comes second, so its finishing proves that the loader went past the
        // download step. The variable is filled inside the lambda and is null until the loader
        // builds its steps.
        var loader = TestLoader.Start(bus => [new DownloadMissingArenasLoaderStep(bus), after = new HeldStep(bus, "loadingMap", rig.Engine, 0f)]);
        rig.UntilReal(() => loader.IsDone, "the loader's end");
        Assert.True(after!.IsFinished);
        // Rows are reused from the top by every call: one row per key means a single call with every key.
        Assert.Equal(expected, Core.UI!.GetWindow<DownloaderWindow>()?.view!.handlersList.Select(r => r.assetKey) ?? []);
        // The first case fetches nothing, so the window may not exist at all; null, hidden and
        // hiding all count as closed.
        Assert.True(Core.UI.GetWindow<DownloaderWindow>() is null or { IsHidden: true } or { IsHiding: true });
        var downloads = Core.GetService<AddressablesServiceCustom>()!;
        Assert.All(expected, key => Assert.True(downloads.IsAssetDownloaded(key), key));
        Assert.Empty(DownloadMissingArenasLoaderStep.MissingContent());
    }

    [Fact]
    public void An_arena_the_server_lacks_is_left_for_later_the_start_up_goes_on_the_arena_is_not_offered_and_a_start_on_it_says_content_is_missing()
    {
        using var server = new ServerWithoutCanyon();
        using var rig = Rig(server.Backend, venue: 1, wearPirate: true);
        HeldStep? after = null;
        var loader = TestLoader.Start(bus => [new DownloadMissingArenasLoaderStep(bus), after = new HeldStep(bus, "loadingMap", rig.Engine, 0f)]);
        // The Later button shows only when a pass has ended with something still missing, which
        // makes it the signal to wait for.
        rig.UntilReal(() => Core.UI!.GetWindow<DownloaderWindow>()?.view?.laterButton?.ActiveSelf == true, "the end of the first pass");
        Assert.Equal(["Canyon", "set_pirate"], Downloader.view!.handlersList.Select(r => r.assetKey));
        // Rows stay for both keys, but only the failed one is pending: set_pirate arrived although
        // Canyon, ahead of it in the list, did not.
        Assert.Equal(["Canyon"], Downloader.PendingObjects);
        // The loader is held until the player answers, even though no download is running any
        // more.
        Assert.False(loader.IsDone);

        Downloader.OnLaterButton();
        rig.UntilReal(() => loader.IsDone, "the loader's end");
        Assert.True(after!.IsFinished);
        var downloads = Core.GetService<AddressablesServiceCustom>()!;
        Assert.True(downloads.IsAssetDownloaded("set_pirate"));
        Assert.False(downloads.IsAssetDownloaded("Canyon"));

        // Venue 1's stake holds both arenas, its default the last: the one on the device is played instead.
        Assert.Equal("TestArena", MatchRequests.StandardMatch().ArenaId);
        // Canyon is listed first and the stake asks for a random arena, yet the result is certain,
        // because only TestArena is on the device and can be drawn.
        Assert.Equal("TestArena", MatchRequests.PickArena(new Configs.GameModeStake { RandomArena = true, availableArenas = [new() { ArenaId = "Canyon" }, new() { ArenaId = "TestArena" }] }));

        // The premium skillshot plays on Canyon only: its start asks again, and left for later it does not start.
        var request = MatchRequests.Skillshot(premium: true, "");
        Assert.Equal("Canyon", request.ArenaId);
        rig.Bus.Fire(request);
        // The cache is asked first (off the main thread), then the window opens.
        rig.UntilReal(() => Downloader is { IsHidden: false, IsHiding: false } && Downloader.PendingObjects.Contains("Canyon"), "the downloader");
        rig.UntilReal(() => Downloader.view!.laterButton!.ActiveSelf, "the failed download");
        Downloader.OnLaterButton();
        // These frames give a wrongly started match time to show itself before the checks that
        // nothing started.
        rig.Frames(30);
        Assert.False(IsGameState);
        // The refused request is destroyed, so it does not stay behind to start a match later.
        Assert.True(request.IsDestroyed);
        var dialog = Assert.Single(Dialogs());
        Assert.Equal(("warning", "contentMissing"), (dialog.view!.title!.Text, dialog.view.message!.Text));
        // Canyon fails once in the start-up step and once for the skillshot. A count of one would
        // mean the second request never tried the server again.
        Assert.Equal(2, rig.Errors.Count(e => e == "Asset Download Failed for Canyon"));
    }

    /// <summary>
    /// The two cases enter by different events: Play goes through matchmaking, the other fires the
    /// match request directly. Both must wait for the same download.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_on_an_arena_not_on_the_device_downloads_it_first_and_then_starts(bool throughPlay)
    {
        using var backend = LocalBackend.StartNew();
        // Venue 2's stake has Canyon alone.
        using var rig = Rig(backend, venue: 2, wearPirate: false);
        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        // With searches deferred, the Play case is judged by the recorded search and not by a
        // running match.
        matchmaking.DeferSearches = true;
        if (throughPlay)
            rig.Bus.Fire(new StartStandardMatchmakingRequestEvent());
        else
            rig.Bus.Fire(MatchRequests.StandardMatch());
        rig.UntilReal(() => Core.UI!.GetWindow<DownloaderWindow>() is { IsHidden: false }, "the downloader");
        // While the downloader is up, neither the match nor a search may have begun; otherwise the
        // player could enter an arena that cannot be loaded.
        Assert.False(IsGameState);
        Assert.Empty(matchmaking.Searches);

        rig.UntilReal(() => Downloader.IsHidden, "the download");
        // The start follows the window's closing, so it gets two frames to go through before it is
        // checked.
        rig.Frames(2);
        Assert.True(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("Canyon"));
        if (throughPlay)
            Assert.Single(matchmaking.Searches);
        else
            Assert.True(IsGameState);
        Assert.Empty(Dialogs());
    }

    [Theory]
    [InlineData(true, "Canyon")]
    [InlineData(false, "TestArena")]
    public void A_menu_arena_from_a_pack_is_fetched_first_and_left_for_later_the_menu_stands_in_one_on_the_device(bool serverHasIt, string expected)
    {
        // Canyon comes first here so that the menu's choice at venue 0 falls on the arena that
        // needs a pack.
        const string canyonFirst = """
            "ArenasConfig": { "Arenas": [ { "ArenaId": "Canyon", "SceneName": "Canyon", "IsArenaFromBundle": true }, { "ArenaId": "TestArena", "SceneName": "Forest" } ] }
            """;
        // Both servers are created in either case, and the rig is pointed at one of them. This
        // keeps their disposal simple.
        using var server = new ServerWithoutCanyon();
        using var full = LocalBackend.StartNew();
        using var rig = Rig(serverHasIt ? full : server.Backend, venue: 0, wearPirate: false, arenas: canyonFirst);
        string? chosen = null;
        // The callback may come much later, after a download or an answer, so null means that no
        // arena has been chosen yet.
        ArenaContent.ChooseMenuArena(arena => chosen = arena?.ArenaId);
        rig.UntilReal(() => chosen is not null || Core.UI!.GetWindow<DownloaderWindow>()?.view?.laterButton?.ActiveSelf == true, "the download's end");
        // Only a failed download gets here with no choice made. Answering Later must then both
        // deliver a replacement arena and show one message, while a successful download shows
        // none.
        if (chosen is null)
        {
            Assert.Empty(Dialogs());
            Downloader.OnLaterButton();
            rig.Frames(30);
            Assert.Equal(["contentMissing"], Dialogs().Select(d => d.view!.message!.Text));
        }
        else
        {
            Assert.Empty(Dialogs());
        }
        Assert.Equal(expected, chosen);
    }

    /// <summary>
    /// Starts the download step with a held step behind it and returns at once; the caller pumps
    /// the rig and answers the downloader if it stops.
    /// </summary>
    private static LoaderRun RunStartUpStep(MatchRig rig)
    {
        HeldStep? after = null;
        var loader = TestLoader.Start(bus => [new DownloadMissingArenasLoaderStep(bus), after = new HeldStep(bus, "loadingMap", rig.Engine, 0f)]);
        return new LoaderRun(loader, () => after!.IsFinished);
    }

    /// <summary>
    /// The second member is a function because the held step finishes after the record is made; a
    /// plain bool would keep the early value.
    /// </summary>
    private sealed record LoaderRun(TestLoader Loader, Func<bool> AfterFinished);

    /// <summary>
    /// When the first run fetched everything, the second must show no rows. When Canyon failed,
    /// only Canyon is asked for again, and set_pirate comes from the cache.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "Canyon" })]
    public void A_later_run_takes_what_an_earlier_run_fetched_from_the_cache_and_shows_the_downloader_only_for_the_rest(bool serverHasCanyon, string[] expected)
    {
        using var server = new ServerWithoutCanyon();
        using var full = LocalBackend.StartNew();
        using var rig = Rig(serverHasCanyon ? full : server.Backend, venue: 1, wearPirate: true);
        var first = RunStartUpStep(rig);
        rig.UntilReal(() => first.Loader.IsDone || Core.UI!.GetWindow<DownloaderWindow>()?.view?.laterButton?.ActiveSelf == true, "the first run's downloads");
        // Without Canyon on the server the first run stops at the Later button and would never end
        // without this answer.
        if (!first.Loader.IsDone)
            Downloader.OnLaterButton();
        rig.UntilReal(() => first.Loader.IsDone, "the first run's loader");

        NextRun(rig, venue: 1, wearPirate: true);
        // This run's memo knows nothing yet: both keys are asked about.
        Assert.Equal(["Canyon", "set_pirate"], DownloadMissingArenasLoaderStep.MissingContent());
        var second = RunStartUpStep(rig);
        rig.UntilReal(() => second.Loader.IsDone || Core.UI!.GetWindow<DownloaderWindow>()?.view?.laterButton?.ActiveSelf == true, "the second run's step");
        // A downloader that was never loaded in this run reads as an empty list, which is what the
        // fully cached case expects.
        Assert.Equal(expected, Core.UI!.GetWindow<DownloaderWindow>()?.view!.handlersList.Select(r => r.assetKey) ?? []);
        if (!second.Loader.IsDone)
            Downloader.OnLaterButton();
        rig.UntilReal(() => second.Loader.IsDone, "the second run's loader");
        Assert.True(second.AfterFinished());

        var downloads = Core.GetService<AddressablesServiceCustom>()!;
        Assert.True(downloads.IsAssetDownloaded("set_pirate"));
        Assert.Equal(serverHasCanyon, downloads.IsAssetDownloaded("Canyon"));
        // Taken from the cache means mounted: the pirate pack's content is there to load.
        Assert.Contains(rig.Engine.Packs.Loaded, p => p.Name == "cosmetics-pirate");
        // The error list spans both runs, so the pirate set must have failed in neither of them.
        Assert.DoesNotContain(rig.Errors, e => e.Contains("set_pirate", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_on_an_arena_an_earlier_run_fetched_starts_without_the_downloader(bool throughPlay)
    {
        using var backend = LocalBackend.StartNew();
        // Venue 1 makes the start-up step fetch Canyon into the cache. The move to venue 2 after
        // the restart then leaves the match no other arena to fall back on.
        using var rig = Rig(backend, venue: 1, wearPirate: false);
        var first = RunStartUpStep(rig);
        rig.UntilReal(() => first.Loader.IsDone, "the first run's download");
        Assert.True(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("Canyon"));

        // Venue 2's stake has Canyon alone.
        NextRun(rig, venue: 2, wearPirate: false);
        // The service starts out not knowing about Canyon although its pack is in the cache. This
        // makes the later true a result of the match start and not a leftover.
        Assert.False(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("Canyon"));
        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        matchmaking.DeferSearches = true;
        // Taken after the restart, so that the event goes to the bus of the project now running.
        var bus = ProjectEventBus.Instance!;
        if (throughPlay)
            bus.Fire(new StartStandardMatchmakingRequestEvent());
        else
            bus.Fire(MatchRequests.StandardMatch());
        rig.UntilReal(() => throughPlay ? matchmaking.Searches.Count > 0 : IsGameState, "the start");
        // Null is stricter than hidden: the downloader was not even loaded in this run.
        Assert.Null(Core.UI!.GetWindow<DownloaderWindow>());
        Assert.True(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("Canyon"));
        // Knowing the arena is not enough to play it; its pack must also be mounted, which is
        // checked by the paths inside it.
        Assert.Contains(rig.Engine.Packs.Loaded, p => p.Paths.Any(path => path.Contains("Canyon", StringComparison.Ordinal)));
        Assert.Empty(Dialogs());
    }
}
