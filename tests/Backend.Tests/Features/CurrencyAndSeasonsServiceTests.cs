/*
 * Tests how the PlayFab currency and season services turn pushed JSON into balances, season data,
 * events and refresh requests. The service tests create their service directly, parse a literal
 * with Tree and hand the result to the service's receive method. Pushes within one test build on
 * what the earlier ones left in the same service, so their order matters. The bound engine has to
 * exist meanwhile, and its log is where a rejected wallet shows up. The last theory checks the
 * date reader by itself.
 */
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Seasons.PlayFab;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Features;

/// <summary>The wallet's and the season clock's client services over pushed data.</summary>
[Collection("Engine")]
public sealed class CurrencyAndSeasonsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the engine and its log
    /// start fresh and are disposed with the instance.
    /// </summary>
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    private static Veltrane.PropertyTree Tree(string json) => Json.GetPropertyTreeFromJson(json);

    [Fact]
    public void A_push_replaces_the_balances_and_raises_both_events_per_changed_code_initial_only_the_first_time()
    {
        var service = new PlayFabCurrencyService();
        var heard = new List<string>();
        var simple = new List<string>();
        service.OnCurrencyChangedDetailed += (code, balance, change, source, initial) => heard.Add($"{code} {balance} {change} {source} {initial}");
        service.OnCurrencyChanged += (code, balance) => simple.Add($"{code} {balance}");
        Assert.Equal(0, service.GetCurrencyCount("SC"));

        // The k and v arrays run in parallel: HC pairs with 30 and SC with 500. Both codes start
        // from 0, so the reported change equals the new balance.
        service.OnUserDataEntryReceived(Tree("""{"C_UD":{"balances":{"k":["HC","SC"],"v":[30,500]}}}"""));
        Assert.Equal(["HC 30 30 server True", "SC 500 500 server True"], heard);
        Assert.Equal(["HC 30", "SC 500"], simple);
        Assert.Equal((500L, 30L), (service.SoftCurrency, service.HardCurrency));

        heard.Clear();
        // A local change keeps the source it was given and is not initial: 500 + 50 = 550. A code
        // no push has named, such as XP, starts from 0.
        service.AddCurrencyToLocalState("SC", 50, "dailyrewards");
        service.AddCurrencyToLocalState("XP", 5, "test");
        Assert.Equal(["SC 550 50 dailyrewards False", "XP 5 5 test False"], heard);

        heard.Clear();
        // The server's balances win: SC is as the push says, HC unchanged raises nothing, XP is gone.
        service.OnUserDataEntryReceived(Tree("""{"C_UD":{"balances":{"k":["HC","SC"],"v":[30,560]}}}"""));
        // The change is measured against the local state, 560 - 550 = 10. A code missing from the
        // push drops to 0, so XP reports -5.
        Assert.Equal(["SC 560 10 server False", "XP 0 -5 server False"], heard);
        Assert.Equal(0, service.GetCurrencyCount("XP"));
    }

    [Fact]
    public void What_was_ever_credited_comes_with_a_push_and_grows_with_reported_credits_only_and_an_older_server_leaves_it_unknown()
    {
        var service = new PlayFabCurrencyService();
        // -1 means the total is unknown, which keeps it apart from a known total of 0.
        Assert.Equal(-1, service.GetTotalCredited("SC"));
        service.OnUserDataEntryReceived(Tree("""{"C_UD":{"balances":{"k":["HC","SC"],"v":[30,500]},"credited":{"k":["HC","SC"],"v":[30,900]}}}"""));
        Assert.Equal((900L, 30L), (service.GetTotalCredited("SC"), service.GetTotalCredited("HC")));

        // Only the credit counts: 900 + 40 = 940, and the debit of 100 leaves the total alone. XP
        // has no reported total to add to, so it stays at -1.
        service.AddCurrencyToLocalState("SC", 40, "match");
        service.AddCurrencyToLocalState("SC", -100, "daily_deal");
        service.AddCurrencyToLocalState("XP", 5, "test");
        Assert.Equal((940L, -1L), (service.GetTotalCredited("SC"), service.GetTotalCredited("XP")));

        // A push without the credited part still sets the balance, but it clears the total back to
        // -1 instead of keeping the stale 940.
        service.OnUserDataEntryReceived(Tree("""{"C_UD":{"balances":{"k":["HC","SC"],"v":[30,440]}}}"""));
        Assert.Equal((440L, -1L), (service.SoftCurrency, service.GetTotalCredited("SC")));
    }

    [Fact]
    public void A_push_without_the_wallet_or_with_a_malformed_one_changes_nothing()
    {
        var service = new PlayFabCurrencyService();
        service.OnUserDataEntryReceived(Tree("""{"C_UD":{"balances":{"k":["SC"],"v":[7]}}}"""));
        var heard = 0;
        service.OnCurrencyChanged += (_, _) => heard++;
        service.OnUserDataEntryReceived(Tree("""{"other":{}}"""));
        // A code listed twice makes the wallet malformed. Neither 1 nor 2 is taken: the balance
        // stays 7 and the parsing error is logged.
        service.OnUserDataEntryReceived(Tree("""{"C_UD":{"balances":{"k":["SC","SC"],"v":[1,2]}}}"""));
        Assert.Equal(0, heard);
        Assert.Equal(7, service.SoftCurrency);
        Assert.Contains(bound.Log.Errors, e => e.StartsWith("[Currency] User data parsing error. "));
    }

    [Fact]
    public void The_season_status_gives_the_id_the_end_read_as_UTC_and_a_changed_id_raises_SeasonChanged()
    {
        var service = new PlayFabSeasonsService();
        var changed = 0;
        service.SeasonChanged += () => changed++;
        Assert.Equal(0, service.GetCurrentSeasonId());

        // Going from no season to season 3 counts as loading, not as a change. A tier applies from
        // its RequiredScore on: 499 still gives tier 1, 500 gives tier 2.
        service.OnDataReceived(Tree("""{"seasonsStatusData":{"CurrentSeasonId":3,"SeasonEndTime":"2026-06-22T12:00:00Z"},"seasonsConfigData":{"ScoreLimit":2000,"Tiers":[{"TierId":1,"RequiredScore":0},{"TierId":2,"RequiredScore":500}]}}"""));
        Assert.Equal(3, service.GetCurrentSeasonId());
        Assert.Equal(0, changed);
        Assert.Equal(2000, service.GetScoreLimit());
        Assert.Equal([1, 1, 2], new[] { 0, 499, 500 }.Select(s => service.GetTierDataByScore(s)!.TierId));
        Assert.Null(new PlayFabSeasonsService().GetTierDataByScore(10));

        service.OnDataReceived(Tree("""{"seasonsStatusData":{"CurrentSeasonId":3,"SeasonEndTime":"2026-06-22T12:00:00Z"}}"""));
        Assert.Equal(0, changed);
        service.OnDataReceived(Tree("""{"seasonsStatusData":{"CurrentSeasonId":4,"SeasonEndTime":"2026-07-20T12:00:00Z"}}"""));
        Assert.Equal(1, changed);
        Assert.False(service.IsSeasonEndToShow());
    }

    [Fact]
    public void Once_the_season_end_has_passed_the_service_asks_for_the_status_once()
    {
        var service = new PlayFabSeasonsService();
        Assert.Empty(service.GetIntervalDataRefreshFlags()!);
        // The end lies in the past, so the first poll names the status and the second stays empty,
        // which avoids a request on each poll until the answer comes.
        service.OnDataReceived(Tree("""{"seasonsStatusData":{"CurrentSeasonId":1,"SeasonEndTime":"2000-01-01T00:00:00Z"}}"""));
        Assert.Equal(["SeasonsStatusData"], service.GetIntervalDataRefreshFlags());
        Assert.Empty(service.GetIntervalDataRefreshFlags()!);
        service.OnDataReceived(Tree("""{"seasonsStatusData":{"CurrentSeasonId":2,"SeasonEndTime":"2999-01-01T00:00:00Z"}}"""));
        Assert.Empty(service.GetIntervalDataRefreshFlags()!);
    }

    [Theory]
    [InlineData("2026-06-22T12:00:00Z", "2026-06-22T12:00:00")]
    [InlineData("2026-06-22T14:00:00+02:00", "2026-06-22T12:00:00")]
    [InlineData("2026-06-22T12:00:00", "2026-06-22T12:00:00")]
    [InlineData("soon", "0001-01-01T00:00:00")]
    public void Text_dates_read_as_UTC_and_unreadable_ones_as_the_earliest(string text, string utc)
    {
        // An offset is converted, so 14:00+02:00 becomes 12:00, and a text without one is taken as
        // UTC already. Unreadable text gives DateTime.MinValue, not an exception.
        var date = Tarvik.Backend.LiveOpsDates.ReadUtc(text, "SeasonEndTime", "Seasons");
        Assert.Equal(utc, date.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEqual(DateTimeKind.Local, date.Kind);
    }
}
