/*
 * Plays client services against a real in-process server, with title data and configuration read
 * from the repository's content folder, so client, server functions and content are checked
 * together. The static helpers build the two JSON inputs, and Await turns a callback-style service
 * call into a returned result by pumping the fixture until the answer comes. One test walks a new
 * account through its rewards and checks the source of every wallet change; the other makes a
 * season end pending on the server and lets the client discover it. Steps within a test depend on
 * the state left by earlier ones, so their order matters.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass.PlayFab;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.DailyMissions.PlayFab;
using Tarvik.Backend.DailyRewards.PlayFab;
using Tarvik.Backend.MysteryRewards.PlayFay;
using Tarvik.Backend.Seasons.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>A new player's first live-ops session over the repository's configuration and title data, against an
/// in-process server over loopback.</summary>
[Collection("Engine")]
public sealed class LiveOpsScriptedRunTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up from its folder lead
    /// to the repository root. The tests therefore need the source tree at run time, and moving
    /// this file to another depth means changing the steps.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    internal static string TitleData()
    {
        var merged = new JsonObject();
        // Files are taken in sorted order so the merge does not depend on how the file system
        // lists them; when two files share a top-level key, the later one wins. Values are cloned
        // because a JSON node can have one parent at a time.
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "server", "title-data", "live-ops"), "*.json").Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    internal static JsonObject Nodes()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        var nodes = new JsonObject { ["data"] = LiveOpsNodes.Data() };
        // Takes just the three feature nodes these tests need from the real configuration, while
        // the data containers come from the test's own node. A key missing from the configuration
        // throws here instead of leaving a service without settings.
        foreach (var key in new[] { PlayFabBattlePassConfigNode.ConfigKey, PlayFabDailyRewardsConfigNode.ConfigKey, PlayFabDailyMissionsConfigNode.ConfigKey })
            nodes[key] = config[key]!.DeepClone();
        return nodes;
    }

    internal static (bool Ok, object? Reply) Await(FacadeFixture fixture, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        // The nullable result tells "no answer yet" apart from an answer of (false, null), which
        // some calls do give.
        call((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the call's answer");
        return result!.Value;
    }

    [Fact]
    public void Claim_report_collect_level_and_mystery_each_credit_the_wallet_with_their_source_and_repeats_change_nothing()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = new FacadeFixture(server.Address, otherNodes: Nodes(), services:
            [typeof(PlayFabCurrencyService), typeof(PlayFabSeasonsService), typeof(PlayFabBattlePassService), typeof(PlayFabDailyRewardsService), typeof(PlayFabDailyMissionsService), typeof(PlayFabMysteryRewardsService)]);
        var currency = Core.GetService<PlayFabCurrencyService>()!;
        var sources = new List<string>();
        // Attached before the login so that the opening balances are heard too; they are recorded
        // as "initial" whatever source they carry.
        currency.OnCurrencyChangedDetailed += (code, _, change, source, initial) => sources.Add(initial ? "initial" : source);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        Assert.Equal((500L, 30L), (currency.SoftCurrency, currency.HardCurrency));

        var daily = Core.GetService<PlayFabDailyRewardsService>()!;
        Assert.True(Await(fixture, daily.CollectReward).Ok);
        // The second claim reaches a reward already taken and must come back as a refusal with its
        // code, not as a second credit.
        Assert.Equal((false, (object?)"dailyRewardAlreadyClaimed"), Await(fixture, daily.CollectReward));

        var missions = Core.GetService<PlayFabDailyMissionsService>()!;
        Assert.Equal(1, missions.UserData!.dailyMissionsProgress[0].missionId);
        // The first mission counts an equip, which the server counts itself: the placeholder wrap, owned by every player.
        Assert.Equal((false, (object?)null), Await(fixture, cb => missions.IncreaseMissionProgress("ChangeEquipment", "", cb)));
        // ExecuteFunction reports success and failure through two callbacks, so both are folded
        // into the single (ok, reply) form that Await expects.
        Assert.True(Await(fixture, cb => fixture.Backend.ExecuteFunction("InventoryEquipItem", new EquipArgs(), _ => cb(true, null), e => cb(false, e))).Ok);
        // Succeeds because the equip above completed mission 1; collecting before it would leave
        // nothing to claim.
        Assert.True(Await(fixture, cb => missions.CollectMissionReward(1, false, cb)).Ok);
        Assert.False(Await(fixture, cb => missions.CollectMissionReward(1, false, cb)).Ok);

        var pass = Core.GetService<PlayFabBattlePassService>()!;
        Assert.Equal(1, pass.BattlePassUserData!.level);
        // Two claims of one level in flight: the server applies them in turn and grants once.
        (bool, object?)? first = null, second = null;
        pass.CollectReward(1, false, (ok, reply) => first = (ok, reply));
        pass.CollectReward(1, false, (ok, reply) => second = (ok, reply));
        fixture.Pump(() => first != null && second != null, what: "both claims");
        // False sorts before true, so ordering and reversing gives [true, false] whichever claim
        // won. Two successes or two refusals would both fail.
        Assert.Equal([true, false], new[] { first!.Value.Item1, second!.Value.Item1 }.Order().Reverse());
        Assert.Contains("battlePassAlreadyClaimed", new[] { first.Value.Item2, second.Value.Item2 });

        var mystery = Core.GetService<PlayFabMysteryRewardsService>()!;
        Assert.True(Await(fixture, mystery.MysteryRewardsGetReward).Ok);

        // Distinct keeps the order of first appearance, so this checks the sequence of credits as
        // well as the absence of any other source. A reward that changes several balances still
        // counts once.
        Assert.Equal(["initial", "dailyrewards", "daily_missions", "battle_pass", "mysteryReward"], sources.Distinct());

        // A forced wallet refresh: the local balances are the server's.
        var local = (currency.SoftCurrency, currency.HardCurrency);
        var before = sources.Count;
        fixture.ForceRefresh("CurrencyData");
        Assert.Equal(local, (currency.SoftCurrency, currency.HardCurrency));
        // A refresh that brings equal balances must not raise a change event.
        Assert.Equal(before, sources.Count);
    }

    [Fact]
    public void A_passed_season_end_is_shown_once_reported_with_its_reward_and_then_not_again()
    {
        // The player last saw season 0's end, as if an account made a season ago had only started the game since.
        using var server = TestServer.Start(TitleData(), functions: registry => registry.Register("TestForgetSeasonEnd", context =>
        {
            // Rewrites the stored state on the server alone, so the client knows nothing of it
            // until it refreshes.
            context.SetState("seasonsSeen", """{"seenSeasonId":0}""");
            return ValueTask.FromResult(Server.Functions.FunctionOutcome.Ok(new JsonObject()));
        }));
        using var fixture = new FacadeFixture(server.Address, otherNodes: Nodes(), services: [typeof(PlayFabCurrencyService), typeof(PlayFabSeasonsService)]);
        var seasons = Core.GetService<PlayFabSeasonsService>()!;
        var rewards = new List<string>();
        // Entries take the form source:type, such as "season:Currency", so one list shows both
        // where a reward came from and how often it was announced.
        fixture.Backend.RewardsReceived += (list, source) => rewards.AddRange(list.Select(r => source + ":" + r.rewardType));
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        // A fresh account has no season end waiting, and reporting one anyway is refused.
        Assert.False(seasons.IsSeasonEndToShow());
        Assert.Equal((false, (object?)"seasonEndNotToShow"), Await(fixture, seasons.ReportSeasonsEndShown));

        Assert.True(Await(fixture, cb => fixture.Backend.ExecuteFunction("TestForgetSeasonEnd", null, _ => cb(true, null), e => cb(false, e))).Ok);
        // The flag names the data to fetch and the request below makes the next interval refresh
        // happen without waiting; the pump then runs until the changed state has arrived.
        fixture.Backend.IntervalDataForcedFlags.Add(PlayFabSeasonsService.StatusFlag);
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => seasons.IsSeasonEndToShow(), dt: 1f / 60f, what: "the season end");

        var (ok, reply) = Await(fixture, seasons.ReportSeasonsEndShown);
        Assert.True(ok, reply?.ToString());
        Assert.False(seasons.IsSeasonEndToShow());
        // A single entry means the season reward was announced once.
        Assert.Equal(["season:Currency"], rewards);
        Assert.Equal((false, (object?)"seasonEndNotToShow"), Await(fixture, seasons.ReportSeasonsEndShown));
    }

    /// <summary>
    /// Arguments for the equip call, with defaults that name the placeholder wrap and its slot, so
    /// the test can pass a plain new instance.
    /// </summary>
    private sealed class EquipArgs
    {
        public string itemId { get; set; } = "wrap_none";

        public string slotId { get; set; } = "1";
    }
}
