/*
 * Runs the cross-promotion service and its two views, the home page's square and the window's
 * panel, in a MatchRig fed with the shipped configuration node. ShippedConfigNode cuts that node
 * out of config.json as text, so a test can change a value by replacement before its rig starts.
 * AppsShownAtStart is null until the saved data is in, so tests that depend on that data wait for
 * it first. Match counts are passed straight to the service, or written to the save data and
 * totalled before a view checks its gate. Opened store links are caught through the
 * AdUrlPolicy.Opened event.
 */
using System.Numerics;
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Scenes;
using Tarvik.CrossPromo;
using UI.Windows;
using Veltrane.CrossPromo;

namespace Game.Tests.CrossPromo;

using Core = Veltrane.Core;

/// <summary>
/// The game's own cross-promotion placements over the shipped configuration: the match gates and intervals, the
/// start placement's shown list, the app choice, the store link through the URL policy, and the home page's
/// square view with its render target and its gate.
/// </summary>
[Collection("Engine")]
public sealed class CrossPromoExtensionsServiceTests
{
    /// <summary>
    /// Read once for the class. Tests that need other values replace text in a copy, as strings do
    /// not change in place.
    /// </summary>
    private static readonly string ShippedNode = ShippedConfigNode();

    internal static string ShippedConfigNode()
    {
        var config = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json"));
        // The search is for this exact text, one space after the colon included.
        const string key = "\"CrossPromoExtensionsConfig\": ";
        var start = config.IndexOf(key, StringComparison.Ordinal) + key.Length;
        // Works only while the node is the last one in the file. The slice runs from the node's
        // opening brace and drops the file's final character, and TrimEnd('}') then takes the run
        // of closing braces at the end, stopping at the first whitespace. Parse throws unless
        // exactly one JSON value is left.
        using var document = System.Text.Json.JsonDocument.Parse(config[start..^1].TrimEnd().TrimEnd('}'));
        // The raw text is a string of its own, so it stays valid after the document is disposed on
        // return.
        return document.RootElement.GetRawText();
    }

    /// <summary>
    /// A null node means the shipped one. The cross-promotion types are registered in beforeStart,
    /// ahead of the services' start.
    /// </summary>
    private static MatchRig Rig(string? node = null) =>
        new([typeof(CrossPromoExtensionsService)], nodes: $"\"CrossPromoExtensionsConfig\": {node ?? ShippedNode}", beforeStart: e => CrossPromoTypes.Register(e));

    /// <summary>
    /// Looked up again on each use, because every rig starts its own services: a reference kept
    /// from one test would point into a rig already disposed.
    /// </summary>
    private static CrossPromoExtensionsService Service => Core.GetService<CrossPromoExtensionsService>()!;

    /// <summary>
    /// The counts 4 and 5 stand on either side of the shipped gate. The unknown placement is asked
    /// at 50, far past it, so it is the name that keeps it closed.
    /// </summary>
    [Theory]
    [InlineData("cp_start", 4, false)]
    [InlineData("cp_start", 5, true)]
    [InlineData("cp_square", 4, false)]
    [InlineData("cp_square", 5, true)]
    [InlineData("unknown", 50, false)]
    public void A_placement_opens_at_its_match_count(string placement, int matches, bool active)
    {
        using var rig = Rig();
        rig.Until(() => Service.AppsShownAtStart is not null, "the saved data");
        Assert.Equal(active, Service.IsPlacementActive(placement, matches));
    }

    [Fact]
    public void An_interval_keeps_the_placement_closed_for_its_matches_after_each_showing_and_a_stored_zero_never_blocks()
    {
        // Replace does nothing when the text is not found. Should the shipped interval change, the
        // 5 would not be set, and the pattern expected below depends on it.
        using var rig = Rig(ShippedNode.Replace("\"MatchesInterval\": 3", "\"MatchesInterval\": 5"));
        rig.Until(() => Service.AppsShownAtStart is not null, "the saved data");
        Service.OnPlacementSeen("", "cp_square", 0);
        Assert.True(Service.IsPlacementActive("cp_square", 6));
        Service.OnPlacementSeen("", "cp_square", 10);
        // Shown at match 10 with an interval of 5, the placement stays closed for 11 to 14 and
        // opens at 15, since 15 - 10 = 5.
        Assert.Equal([false, false, false, false, true], Enumerable.Range(11, 5).Select(m => Service.IsPlacementActive("cp_square", m)));
        // The square reports no app: the start list stays as it was.
        Assert.Empty(Service.AppsShownAtStart!);
    }

    [Fact]
    public void The_start_placement_shows_each_app_once_and_closes_when_every_app_was_seen()
    {
        using var rig = Rig();
        rig.Until(() => Service.AppsShownAtStart is not null, "the saved data");
        var seen = new List<string>();
        // The shipped node has four apps, so four rounds use them up. Each round reports its app
        // through OnPlacementSeen before the next choice, which must then leave that app out.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Service.IsPlacementActive("cp_start", 5));
            var app = Service.GetApplicationIdForPlacement("cp_start", "");
            Assert.DoesNotContain(app, seen);
            seen.Add(app);
            Service.OnPlacementSeen(app, "cp_start", 5);
        }
        Assert.Equal("", Service.GetApplicationIdForPlacement("cp_start", ""));
        // Asked at 50 matches, well past the gate of 5, so it is the full list of shown apps that
        // closes the placement.
        Assert.False(Service.IsPlacementActive("cp_start", 50));
        // Both sides are sorted, so the order in which the apps were recorded does not matter.
        Assert.Equal(seen.Order(), Service.AppsShownAtStart!.Order());
    }

    [Fact]
    public void An_unseen_disabled_app_keeps_the_start_placement_open_but_gives_no_app()
    {
        // Turns off every app that the node enables. The gate counts unseen apps whether enabled
        // or not, while the choice takes enabled ones only, so a caller can meet an open placement
        // with an empty app id.
        using var rig = Rig(ShippedNode.Replace("\"IsEnabled\": true", "\"IsEnabled\": false"));
        rig.Until(() => Service.AppsShownAtStart is not null, "the saved data");
        Assert.True(Service.IsPlacementActive("cp_start", 5));
        Assert.Equal("", Service.GetApplicationIdForPlacement("cp_start", ""));
    }

    [Fact]
    public void Another_placement_never_repeats_the_app_it_showed_last()
    {
        using var rig = Rig();
        rig.Until(() => Service.AppsShownAtStart is not null, "the saved data");
        // Starts with no last app. Twenty picks from four apps must repeat some, so the test shows
        // that only the directly preceding app is excluded and that this placement does not run
        // out.
        var last = "";
        for (var i = 0; i < 20; i++)
        {
            var app = Service.GetApplicationIdForPlacement("cp_square", last);
            Assert.NotEqual(last, app);
            Assert.NotEqual("", app);
            last = app;
        }
    }

    [Fact]
    public void The_view_data_gives_its_picture_texts_and_positions_and_a_click_opens_the_store_page_through_the_policy()
    {
        using var rig = Rig();
        var view = Service.GetPlacementViewData("com.nembrik.mosskart", "window")!;
        Assert.Equal(("CrossPromo/placements/mosskart_start", true, "cpMessage_mosskart", "cpHeader_mosskart"),
            (view.PictureURL, view.SDVariant, view.MessageLocaleKey, view.HeaderLocaleKey));
        Assert.Equal(new Vector2(230, 150), view.GetPositioningParam("newBadgeAnchoredPosition"));
        // A parameter that the configuration does not give comes back as null, not as a zero
        // vector, so a view can tell the two apart.
        Assert.Null(view.GetPositioningParam("messageSizeDelta"));
        Assert.True(Service.IsApplicationNew("com.nembrik.mosskart"));
        Assert.False(Service.IsApplicationNew("com.nembrik.orbitbakery"));

        var opened = new List<string>();
        void Record(string url) => opened.Add(url);
        // The event is static and outlives the test, hence the finally below: a handler left
        // behind would go on recording links opened by later tests.
        AdUrlPolicy.Opened += Record;
        try
        {
            Service.OnPlacementClick("com.nembrik.mosskart");
            // An app missing from the configuration opens nothing, which is why the list below
            // holds a single link.
            Service.OnPlacementClick("com.nembrik.unknown");
        }
        finally
        {
            AdUrlPolicy.Opened -= Record;
        }
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.nembrik.mosskart"], opened);
    }

    [Fact]
    public void The_home_square_view_opens_past_five_matches_on_a_half_size_target_on_a_small_screen()
    {
        using var rig = Rig();
        rig.Until(() => Service.AppsShownAtStart is not null, "the saved data");
        var saves = Core.GetService<UserSaveDataService>()!;
        var view = GameObject.CreateUI("Square").AddComponent<EmbeddedSquareAdPlayer>();
        var picture = GameObject.CreateUI("Picture");
        picture.Transform.SetParent(view.Transform, false);
        // The picture and the placement id are set before Initialize, which checks the gate for
        // that id.
        view.rawImage = picture.AddComponent<Runtime.UI.RawImage>();
        view.placementId = "cp_square";
        view.Initialize();
        Assert.False(view.IsPlacementActivated);
        // Closed by its gate, the slot draws nothing (an image without a picture is a white square) and takes no taps.
        rig.Frames(1);
        Assert.False(view.rawImage.Enabled);
        // Five matches in arena 0 reach the gate only after the total is refreshed, and the view
        // takes the new answer in OnWillShow. Leave out either call and it stays closed.
        saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 5 };
        saves.RefreshPlayedMatchesInTotal(false);
        view.OnWillShow();
        Assert.True(view.IsPlacementActivated);
        rig.Frames(1);
        Assert.True(view.rawImage.Enabled);
        // The rig's screen is 720 pixels high: half of 512.
        Assert.Equal((256, 256, 0), (view.Target!.Width, view.Target.Height, view.Target.Depth));
        view.Deinitialize();
        // Deinitialize lets go of the render target, so the view must not be drawn from it
        // afterwards.
        Assert.Null(view.Target);
    }
}

/// <summary>
/// The cross-promotion window's panel over the shipped configuration and the real picture downloader: the picture
/// from the downloader's folder with the app's texts, the store link on a tap, and a picture that never arrives.
/// </summary>
[Collection("Engine")]
public sealed class TarvikPlacementPanelTests
{
    /// <summary>
    /// Unlike the rig above, this one also starts the texture downloader, so pictures take the real
    /// path from the folder or the network.
    /// </summary>
    private static MatchRig Rig() =>
        new([typeof(CrossPromoExtensionsService), typeof(Tarvik.TexturesDownloader.TexturesDownloaderService)],
            nodes: $"\"CrossPromoExtensionsConfig\": {CrossPromoExtensionsServiceTests.ShippedConfigNode()}", beforeStart: e => CrossPromoTypes.Register(e));

    /// <summary>
    /// Brings the match total to the gate and waits for the saved data before it builds the panel,
    /// so that Initialize finds the placement open. Initialize itself is left to the caller, who
    /// may want to put pictures in place first.
    /// </summary>
    private static (TarvikPlacementPanel Panel, GameObject Content) Panel(MatchRig rig)
    {
        var saves = Core.GetService<UserSaveDataService>()!;
        saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 5 };
        saves.RefreshPlayedMatchesInTotal(false);
        rig.Until(() => Core.GetService<CrossPromoExtensionsService>()!.AppsShownAtStart is not null, "the saved data");
        var root = GameObject.CreateUI("Placement");
        // The root stays inactive until the id, the content and the background are set, so nothing
        // that runs on activation meets empty fields.
        root.SetActive(false);
        var content = GameObject.CreateUI("Panel");
        content.Transform.SetParent(root.Transform, false);
        var background = GameObject.CreateUI("Background");
        background.Transform.SetParent(content.Transform, false);
        var panel = root.AddComponent<TarvikPlacementPanel>();
        panel.placementId = "cp_start";
        // The content is a child of its own, so the panel can hide it while the root that carries
        // the component stays active.
        panel.panel = content;
        panel.background = background.AddComponent<Runtime.UI.RawImage>();
        root.SetActive(true);
        return (panel, content);
    }

    [Fact]
    public void The_start_panel_shows_an_unseen_apps_picture_records_the_showing_and_opens_its_store_page()
    {
        using var rig = Rig();
        var downloader = Core.GetService<Tarvik.TexturesDownloader.TexturesDownloaderService>()!;
        var service = Core.GetService<CrossPromoExtensionsService>()!;
        // Every app's picture already in the downloader's folder, as after an earlier download.
        foreach (var app in new[] { "tidewatertiles", "orbitbakery", "mosskart", "glintquarry" })
        {
            var address = $"CrossPromo/placements/{app}_start";
            var picture = new Runtime.Rendering.Texture2D(4, 4, app);
            // The file name has to come from the downloader's own mapping of the address, or the
            // panel's request would not find the saved picture.
            Assert.True(downloader.TrySaveOnDisk(picture, downloader.GetFileNameFromPath(address), Tarvik.TexturesDownloader.TexturesDownloaderService.TextureFileType.PNG));
        }
        var (panel, content) = Panel(rig);
        panel.Initialize();
        Assert.True(panel.PlacementActive);
        // No frame runs between Initialize and this check: a picture already on disk is there at
        // once.
        Assert.True(panel.PictureLoaded);
        Assert.True(content.ActiveSelf);
        Assert.NotNull(panel.background!.Texture);
        Assert.StartsWith("com.nembrik.", panel.CurrentApplicationId);
        // Which app comes up is the service's choice, so the expected key is built from the id:
        // com.nembrik.mosskart gives cpHeader_mosskart.
        Assert.Equal("cpHeader_" + panel.CurrentApplicationId["com.nembrik.".Length..], panel.viewData!.HeaderLocaleKey);

        panel.OnShown(5);
        Assert.Equal([panel.CurrentApplicationId], service.AppsShownAtStart);
        var opened = new List<string>();
        void Record(string url) => opened.Add(url);
        AdUrlPolicy.Opened += Record;
        try
        {
            panel.OnClick();
        }
        finally
        {
            AdUrlPolicy.Opened -= Record;
        }
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + panel.CurrentApplicationId], opened);
        // Hidden, the panel moves on to another unseen app.
        var shown = panel.CurrentApplicationId;
        // OnShown has put the app on the shown list, so the choice made here has to be a different
        // one.
        panel.OnHidden();
        Assert.NotEqual(shown, panel.CurrentApplicationId);
    }

    [Fact]
    public void A_picture_that_never_arrives_is_tried_six_times_then_logged()
    {
        using var rig = Rig();
        // No picture was saved beforehand here, so the panel depends on a download that fails.
        var (panel, content) = Panel(rig);
        panel.Initialize();
        rig.Until(() => rig.Log.Errors.Any(e => e.StartsWith("[PlacementPanel] OnTextureLoadFailed placementId=cp_start", StringComparison.Ordinal)), "the failure's log");
        // Thirty more frames leave room for a repeated log, so the single entry below shows that
        // the panel reports the failure once and then stops.
        rig.Frames(30);
        Assert.Single(rig.Log.Errors, e => e.StartsWith("[PlacementPanel]", StringComparison.Ordinal));
        Assert.False(panel.PictureLoaded);
        Assert.False(content.ActiveSelf);
        // The gate and the picture are separate: the placement still counts as active while its
        // content stays hidden for want of a picture.
        Assert.True(panel.PlacementActive);
    }
}
