/*
 * Checks how ConvertToWaterfallEntry turns a server item into a waterfall entry, or into null when
 * the item cannot be used, and how HostPage completes the address of a host page. Source starts an
 * engine whose screen size and installer package steer the choice, while Item and A build the
 * input. Describe flattens the chosen creatives into one string, so a row of Cases can state a
 * whole result.
 */
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.WaterfallSource;
using static Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSource;

namespace Framework.Tests.CrossPromo;

/// <summary>Server items to queue entries: creatives per unit and orientation, dropped items, the store target and the tracking lists.</summary>
[Collection("Engine")]
public sealed class ConversionTests : IDisposable
{
    /// <summary>
    /// Stays null in the HostPage rows, which need no engine. Source overwrites it without
    /// disposing the previous one, so a test calls Source once.
    /// </summary>
    private BoundEngine? bound;

    public void Dispose() => bound?.Dispose();

    private CrossPromoWaterfallSource Source(bool portrait = false, string installer = "")
    {
        // The engine comes first because the conversion depends on its screen and installer: 720
        // by 1280 for portrait, 1280 by 720 for landscape.
        bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: portrait ? 720 : 1280, screenHeight: portrait ? 1280 : 720, installerPackageName: installer));
        return new CrossPromoWaterfallSource();
    }

    private static QueueAsset A(string format, string name, bool split = false, bool moreGames = false) =>
        new() { adUnitFormat = format, url = "http://h/" + name, assetId = name, originalName = name, isSplitScreen = split, isMoreGames = moreGames };

    /// <summary>
    /// The Google Play target has no utmSource and the partner one does, which lets tests tell the
    /// default source from a given one. The middle click is marked openInForeground and so ends up
    /// as the direct link instead of in the click list.
    /// </summary>
    private static QueueItem Item(params QueueAsset[] assets) => new()
    {
        productName = "Moss Kart",
        productId = "com.nembrik.mosskart",
        assets = [.. assets],
        clickTargets = new CrossPromoClickTarget
        {
            googlePlay = new CrossPromoAndroidTarget { url = "https://play.example/mk", bundleId = "com.nembrik.mosskart" },
            partnerStore = new CrossPromoAndroidTarget { url = "https://partner.example/mk", bundleId = "com.nembrik.mosskart", utmSource = "partner" },
        },
        analytics = new CrossPromoAnalytics
        {
            onImpression = [new CrossPromoAnalyticsItem { uri = "http://t/i" }],
            onClick = [new() { uri = "http://t/c1" }, new() { uri = "http://t/store", openInForeground = true }, new() { uri = "http://t/c2" }],
        },
    };

    /// <summary>
    /// Each content reads as page+video with "-" for a missing half, and contents are joined by " |
    /// ". A null entry gives "none", whereas an entry without contents would give an empty string.
    /// </summary>
    private static string Describe(WaterfallEntry? entry) => entry is null ? "none" : string.Join(" | ",
        entry.contents.Select(c => (c.HtmlAsset?.RemoteUri.Replace("http://h/", "") ?? "-") + "+" + (c.VideoAsset?.RemoteUri.Replace("http://h/", "") ?? "-")));

    /// <summary>
    /// The first row pairs page p1 with the video and, as p1 is split-screen, adds it once more
    /// alone; p2 goes unused. In landscape a portrait page still serves when no landscape one
    /// exists (p1+lv). An interstitial page without a video gives no entry unless it is flagged
    /// moreGames, and that flag does not help a rewarded unit. The HD banner and the big icon win
    /// over the smaller ones, and each square video becomes its own content.
    /// </summary>
    public static TheoryData<bool, AdUnit, QueueAsset[], string> Cases => new()
    {
        { true, AdUnit.Interstitial, [A(HtmlInterstitialFormat, "p1", split: true), A(HtmlInterstitialFormat, "p2"), A(VideoInterstitialFormat, "v1")], "p1+v1 | p1+-" },
        { false, AdUnit.Interstitial, [A(HtmlInterstitialFormatLandscape, "l1"), A(VideoInterstitialFormat, "v1")], "l1+v1" },
        { false, AdUnit.Interstitial, [A(HtmlInterstitialFormat, "p1"), A(VideoInterstitialFormatLandscape, "lv")], "p1+lv" },
        { false, AdUnit.Interstitial, [A(HtmlInterstitialFormatLandscape, "l1", moreGames: true)], "l1+-" },
        { false, AdUnit.Rewarded, [A(HtmlRewardedFormatLandscape, "l1", moreGames: true)], "none" },
        { false, AdUnit.Interstitial, [A(HtmlInterstitialFormatLandscape, "l1")], "none" },
        { false, AdUnit.Banner, [A(SdBannerFormat, "sd.gif"), A(HdBannerFormat, "hd.gif")], "banner-container.html+hd.gif" },
        { false, AdUnit.EmbeddedSquare, [A(EmbeddedVideoFormat, "sq1.mp4"), A(EmbeddedVideoFormat, "sq2.mp4")], "-+sq1.mp4 | -+sq2.mp4" },
        { false, AdUnit.InteractiveIcon, [A(BigInteractiveIconsFormat, "big.png"), A(SmallInteractiveIconsFormat, "small.png")], "banner-container.html+big.png" },
        { false, AdUnit.MoreGames, [A(HtmlInterstitialFormat, "p1")], "none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Creatives_are_chosen_by_unit_and_orientation(bool portrait, AdUnit unit, QueueAsset[] assets, string expected)
    {
        var entry = Source(portrait).ConvertToWaterfallEntry(Item(assets), unit, "w1", "default");
        // Removing the template address leaves just banner-container.html in the banner and icon
        // rows.
        Assert.Equal(expected, Describe(entry).Replace("https://assets.halvessa.example/templates/", ""));
    }

    /// <summary>
    /// A path with one leading slash takes scheme, host and port from the creative and drops the
    /// creative's own path and query. If the creative is itself relative, the configured server is
    /// used. Full addresses, and those starting with two slashes, stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/t/host.html", "http://127.0.0.1:5000/F/b.gif", "https://cdn.example/t/host.html")]
    [InlineData("/F/t/host.html", "http://127.0.0.1:41234/F/banners/b.gif", "http://127.0.0.1:41234/F/t/host.html")]
    [InlineData("/F/t/host.html", "https://h.example:8443/x/b.gif?v=2", "https://h.example:8443/F/t/host.html")]
    [InlineData("/F/t/host.html", "banners/b.gif", "http://queue.example:7000/F/t/host.html")]
    [InlineData("//cdn.example/host.html", "http://127.0.0.1:1/b.gif", "//cdn.example/host.html")]
    public void A_host_page_given_by_its_path_comes_from_the_creatives_server(string configured, string creative, string expected)
    {
        // The server address ends in a slash and the path begins with one; the expected result has
        // a single slash between them.
        var node = new CrossPromoWaterfallSourceConfigNode { bannerHtmlContainer = configured, useProductionServer = false, customServerUrl = "http://queue.example:7000/" };
        Assert.Equal(expected, HostPage(node, creative));
    }

    [Fact]
    public void An_entry_takes_its_store_target_tracking_and_defaults()
    {
        var entry = Source().ConvertToWaterfallEntry(Item(A(HdBannerFormat, "hd.gif")), AdUnit.Banner, "w1", "menu")!;
        // The item gives no source for Google Play, so utmSource falls back to nembrik_crosspromo.
        Assert.Equal(("com.nembrik.mosskart", "com.android.vending", "https://play.example/mk", "nembrik_crosspromo", "app"), (entry.internalId, entry.vendorBundleId, entry.storeUrl, entry.utmSource, entry.mediaType));
        Assert.Equal(("menu", "w1", CrossPromoWaterfallSourceConfigNode.DefaultBannerHtmlContainer), (entry.targetPlacement, entry.campaignId, entry.creationId));
        // The foreground click is taken out and the other two keep their order.
        Assert.Equal(["http://t/c1", "http://t/c2"], entry.clickUrls);
        Assert.Equal("http://t/store", entry.directClickLink);
        Assert.Equal(["http://t/i"], entry.impressionUrls);
    }

    [Fact]
    public void The_partner_store_installer_picks_its_target_and_an_item_without_an_android_target_is_dropped()
    {
        var source = Source(installer: "com.example.partnerstore");
        var entry = source.ConvertToWaterfallEntry(Item(A(HdBannerFormat, "hd.gif")), AdUnit.Banner, "w1", "default")!;
        Assert.Equal(("com.example.partnerstore", "https://partner.example/mk", "partner"), (entry.vendorBundleId, entry.storeUrl, entry.utmSource));
        var noPartner = Item(A(HdBannerFormat, "hd.gif"));
        noPartner.clickTargets.partnerStore = null;
        // The installer is still the partner store here, but without a partner target the Google
        // Play one is used. Only when both are missing is the item dropped, with an error in the
        // log.
        Assert.Equal("com.android.vending", source.ConvertToWaterfallEntry(noPartner, AdUnit.Banner, "w1", "default")!.vendorBundleId);
        noPartner.clickTargets.googlePlay = null;
        Assert.Null(source.ConvertToWaterfallEntry(noPartner, AdUnit.Banner, "w1", "default"));
        Assert.Contains(bound!.Log.Errors, e => e.Contains("There is missing a click target", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_with_an_empty_video_address_or_a_missing_tracking_list_is_dropped()
    {
        var source = Source();
        var empty = Item(A(EmbeddedVideoFormat, "sq.mp4"));
        // An empty address makes the conversion return null, while the missing impression list
        // below throws FormatException, so a caller has to handle both outcomes.
        empty.assets![0].url = "";
        Assert.Null(source.ConvertToWaterfallEntry(empty, AdUnit.EmbeddedSquare, "w1", "default"));
        var noImpressions = Item(A(EmbeddedVideoFormat, "sq.mp4"));
        noImpressions.analytics!.onImpression = null;
        Assert.Throws<FormatException>(() => source.ConvertToWaterfallEntry(noImpressions, AdUnit.EmbeddedSquare, "w1", "default"));
    }
}
