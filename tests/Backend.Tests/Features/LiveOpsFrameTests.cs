/*
 * Drives eight live-ops services through one shared sequence of user-data pushes, so a rule that
 * holds for all of them is written once and the differences sit in table data. A row supplies the
 * JSON and the expectations, and an adapter turns the service's own property and event into a
 * common reader and subscription. The first theory follows a service from no record through bad,
 * good, equal, null and changed pushes; the second stops it and pushes again. A separate fact
 * covers a battle pass claim whose answer arrives after the request has timed out. Tests start
 * their own engine fixture and reach services through the global Core, so a fixture must be
 * running before a service is looked up.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.BattlePass.PlayFab;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.DailyDeals.PlayFab;
using Tarvik.Backend.DailyMissions.PlayFab;
using Tarvik.Backend.DailyRewards.PlayFab;
using Tarvik.Backend.FreeRewards.PlayFab;
using Tarvik.Backend.LuckyWheel.PlayFab;
using Tarvik.Backend.Seasons.PlayFab;
using Tarvik.Backend.Skillshot.PlayFab;
using Tarvik.Backend.SpecialOffers.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The frame every live-ops service shares, one row per service: pushes without the key, equal, malformed,
/// null, and after stop.</summary>
[Collection("Engine")]
public sealed class LiveOpsFrameTests
{
    /// <summary>A service's key, a valid record, another valid record, whether it compares records, and how to count its updates and read its record.</summary>
    public sealed record Row(string Service, string Key, string Record, string Other, bool ComparesRecords, string Tag, bool LogsNull = true);

    /// <summary>
    /// The service name must match an arm in both switches below, because an unknown name falls
    /// through to the daily missions. Record and Other differ in one field, so the last push counts
    /// as a change even for services that compare. The battle pass and the special offers do not
    /// compare, so an equal push raises their event again.
    /// </summary>
    public static TheoryData<Row> Rows => new()
    {
        new Row("battlePass", "battlePassUserData", """{"level":1}""", """{"level":2}""", false, "BattlePass"),
        new Row("dailyRewards", "dailyRewardsUserData", """{"CurrentVariant":0,"DayStreak":1}""", """{"CurrentVariant":0,"DayStreak":2}""", true, "DailyRewards"),
        new Row("dailyMissions", "DM_UD", """{"collectedWeeklyTokens":1}""", """{"collectedWeeklyTokens":2}""", true, "DailyMissions"),
        new Row("skillshot", "SS_UD", """{"adChargesLeft":1}""", """{"adChargesLeft":2}""", true, "Skillshot"),
        new Row("dailyDeals", "dailyDealsUserData", """{"currentDailyDealsCycle":1}""", """{"currentDailyDealsCycle":2}""", true, "DailyDeals"),
        // A null push is ignored silently by the free rewards.
        new Row("freeRewards", "freeRewardsUserData", """{"videosWatched":1}""", """{"videosWatched":2}""", true, "FreeRewards", LogsNull: false),
        new Row("luckyWheel", "luckyWheelUserData", """{"IntervalStartTime":"2026-06-01T12:00:00Z","Tokens":1}""", """{"IntervalStartTime":"2026-06-01T12:00:00Z","Tokens":2}""", true, "LuckyWheel"),
        new Row("specialOffers", "specialOffersUserData", """{"lastSeenOfferDate":"a"}""", """{"lastSeenOfferDate":"b"}""", false, "SpecialOffers"),
    };

    /// <summary>
    /// One body breaks whichever service owns the key, because it puts text where the sample
    /// records hold numbers. The special offers' sample field is itself text, so the
    /// purchaseHistory entry with a text BasePrice is there to give them something that fails to
    /// parse.
    /// </summary>
    private static string Malformed(string key) => "{\"" + key + "\":{\"level\":\"high\",\"DayStreak\":\"x\",\"collectedWeeklyTokens\":\"x\",\"adChargesLeft\":\"x\",\"currentDailyDealsCycle\":\"x\",\"videosWatched\":\"x\",\"Tokens\":\"x\",\"purchaseHistory\":[{\"BasePrice\":\"x\"}]}}";

    /// <summary>
    /// All ten services run in every row, so a push meant for one also passes the others while its
    /// events are counted.
    /// </summary>
    private static FacadeFixture Start() => new(otherNodes: new JsonObject { ["data"] = LiveOpsNodes.Data() },
        services: [typeof(PlayFabCurrencyService), typeof(PlayFabSeasonsService), typeof(PlayFabBattlePassService), typeof(PlayFabDailyRewardsService), typeof(PlayFabDailyMissionsService), typeof(PlayFabSkillshotService), typeof(PlayFabDailyDealsService),
            typeof(PlayFabFreeRewardsService), typeof(PlayFabLuckyWheelService), typeof(PlayFabSpecialOffersService)]);

    /// <summary>
    /// Hides the differences in property names and event signatures: events that carry an argument
    /// are wrapped in a lambda that drops it, the others take the action directly. The closures
    /// look the service up at the time of the call, so the reader sees the current record and not
    /// one captured here. A new row needs its own arm, or it would be read through the daily
    /// missions.
    /// </summary>
    private static (Func<object?> Record, Action<Action> Subscribe) Adapter(string service) => service switch
    {
        "battlePass" => (() => Core.GetService<PlayFabBattlePassService>()!.BattlePassUserData, a => Core.GetService<PlayFabBattlePassService>()!.BattlePassUserDataUpdated += _ => a()),
        "dailyRewards" => (() => Core.GetService<PlayFabDailyRewardsService>()!.UserData, a => Core.GetService<PlayFabDailyRewardsService>()!.OnDailyRewardsUserDataUpdated += a),
        "skillshot" => (() => Core.GetService<PlayFabSkillshotService>()!.SkillshotUserData, a => Core.GetService<PlayFabSkillshotService>()!.SkillshotUserDataRefreshed += a),
        "dailyDeals" => (() => Core.GetService<PlayFabDailyDealsService>()!.UserData, a => Core.GetService<PlayFabDailyDealsService>()!.DailyDealsUserDataUpdated += _ => a()),
        "freeRewards" => (() => Core.GetService<PlayFabFreeRewardsService>()!.FreeRewardsUserData, a => Core.GetService<PlayFabFreeRewardsService>()!.FreeRewardsUserDataUpdated += _ => a()),
        "luckyWheel" => (() => Core.GetService<PlayFabLuckyWheelService>()!.UserData, a => Core.GetService<PlayFabLuckyWheelService>()!.OnLuckyWheelUserDataUpdated += a),
        "specialOffers" => (() => Core.GetService<PlayFabSpecialOffersService>()!.UserData, a => Core.GetService<PlayFabSpecialOffersService>()!.OnSpecialOffersUserDataUpdated += a),
        _ => (() => Core.GetService<PlayFabDailyMissionsService>()!.UserData, a => Core.GetService<PlayFabDailyMissionsService>()!.DailyMissionsUserDataUpdated += a),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Pushes_follow_the_frame(Row row)
    {
        using var fixture = Start();
        fixture.MakeReady();
        var (record, subscribe) = Adapter(row.Service);
        var events = 0;
        // Subscribing after the fixture is ready keeps any update raised during start-up out of
        // the count.
        subscribe(() => events++);

        fixture.Backend.UpdateLocalUserData("""{"otherFeature":{"a":1}}""");
        // The cast gives both tuples the type (int, object?) so they can be compared. A null
        // record here also shows that a service holds none until its own key first arrives.
        Assert.Equal((0, (object?)null), (events, record()));

        // A malformed first push leaves a default record and raises nothing; a valid one then replaces it.
        fixture.Backend.UpdateLocalUserData(Malformed(row.Key));
        Assert.NotNull(record());
        Assert.Equal(0, events);
        // The prefix alone is matched, which leaves the parser's own wording after it free to
        // vary.
        Assert.Contains(fixture.Log.Errors, e => e.StartsWith($"[{row.Tag}] User data parsing error. "));
        // With two dollar signs, double braces interpolate and single ones are literal, so the
        // daily missions row sends {"DM_UD":{"collectedWeeklyTokens":1}}.
        fixture.Backend.UpdateLocalUserData($$"""{"{{row.Key}}":{{row.Record}}}""");
        Assert.Equal(1, events);
        var held = record();

        fixture.Backend.UpdateLocalUserData($$"""{"{{row.Key}}":{{row.Record}}}""");
        // The equal push leaves a comparing service at 1 event and takes the others to 2.
        Assert.Equal(row.ComparesRecords ? 1 : 2, events);
        // The count now differs between rows, so it restarts from zero for the checks that follow.
        events = 0;

        // A malformed push over a record keeps it; null is refused with the null-value error.
        fixture.Backend.UpdateLocalUserData(Malformed(row.Key));
        fixture.Backend.UpdateLocalUserData($$"""{"{{row.Key}}":null}""");
        Assert.Equal(0, events);
        // The held record was read before the equal push, so it is a fair reference just for
        // services that ignored that push. For the others this line compares the record with
        // itself.
        Assert.Equal(row.ComparesRecords ? held : record(), record());
        // Works in both directions: where LogsNull is false the error must be absent from the log.
        Assert.Equal(row.LogsNull, fixture.Log.Errors.Contains($"[{row.Tag}] You are trying to update user data with null value."));

        fixture.Backend.UpdateLocalUserData($$"""{"{{row.Key}}":{{row.Other}}}""");
        // Exactly one event in every row also proves that the refused pushes left the service
        // listening.
        Assert.Equal(1, events);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void After_stop_a_service_hears_no_pushes_and_its_flags_are_no_longer_asked(Row row)
    {
        using var fixture = Start();
        fixture.MakeReady();
        var (record, _) = Adapter(row.Service);
        var delegates = fixture.Backend.GetIntervalDataRefreshFlags.Count;
        // The object cast on the last arm gives the switch a common type, since the services are
        // otherwise unrelated classes to the compiler.
        var service = (ICoreService)(row.Service switch
        {
            "battlePass" => Core.GetService<PlayFabBattlePassService>()!,
            "dailyRewards" => Core.GetService<PlayFabDailyRewardsService>()!,
            "skillshot" => Core.GetService<PlayFabSkillshotService>()!,
            "dailyDeals" => Core.GetService<PlayFabDailyDealsService>()!,
            "freeRewards" => Core.GetService<PlayFabFreeRewardsService>()!,
            "luckyWheel" => Core.GetService<PlayFabLuckyWheelService>()!,
            "specialOffers" => Core.GetService<PlayFabSpecialOffersService>()!,
            _ => (object)Core.GetService<PlayFabDailyMissionsService>()!,
        });
        service.Deinitialize();
        Assert.False(service.IsInitialized);
        fixture.Backend.UpdateLocalUserData($$"""{"{{row.Key}}":{{row.Record}}}""");
        // The pushed record is valid, so a service that was still listening would have stored it
        // and this would not be null.
        Assert.Null(record());
        // Stopping a service takes its one refresh delegate off the backend's list; the battle
        // pass leaves the count as it was.
        Assert.Equal(row.Service == "battlePass" ? delegates : delegates - 1, fixture.Backend.GetIntervalDataRefreshFlags.Count);
    }

    [Fact]
    public void A_call_held_past_the_time_out_fails_once_and_its_late_reply_changes_nothing()
    {
        // Built by hand instead of through Start, because this case needs a request time-out of
        // half a second and just the battle pass with the currency and seasons services.
        using var fixture = new FacadeFixture(otherNodes: new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [Veltrane.PlayFab.PlayFabSettingsConfigNode.ConfigKey] = new JsonObject { ["titleId"] = "HALV", ["serverAddress"] = "http://stub.invalid/", ["requestTimeoutSeconds"] = 0.5 },
        }, services: [typeof(PlayFabCurrencyService), typeof(PlayFabSeasonsService), typeof(PlayFabBattlePassService)]);
        fixture.MakeReady("""{"userData":{"battlePassUserData":{"level":3}}}""");
        var service = Core.GetService<PlayFabBattlePassService>()!;
        var answers = new List<(bool, object?)>();
        var updates = 0;
        // Attached after the login data has set level 3, so a count above zero could come from
        // nothing but the claim.
        service.BattlePassUserDataUpdated += _ => updates++;
        service.CollectReward(1, false, (ok, reply) => answers.Add((ok, reply)));
        // The stub keeps this request unanswered, which lets the time-out strike first and the
        // reply be sent by hand later.
        var held = fixture.AwaitHeld(1)[0];
        fixture.Pump(() => answers.Count > 0, dt: 0.1f, what: "the time-out");
        Assert.False(answers[0].Item1);

        // The late reply is a real success worth 50 SC, so if it were still processed the wallet
        // and the claimed list below would show it.
        held.Succeed("""[{"rewardType":"Currency","name":"SC","count":50}]""");
        // Gives the late reply time to take effect before the checks that nothing happened, which
        // would otherwise pass too early.
        fixture.Settle(20);
        Assert.Single(answers);
        Assert.Equal(0, updates);
        Assert.Equal(0, Core.GetService<PlayFabCurrencyService>()!.SoftCurrency);
        Assert.Equal(0, service.BattlePassUserData!.claimedFreeRewards.Count);
    }
}
