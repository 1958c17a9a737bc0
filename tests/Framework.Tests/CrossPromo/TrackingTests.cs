/*
 * Checks the URLs that a shown house ad reports to, and the two targets that send them. Most tests
 * build an AdData with Entry, turn it into a DisplayedAdInfo and read the finished Impressions or
 * Clicks lists. The impression test first sends to a loopback server, then swaps the static
 * network client for a scripted one, which disposal resets. Requests need running engine frames,
 * so their tasks are awaited through Pumped.
 */
using Framework.Tests.Web;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.Android;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The tracking lists of a shown house ad: macros filled and percent-encoded, asset and provider parameters appended,
/// URLs without a query, the advertising identifier before consent, the system version; and the impression targets.
/// </summary>
[Collection("Engine")]
public sealed class TrackingTests : IAsyncLifetime
{
    /// <summary>
    /// Contains spaces, brackets, a plus sign and a comma, so the DEVICE_MODEL case shows the
    /// percent-encoding of each.
    /// </summary>
    private const string Model = "Standard PC (Q35 + ICH9, 2009)";
    private BoundEngine bound = null!;
    private LoopbackServer server = null!;
    private readonly Veltrane.Engine.CallbackHostService host = new();

    public async Task InitializeAsync()
    {
        // The device model is given when the engine is bound, before any tracking URL is built
        // from it.
        bound = new BoundEngine(folder => BoundEngine.Options(folder, deviceModel: Model));
        ((Veltrane.ICoreServiceBase)host).Initialize();
        // Has to come before the await, since the method may continue on another thread after it.
        Veltrane.Utility.ThreadUtility.SetMainThreadId();
        server = await LoopbackServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        NetworkHandler.UseClient(null);
        ((Veltrane.ICoreServiceBase)host).Deinitialize();
        bound.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Uses one URL for both impressions and clicks, so a test can compare the two lists against
    /// the same expected text.
    /// </summary>
    private static AdData Entry(string impression, AssetInfo? info = null) => AdData.FromWaterfallEntry(new WaterfallEntry
    {
        internalId = "com.nembrik.mosskart",
        campaignId = "42",
        creativeId = "mk-1",
        creativeName = "Moss Kart launch",
        impressionUrls = [impression],
        clickUrls = [impression],
        contents = [new Content(new Asset { RemoteUri = "http://h/p.html" }, new Asset { RemoteUri = "http://h/v.mp4", AssetInfo = info })],
    });

    /// <summary>
    /// Values are encoded as they are filled in, so "(" becomes %28 and "+" becomes %2B, while an
    /// unknown macro stays as written. The asset parameters follow, each led by "&amp;"; a URL
    /// without a query first gets a "?", which gives mk-1?&amp;af_ad_id=a7.
    /// </summary>
    [Theory]
    [InlineData("http://t/i?c={CAMPAIGN_ID}", "http://t/i?c=42&af_ad_id=a7&af_ad=moss%20kart.mp4")]
    [InlineData("http://t/i?m={DEVICE_MODEL}&n={CREATIVE_NAME}", "http://t/i?m=Standard%20PC%20%28Q35%20%2B%20ICH9%2C%202009%29&n=Moss%20Kart%20launch&af_ad_id=a7&af_ad=moss%20kart.mp4")]
    [InlineData("http://t/i/{CREATIVE_ID}", "http://t/i/mk-1?&af_ad_id=a7&af_ad=moss%20kart.mp4")]
    [InlineData("http://t/i?g={GAID}&x={UNKNOWN}", "http://t/i?g=00000000-0000-0000-0000-000000000000&x={UNKNOWN}&af_ad_id=a7&af_ad=moss%20kart.mp4")]
    public void Macros_are_filled_escaped_and_followed_by_the_asset_parameters(string raw, string expected)
    {
        var info = DisplayedAdInfo.FromAdData(Entry(raw, new AssetInfo { assetId = "a7", originalName = "moss kart.mp4" }), "default");
        Assert.IsType<TrackingEventsAndroid>(info.TrackingEvents);
        Assert.Equal([expected], info.Impressions);
    }

    [Fact]
    public void Without_asset_information_a_bare_URL_ends_in_a_question_mark_and_a_provider_parameter_comes_last()
    {
        var info = DisplayedAdInfo.FromAdData(Entry("http://t/i"), "offline");
        Assert.Equal(["http://t/i?"], info.Impressions);
        var withAsset = DisplayedAdInfo.FromAdData(Entry("http://t/i?c={CAMPAIGN_ID}", new AssetInfo { assetId = "a7", originalName = "v" }), "default");
        var copy = withAsset;
        // Added through copy but read through withAsset: both hold the same TrackingEvents object,
        // so the parameter must reach the clicks and impressions of either variable.
        copy.TrackingEvents!.AddParameter("af_sub3", "cm pattern");
        Assert.Equal(["http://t/i?c=42&af_ad_id=a7&af_ad=v&af_sub3=cm%20pattern"], withAsset.Clicks);
        Assert.Equal(["http://t/i?c=42&af_ad_id=a7&af_ad=v&af_sub3=cm%20pattern"], withAsset.Impressions);
    }

    /// <summary>
    /// The first case keeps the space before the slash. In the second the slash is the first
    /// character and cuts nothing; there "AndroidOS" is taken out, leaving "/ 13". Text with
    /// neither is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("Android OS 14 / API-34 (UP1A)", "Android OS 14 ")]
    [InlineData("/AndroidOS 13", "/ 13")]
    [InlineData("Ubuntu 24.04 LTS (X64)", "Ubuntu 24.04 LTS (X64)")]
    public void The_system_version_is_cut_before_its_first_slash(string os, string expected) =>
        Assert.Equal(expected, TrackingEventsAndroid.SanitizeOS(os));

    [Fact]
    public void A_fresh_record_dumps_its_empty_set_and_false_flags()
    {
        var text = DisplayedAdInfo.FromAdData(Entry("http://t/i"), "default").ToString();
        Assert.Contains("alreadyClickedSplit [ ], ", text);
        Assert.Contains("alreadyClicked: False, ", text);
        Assert.Contains("alreadyImpressed: False, ", text);
        // A missing string is printed as "(null)", so it can be told from an empty one.
        Assert.Contains("schemaUri: (null), ", text);
    }

    [Fact]
    public async Task The_web_target_succeeds_when_one_URL_does_and_the_default_target_sends_them_all_again()
    {
        var info = DisplayedAdInfo.FromAdData(Entry("http://t/i"), "default");
        var web = new WebRequestImpressionTarget();
        // With no URLs there is no success to report, so the result is false.
        Assert.False(await Pumped(web.ExecuteImpression(info, [])));
        Assert.True(await Pumped(web.ExecuteImpression(info, [server.At("/missing"), server.At("/text"), server.At("/missing")])));
        List<string> failing = [server.At("/missing"), server.At("/unavailable?x=1"), server.At("/missing?y=2")];
        Assert.False(await Pumped(web.ExecuteImpression(info, failing)));
        var http = new ScriptedHttp();
        // From here requests go to the scripted handler, which answers 200 by default, so the URLs
        // that have just failed now succeed.
        NetworkHandler.UseClient(new HttpClient(http));
        Assert.True(await Pumped(new DefaultImpressionTarget().ExecuteImpression(info, failing, processUrls: false)));
        // The list must match in content and order, so the first success does not end the sending.
        Assert.Equal(failing, http.Requests.Select(r => r.Url));
    }

    /// <summary>
    /// Runs the engine until the task ends, because awaiting it directly would leave the frames it
    /// depends on unprocessed. The final await returns the result or rethrows the task's own
    /// exception.
    /// </summary>
    private async Task<T> Pumped<T>(Task<T> task)
    {
        Assert.True(bound.Engine.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30)));
        return await task;
    }
}
