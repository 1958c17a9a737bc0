/*
 * Drives the downloader window against local backends that serve content packs over HTTP. Rig
 * starts an engine whose pack catalogue points at a given backend; a test then asks the window for
 * keys, runs frames until the state it waits for appears, and checks the rows, the pending keys
 * and the answers passed to the callback. Failures are staged with a backend that lacks a pack or
 * with a key no pack has. Where the pack is to turn up later, the catalogue address is switched to
 * a second, full backend while the engine keeps running.
 */
using Game.Services;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project.Services;
using Tarvik.Addressables;
using Tarvik.UI;
using System.Text.Json.Nodes;
using Tarvik.Backend.Vanity;
using Tarvik.Backend.Vanity.PlayFab;
using UI.Vanities;
using UI.Windows;
using Veltrane.Serialization.Json;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>The downloader over the real server's packs: rows per key, a failed key offered again alone, "later", an empty list, a cosmetic worn only after its set came.</summary>
[Collection("Engine")]
public sealed class DownloaderWindowTests
{
    /// <summary>
    /// Canyon alone is marked as coming from a bundle, which is why the tests use it as the key
    /// that downloads successfully.
    /// </summary>
    private const string Arenas = """
        "ArenasConfig": { "Arenas": [ { "ArenaId": "Forest", "SceneName": "Forest" }, { "ArenaId": "Canyon", "SceneName": "Canyon", "IsArenaFromBundle": true } ] }
        """;

    /// <summary>
    /// Both auto-download settings follow autoStart, so passing false leaves no setting that would
    /// begin a download without the button. The window and UI resources are copied into the rig's
    /// content because the window is loaded from there, and the catalogue address is set before the
    /// engine starts so that the first lookup already goes to the given backend.
    /// </summary>
    private static MatchRig Rig(LocalBackend backend, bool advanced = false, bool autoStart = true) =>
        new([.. MatchRig.Presentation, typeof(AddressablesServiceCustom)],
            nodes: $$"""
                "RemoteContentConfig": { "useAdvancedDownloadWindow": {{(advanced ? "true" : "false")}}, "alwaysFirstTryAutoDownload": {{(autoStart ? "true" : "false")}}, "autoDownloadIfWiFi": {{(autoStart ? "true" : "false")}} }
                """,
            arenas: Arenas,
            content: c =>
            {
                SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows"));
                SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "UI"), Path.Combine(c, "Resources", "UI"));
            },
            beforeStart: engine => engine.Packs.Delivery.CatalogAddress = new Uri(backend.Address, "Content/catalog.json"));

    /// <summary>
    /// Rows stay in handlersList when they are not in use, so the list's length says nothing about
    /// what is on screen; only active rows count as shown.
    /// </summary>
    private static List<DownloadHandler> Shown(DownloaderWindow window) => window.view!.handlersList.Where(r => r.GameObject.ActiveSelf).ToList();

    [Fact]
    public void An_empty_list_answers_true_at_once_without_showing()
    {
        using var backend = LocalBackend.StartNew();
        using var rig = Rig(backend);
        var window = Core.UI!.GetOrLoadWindow<DownloaderWindow>()!;
        var answers = new List<bool>();
        window.DownloadAddressables([], answers.Add);
        // No frame runs between the request and this check, so the callback has to be called
        // inside DownloadAddressables itself. The ten frames afterwards would reveal a window that
        // opens late.
        Assert.Equal([true], answers);
        rig.Frames(10);
        Assert.True(window.IsHidden);
    }

    [Fact]
    public void With_auto_start_off_the_window_says_content_is_missing_and_downloads_only_on_the_button_then_answers_once()
    {
        using var backend = LocalBackend.StartNew();
        using var rig = Rig(backend, autoStart: false);
        var window = Core.UI!.GetOrLoadWindow<DownloaderWindow>()!;
        var answers = new List<bool>();
        window.DownloadAddressables(["Canyon"], answers.Add);
        rig.Frames(30);
        var view = window.view!;
        Assert.False(view.useAdvancedUI);
        Assert.True(view.simpleView!.ActiveSelf);
        Assert.False(view.advancedView!.ActiveSelf);
        Assert.Equal("contentMissing", view.infoSimpleLabel!.Text.Entry.localizedStringKey);
        Assert.True(view.downloadSimpleButton!.ActiveSelf);
        Assert.False(view.simpleProgressBar!.GameObject.ActiveSelf);
        Assert.False(view.laterButton!.ActiveSelf);
        // Thirty frames have passed since the request, so a download that started by itself would
        // be seen here.
        Assert.False(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloadInProgress("Canyon"));

        window.StartDownloading();
        Assert.Equal("downloading", view.infoSimpleLabel.Text.Entry.localizedStringKey);
        Assert.True(view.simpleProgressBar.GameObject.ActiveSelf);
        Assert.Single(Shown(window));
        rig.UntilReal(() => answers.Count > 0, "the download");
        Assert.Equal([true], answers);
        rig.Frames(30);
        Assert.True(window.IsHidden);
        Assert.Equal(1f, view.simpleProgressBar.Value);
        Assert.Equal("100%", view.simpleProgressBarLabel!.Text.Value);
        // Checked again after thirty more frames, so that a second answer, given for instance
        // while the window hides, would fail the test.
        Assert.Equal([true], answers);
        // Messages from the arena configuration are tolerated because the test's two-arena list is
        // not what is being tested; any other error fails.
        Assert.DoesNotContain(rig.Errors, e => !e.StartsWith("[ArenasConfig]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_the_server_lacked_is_offered_again_alone_and_answers_true_once_when_the_server_has_it()
    {
        // A server without the pirate set's pack, then the full one, as after the pack was published.
        var content = Directory.CreateTempSubdirectory("halvessa-packs-").FullName;
        try
        {
            // The copied folder holds the server's content but only the Canyon pack beside it. In
            // one request Canyon therefore succeeds and set_pirate fails, which is the mix the
            // test needs.
            SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "server"), Path.Combine(content, "server"));
            SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Packs", "arena-canyon"), Path.Combine(content, "Packs", "arena-canyon"));
            var lacking = new LocalBackend { ContentDirectory = Path.Combine(content, "server") };
            lacking.Start();
            // The variable exists only for its disposal. As the using declarations sit inside the
            // try block, the rig is disposed first, then the two backends, and only then does the
            // finally block delete the folder they serve.
            using var _ = lacking;
            using var full = LocalBackend.StartNew();
            using var rig = Rig(lacking);
            var window = Core.UI!.GetOrLoadWindow<DownloaderWindow>()!;
            var view = window.view!;
            var answers = new List<bool>();
            window.DownloadAddressables(["Canyon", "set_pirate"], answers.Add);
            // The button coming back marks the end of the pass. At that point only the failed key
            // is pending and the callback has not been called, because a partial result is not an
            // answer.
            rig.UntilReal(() => view.downloadSimpleButton!.ActiveSelf, "the end of the first pass");
            Assert.Equal(["set_pirate"], window.PendingObjects);
            Assert.Empty(answers);

            // Only the address changes; the engine and the window live on, so the retry uses the
            // pending list left by the first pass.
            rig.Engine.Packs.Delivery.CatalogAddress = new Uri(full.Address, "Content/catalog.json");
            window.StartDownloading();
            Assert.Single(Shown(window));
            Assert.Equal("set_pirate", view.handlersList[0].assetKey);
            rig.UntilReal(() => answers.Count > 0, "the retry");
            rig.Frames(30);
            Assert.Equal([true], answers);
            Assert.True(window.IsHidden);
            Assert.True(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("set_pirate"));
            // Exactly one failure in the whole run: set_pirate in the first pass. A retry that
            // failed, or that asked for a key wrongly, would add a second.
            Assert.Single(rig.Errors, e => e.StartsWith("Asset Download Failed for ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_tapped_cosmetic_whose_set_is_not_on_the_device_is_worn_only_once_its_set_is_downloaded()
    {
        var content = Directory.CreateTempSubdirectory("halvessa-packs-").FullName;
        try
        {
            // First a server without the pirate set's pack, then one with it.
            SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "server"), Path.Combine(content, "server"));
            var lacking = new LocalBackend { ContentDirectory = Path.Combine(content, "server") };
            lacking.Start();
            using var lackingServer = lacking;
            using var full = LocalBackend.StartNew();
            // Built by hand instead of through Rig because this test also needs the vanity
            // service, which decides what is worn.
            using var rig = new MatchRig([.. MatchRig.Presentation, typeof(AddressablesServiceCustom), typeof(PlayFabVanityService)],
                nodes: """ "RemoteContentConfig": { "useAdvancedDownloadWindow": true, "alwaysFirstTryAutoDownload": true, "autoDownloadIfWiFi": true } """,
                arenas: Arenas,
                content: c =>
                {
                    SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows"));
                    SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "UI"), Path.Combine(c, "Resources", "UI"));
                },
                beforeStart: engine => engine.Packs.Delivery.CatalogAddress = new Uri(lacking.Address, "Content/catalog.json"));
            var vanity = (PlayFabVanityService)Core.GetService<IVanityService>()!;
            // The catalogue comes from the repository's own title data; only its vanityConfig node
            // is handed over, as text.
            vanity.ReadCatalogue(JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", "vanity.json")))!["vanityConfig"]!.ToJsonString());
            // The player starts with hat_cap on and owns both hat_top and hat_pirate, so ownership
            // never stands in the way and only the missing pack can delay a change.
            vanity.OnUserDataEntryReceived(JsonParser.ParseJsonToPropertyTree("""
                {"VANITY_UD": {"currentSlot": "set_0", "sets": {"k": ["set_0"], "v": [{"k": ["hat"], "v": ["hat_cap"]}]}, "ownedVanities": ["hat_top", "hat_pirate"], "seenVanities": []}}
                """, 0, out _));
            var grid = new Runtime.Scenes.GameObject("Grid").AddComponent<VanitySelectionFrame>();
            grid.Initialize(vanity);
            var window = Core.UI!.GetOrLoadWindow<DownloaderWindow>()!;
            var downloads = Core.GetService<AddressablesServiceCustom>()!;
            // Reads the current set afresh at each call, so the checks below see the hat worn at
            // that moment and not a remembered one.
            string Hat() => vanity.GetCurrentSet()["hat"];

            // An item of no set is worn at once.
            grid.EquipVanityWithDownloadCheck("hat_top", "hat");
            Assert.Equal("hat_top", Hat());
            Assert.True(window.IsHidden);

            // The pirate hat waits for its set; when it cannot come and the player goes on without it, nothing is worn.
            grid.EquipVanityWithDownloadCheck("hat_pirate", "hat");
            // The tap has only started a download, so the earlier hat must still be on.
            Assert.Equal("hat_top", Hat());
            rig.UntilReal(() => window.view!.downloadButton!.ActiveSelf, "the failed download");
            Assert.Equal(["set_pirate"], window.PendingObjects);
            Assert.Equal("hat_top", Hat());
            window.OnLaterButton();
            // Leaves time for a late callback, which would wrongly put the hat on after the player
            // gave up.
            rig.Frames(30);
            Assert.Equal("hat_top", Hat());
            Assert.False(downloads.IsAssetDownloaded("set_pirate"));

            // Once the server has it, a tap downloads it and then wears the hat.
            rig.Engine.Packs.Delivery.CatalogAddress = new Uri(full.Address, "Content/catalog.json");
            grid.EquipVanityWithDownloadCheck("hat_pirate", "hat");
            // The wait is on the hat, not on the download; the next check then shows that the pack
            // was present once the hat was worn.
            rig.UntilReal(() => Hat() == "hat_pirate", "the download and the equip");
            Assert.True(downloads.IsAssetDownloaded("set_pirate"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_key_the_server_lacks_is_offered_again_alone_and_later_gives_up_with_false()
    {
        using var backend = LocalBackend.StartNew();
        using var rig = Rig(backend, advanced: true);
        var window = Core.UI!.GetOrLoadWindow<DownloaderWindow>()!;
        var view = window.view!;
        var answers = new List<bool>();
        // One key the backend can deliver and one that it has no pack for, so the first pass ends
        // half done.
        window.DownloadAddressables(["Canyon", "NoSuchPack"], answers.Add);
        Assert.True(view.useAdvancedUI);
        Assert.Equal(2, Shown(window).Count);
        rig.UntilReal(() => view.downloadButton!.ActiveSelf, "the end of the first pass");
        // Canyon is there; the missing one waits for the player, with the way to go on without it.
        Assert.Equal(["NoSuchPack"], window.PendingObjects);
        Assert.Empty(answers);
        Assert.Empty(Shown(window));
        Assert.True(view.laterButton!.ActiveSelf);
        Assert.True(Core.GetService<AddressablesServiceCustom>()!.IsAssetDownloaded("Canyon"));
        Assert.Contains("Asset Download Failed for NoSuchPack", rig.Errors);

        // The retry downloads that key only, on the first row; it fails again and waits for the player again.
        window.StartDownloading();
        rig.UntilReal(() => view.downloadButton!.ActiveSelf, "the end of the retry");
        // In the first pass this row belonged to Canyon or to the missing key; the retry fills
        // rows from the start, so index 0 must now carry the only pending key.
        var retried = view.handlersList[0];
        Assert.Equal("NoSuchPack", retried.assetKey);
        Assert.Equal("failedLabel", retried.progress!.Text.Entry.localizedStringKey);
        // One error from each pass. A count of two also proves that the retry really asked the
        // server again.
        Assert.Equal(2, rig.Errors.Count(e => e == "Asset Download Failed for NoSuchPack"));
        Assert.DoesNotContain(rig.Errors, e => e.Contains("Canyon", StringComparison.Ordinal));
        Assert.Equal(["NoSuchPack"], window.PendingObjects);
        Assert.Empty(answers);

        window.OnLaterButton();
        rig.Frames(30);
        // Giving up is reported once, as false, even though Canyon did arrive: true means that
        // every requested key is there.
        Assert.Equal([false], answers);
        Assert.True(window.IsHidden);

        // A later download with fewer keys than rows leaves the surplus rows hidden.
        window.DownloadAddressables(["Canyon"], answers.Add);
        Assert.Single(Shown(window));
        // Both rows made for the two-key request still exist, but one key needs only one of them,
        // so a single row is active.
        Assert.Equal(2, view.handlersList.Count);
        rig.UntilReal(() => answers.Count == 2, "the second download");
        // The list collects over both requests: false from giving up, then true for Canyon, which
        // is already on the device.
        Assert.Equal([false, true], answers);
    }
}
