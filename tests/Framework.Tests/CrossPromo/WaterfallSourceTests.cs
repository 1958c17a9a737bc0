/*
 * Runs the cross-promo service in a rig with scripted HTTP answers and checks what the waterfall
 * source requests, stores and hands to the ad unit controllers. A test sets the answers in
 * rig.Queues or rig.MoreGames, triggers requests by a consent decision, a refresh or a restart,
 * and lets frames pass so that the answers are applied. It then looks at the posted bodies, the
 * controllers' queues, the files or the error log. Answers set after the rig is built take effect
 * with the next request, hence the calls to Restart.
 */
using System.Text.Json.Nodes;
using Veltrane.Consent;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.WaterfallSource;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The waterfall source under the service: the consent gate and the identifiers it lets out, the request bodies,
/// the offline file (kept, read without a connection, damaged, refused names), the last good answers, untouched units,
/// the selector data's wait, and the more-games content.
/// </summary>
[Collection("Engine")]
public sealed class WaterfallSourceTests
{
    private const string Zero = "00000000-0000-0000-0000-000000000000";

    /// <summary>
    /// Unlike Result, GetResult rethrows the task's own exception and not an AggregateException.
    /// Used on tasks that have ended, so it does not block.
    /// </summary>
    private static T Completed<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// The cast is needed to reach Queues, which the tests inspect by placement name.
    /// </summary>
    private static AdUnitControllerBase Controller(CrossPromoRig rig, AdUnit unit) => (AdUnitControllerBase)rig.Service.GetAdUnitController(unit);

    [Fact]
    public void Until_consent_is_decided_only_offline_goes_out_and_granted_consent_sends_the_rest_with_the_device_identifier()
    {
        using var rig = new CrossPromoRig();
        Assert.Equal(["offline"], rig.Posted);
        Assert.Equal(Zero, rig.Body("offline")["idfa"]!.GetValue<string>());
        rig.Source.PrepareQueueByName("menu", false);
        // The queue is parked and not dropped: it is sent once consent is decided, together with
        // default.
        Assert.Equal(["menu"], rig.Source.PendingQueues);
        rig.Frames();
        Assert.Equal(["offline"], rig.Posted);

        rig.Consent.Decide(ConsentStatus.Granted);
        rig.Frames();
        // Skips the offline request already seen and sorts the rest, because the order in which
        // the two queues go out is not part of the rule.
        Assert.Equal(["default", "menu"], rig.Posted.Skip(1).Order());
        var body = rig.Body("default").AsObject();
        // Compares names and order exactly, so adding, removing or moving a field in the request
        // breaks this test.
        Assert.Equal(
            ["productId", "queueName", "idfa", "idfv", "gaid", "userCountry", "userRegion", "resolution", "osType", "osVersion", "deviceMemory", "userAgent", "supportedClickTargets", "adUnits", "deviceModel"],
            body.Select(p => p.Key));
        Assert.Equal("com.nembrik.halvessa", body["productId"]!.GetValue<string>());
        Assert.Equal(HouseAdsIdentifier.DeviceId, body["idfa"]!.GetValue<string>());
        Assert.Equal(HouseAdsIdentifier.DeviceId, body["gaid"]!.GetValue<string>());
        // The indexer gives null for a missing key as well as for a null value; the key list above
        // has shown that the field is there, so this proves a null value.
        Assert.Null(body["idfv"]);
        Assert.Null(body["userAgent"]);
        Assert.Equal(0, body["deviceMemory"]!.GetValue<int>());
        Assert.Equal(Veltrane.SystemLocaleProvider.RegionInfo.TwoLetterISORegionName, body["userCountry"]!.GetValue<string>());
        Assert.Equal("""{"width":1280,"height":720}""", body["resolution"]!.ToJsonString());
        Assert.Equal("android", body["osType"]!.GetValue<string>());
        // The request carries the system name as the device reports it, without the shortening
        // that the tracking URLs apply.
        Assert.Equal(rig.Engine.Device.OperatingSystem, body["osVersion"]!.GetValue<string>());
        Assert.Equal("""["android","web"]""", body["supportedClickTargets"]!.ToJsonString());
        Assert.Equal("""["banner","embedded","rewarded","interstitial","interactiveIcons"]""", body["adUnits"]!.ToJsonString());
        Assert.Equal(rig.Engine.Device.DeviceModel, body["deviceModel"]!.GetValue<string>());
        Assert.Equal(HouseAdsIdentifier.DeviceId, rig.Service.CachedAdvertisingId);

        // Withdrawn: the next requests and the tracking carry zeros again.
        rig.Consent.Decide(ConsentStatus.Denied);
        rig.Frames();
        Assert.Equal(Zero, rig.Body("default")["idfa"]!.GetValue<string>());
        Assert.Equal(Zero, rig.Body("default")["gaid"]!.GetValue<string>());
        Assert.Equal(Zero, rig.Service.CachedAdvertisingId);
    }

    /// <summary>
    /// Both statuses count as decided, so default goes out without waiting, unlike in the undecided
    /// case, but without the device identifier.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Denied)]
    [InlineData(ConsentStatus.Unavailable)]
    public void Without_consent_every_queue_carries_the_zero_identifier(ConsentStatus status)
    {
        using var rig = new CrossPromoRig(consent: status);
        Assert.Equal(["default", "offline"], rig.Posted.Order());
        foreach (var name in new[] { "offline", "default" })
        {
            Assert.Equal(Zero, rig.Body(name)["idfa"]!.GetValue<string>());
            Assert.Equal(Zero, rig.Body(name)["gaid"]!.GetValue<string>());
        }
    }

    [Fact]
    public void The_offline_answer_is_kept_in_its_file_and_serves_a_start_without_a_connection()
    {
        using var rig = new CrossPromoRig();
        rig.Queues["offline"] = CrossPromoRig.Answer("offline", CrossPromoRig.Interstitial("com.nembrik.mosskart"), CrossPromoRig.Banner("com.nembrik.orbitbakery"));
        // The first start requested offline before this answer was set; the restart asks again and
        // receives it.
        rig.Restart();
        var file = Path.Combine(rig.PersistentPath, "cross-promo-offline-cached-response.json");
        // The file holds the answer's text unchanged, not a rewritten form of the parsed data.
        Assert.Equal(rig.Queues["offline"], File.ReadAllText(file));
        Assert.Equal(1, Controller(rig, AdUnit.Interstitial).Queues["offline"].Size);

        // Status 0 makes the scripted handler throw HttpRequestException, so from here on the
        // queues can be filled from the file alone.
        rig.Http.Answer = _ => (0, "");
        rig.Restart();
        Assert.Equal("com.nembrik.mosskart", Controller(rig, AdUnit.Interstitial).Queues["offline"].Entries.Single().internalIdentifier);
        Assert.Equal("com.nembrik.orbitbakery", Controller(rig, AdUnit.Banner).Queues["offline"].Entries.Single().internalIdentifier);
        Assert.True(rig.Source.IsInitialized);

        // JSON that breaks off in the middle, as after an interrupted write. The start must
        // survive it, delete the file and log an error.
        File.WriteAllText(file, "{ \"queues\": [ {");
        rig.Restart();
        Assert.False(File.Exists(file));
        Assert.Contains(rig.Bound.Log.Errors, e => e.Contains("is damaged and was deleted", StringComparison.Ordinal));
        Assert.Empty(Controller(rig, AdUnit.Interstitial).Queues);

        // The connection still fails, so nothing has replaced the deleted file; a start with
        // neither source leaves the controller without queues.
        rig.Restart();
        Assert.Empty(Controller(rig, AdUnit.Interstitial).Queues);
    }

    [Fact]
    public void A_queue_name_that_is_no_safe_file_name_is_requested_but_never_written()
    {
        using var rig = new CrossPromoRig(consent: ConsentStatus.Granted);
        rig.Queues["../evil"] = CrossPromoRig.Answer("../evil", CrossPromoRig.Banner("com.nembrik.glintquarry"));
        rig.Source.PrepareQueueByName("../evil", true);
        rig.Frames();
        Assert.Contains("../evil", rig.Posted);
        // The refused name affects storage alone: the answer is still applied, and the queue is
        // kept in memory under its full name.
        Assert.Equal(1, Controller(rig, AdUnit.Banner).Queues["../evil"].Size);
        // Searches the whole engine folder with its subfolders, so a file written beside the
        // intended directory is found too.
        Assert.Empty(Directory.GetFiles(rig.Bound.Folder, "*evil*", SearchOption.AllDirectories));
        Assert.Contains(rig.Bound.Log.Errors, e => e.Contains("'../evil' is not a safe file name", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_refresh_keeps_the_last_good_answer_and_a_unit_answered_empty_keeps_its_entries()
    {
        using var rig = new CrossPromoRig(consent: ConsentStatus.Granted);
        rig.Queues["default"] = CrossPromoRig.Answer("default", CrossPromoRig.Interstitial("com.nembrik.mosskart"), CrossPromoRig.Banner("com.nembrik.mosskart"));
        rig.Service.RefreshWaterfalls();
        rig.Frames();
        // Read through the type, as the last good answers are held in a static dictionary and not
        // in the service instance.
        var good = CrossPromoWaterfallSource.CachedWaterfallsResponsesDict["default"];
        // The scripted status is used up by the next request; later ones get the normal answers
        // again.
        rig.Http.Script(404);
        rig.Service.RefreshWaterfalls();
        rig.Frames();
        Assert.Equal(good, CrossPromoWaterfallSource.CachedWaterfallsResponsesDict["default"]);

        // The interstitial unit comes back with an empty list and the banner with a new app. Empty
        // means nothing new and not "clear the queue", so mosskart stays for the interstitial
        // while the banner is replaced.
        rig.Queues["default"] = CrossPromoRig.Answer("default", ("interstitial", "", [], null), CrossPromoRig.Banner("com.nembrik.tidewatertiles"));
        rig.Service.RefreshWaterfalls();
        rig.Frames();
        Assert.Equal("com.nembrik.mosskart", Controller(rig, AdUnit.Interstitial).Queues["default"].Entries.Single().internalIdentifier);
        Assert.Equal("com.nembrik.tidewatertiles", Controller(rig, AdUnit.Banner).Queues["default"].Entries.Single().internalIdentifier);
    }

    [Fact]
    public void The_selector_data_waits_for_its_queue_and_is_empty_without_one()
    {
        using var rig = new CrossPromoRig();
        // Consent is undecided, so the default queue has not been requested and the call has
        // nothing to read yet.
        var waiting = NetworkHandlerTests.OnMainThread(rig.Engine, () => rig.Service.GetPatternSelectorDataAsync(AdUnit.Interstitial, CancellationToken.None));
        rig.Frames(580);
        Assert.False(waiting.IsCompleted);
        // The wait has a limit: though no queue ever arrives, the task must end by itself, and
        // with null rather than an exception.
        Assert.True(rig.Engine.RunUntil(() => waiting.IsCompleted, TimeSpan.FromSeconds(20), 0.05f));
        Assert.Null(Completed(waiting));

        rig.Queues["default"] = CrossPromoRig.Answer("default", CrossPromoRig.Interstitial("com.nembrik.mosskart", """{ "defaultPattern": "cm", "timeoutMs": 15000 }"""),
            CrossPromoRig.Banner("com.nembrik.mosskart"));
        rig.Consent.Decide(ConsentStatus.Granted);
        rig.Frames();
        // Starts the call on the main thread and then runs the engine, since the task may need
        // frames before it completes.
        SelectorData? Ask(AdUnit unit)
        {
            var task = NetworkHandlerTests.OnMainThread(rig.Engine, () => rig.Service.GetPatternSelectorDataAsync(unit, CancellationToken.None));
            Assert.True(rig.Engine.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20), 0.05f));
            return Completed(task);
        }
        var data = Ask(AdUnit.Interstitial);
        // persistData is absent from the answer's JSON, so the expected true is its default; the
        // other two values are read from the text.
        Assert.Equal(("cm", 15000, true), (data!.defaultPattern, data.timeoutMs, data.persistData));
        // The banner came without selector data and the rewarded unit is not in the answer at all;
        // both give null.
        Assert.Null(Ask(AdUnit.Banner));
        Assert.Null(Ask(AdUnit.Rewarded));
    }

    [Fact]
    public void More_games_content_processed_twice_keeps_its_records_and_an_app_without_impressions_gets_an_empty_list()
    {
        using var rig = new CrossPromoRig("""
            "CrossPromoWaterfallSourceConfigNode": { "useProductionServer": false, "customServerUrl": "http://house.test", "queryForMoreGames": true }
            """, ConsentStatus.Granted);
        // Three apps for three cases: mosskart has a click URL but no impressions, orbitbakery has
        // no analytics, and nowhere has an empty click target and must get no record.
        rig.MoreGames = """
            { "htmlUrl": "http://house.test/Content/Files/CrossPromo/pages/more-games.html",
              "clickTargets": { "com.nembrik.mosskart": { "googlePlay": { "url": "https://play.example/mk", "bundleId": "com.nembrik.mosskart" } },
                                "com.nembrik.orbitbakery": { "googlePlay": { "url": "https://play.example/ob", "bundleId": "com.nembrik.orbitbakery" } },
                                "com.nembrik.nowhere": { } },
              "analytics": { "com.nembrik.mosskart": { "onClick": [ { "uri": "http://house.test/c/mk" } ] } } }
            """;
        rig.Restart();
        var moreGames = (MoreGamesController)rig.Service.GetAdUnitController(AdUnit.MoreGames);
        Assert.Equal("http://house.test/Content/Files/CrossPromo/pages/more-games.html", moreGames.ContentUrl);
        Assert.Equal(["com.nembrik.mosskart", "com.nembrik.orbitbakery"], moreGames.AdInfos.Keys.Order());
        // The list is empty and not null, so code that walks the impressions needs no special case
        // for such an app.
        Assert.Empty(moreGames.AdInfos["com.nembrik.mosskart"].Impressions);
        Assert.Equal(["http://house.test/c/mk"], moreGames.AdInfos["com.nembrik.mosskart"].Clicks);
        // The rig has started twice, so the last matching request is the one that belongs to the
        // current service.
        var more = rig.Http.Requests.Last(r => r.Url.EndsWith("MoreGamesQueue", StringComparison.Ordinal));
        var body = JsonNode.Parse(more.Body)!;
        Assert.Equal(("""["moreGames"]""", null, null), (body["adUnits"]!.ToJsonString(), body["queueName"], body["osVersion"]));

        // Feeds the same content in a second time. The records are keyed by app, so the count must
        // stay at two, without duplicates or a failure on the existing keys.
        rig.Source.MoreGames!.OnContentFetched(rig.MoreGames);
        Assert.Equal(2, moreGames.AdInfos.Count);
        Assert.Contains(rig.Bound.Log.Errors, e => e.Contains("missing a click target", StringComparison.Ordinal) && e.Contains("com.nembrik.nowhere", StringComparison.Ordinal));
    }
}
