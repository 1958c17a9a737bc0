/*
 * Checks the daily rewards service: its day arithmetic, the rewards of the current day, the stored
 * seen marker and the claim. The two theories call the static day functions directly and need no
 * fixture. The other tests start a fixture with a movable clock, push a user record and read the
 * service's answers. A claim goes through the stubbed server, whose reply may carry rewards, a new
 * record or both. The last test moves the clock over the reset hour to watch the day change.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.DailyRewards.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The daily rewards' client service: day values, the day list, the seen marker and the claim.</summary>
[Collection("Engine")]
public sealed class DailyRewardsServiceTests
{
    /// <summary>
    /// Starts at 11:00 UTC, one hour before the configured reset, so advancing it by an hour lands
    /// exactly on the day's end.
    /// </summary>
    private readonly MovableClock clock = new();

    private FacadeFixture Start() => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = Nodes(),
        Services = [typeof(PlayFabDailyRewardsService)],
    });

    /// <summary>
    /// The offset of 43200 seconds puts the reset at 12:00 UTC. Variant 0 has two rewards on day 0,
    /// and variant 1 has a 99 that must not appear while variant 0 is current.
    /// </summary>
    private static JsonObject Nodes() => new()
    {
        [PlayFabDailyRewardsConfigNode.ConfigKey] = new JsonObject
        {
            ["dailyRewardsConfig"] = new JsonObject
            {
                ["StartOffset"] = 43200,
                ["DayDuration"] = 86400,
                ["Days"] = 3,
                ["Rewards"] = new JsonArray(
                    Reward(0, 0, 10), Reward(0, 0, 11), Reward(1, 0, 99), Reward(0, 1, 20), Reward(0, 2, 30)),
            },
        },
        ["data"] = LiveOpsNodes.Data(),
    };

    private static JsonObject Reward(int variant, int day, int count) => new()
    {
        ["Variant"] = variant,
        ["Day"] = day,
        ["Reward"] = new JsonObject { ["rewardType"] = "Currency", ["name"] = "SC", ["count"] = count },
    };

    private static PlayFabDailyRewardsService Service => Core.GetService<PlayFabDailyRewardsService>()!;

    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"dailyRewardsUserData":{{record}}}""");

    /// <summary>
    /// With the offset, 11:59 on 1 June still belongs to day 20604 and 12:00 opens day 20605. As
    /// 2943 * 7 = 20601, these are days 3 and 4 of week 2943.
    /// </summary>
    [Theory]
    [InlineData("1970-01-03T05:00:00Z", 0, 2, 0, "1970-01-01", 2)]
    [InlineData("2026-06-01T11:59:00Z", 43200, 20604, 2943, "2026-05-28", 3)]
    [InlineData("2026-06-01T12:00:00Z", 43200, 20605, 2943, "2026-05-28", 4)]
    public void The_day_index_week_and_day_of_the_week_count_from_the_start_offset(string moment, long offset, long day, long week, string weekStart, long dayOfWeek)
    {
        var config = new DailyRewardsConfig { StartOffset = offset, DayDuration = 86400, Days = 7 };
        // AdjustToUniversal keeps the parsed moment in UTC. By default DateTime.Parse would
        // convert it to the machine's local time and shift the day index.
        var t = DateTime.Parse(moment, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(day, PlayFabDailyRewardsService.DayIndex(t, config));
        Assert.Equal(week, day / 7);
        var start = DateTime.UnixEpoch.AddSeconds(offset + week * 7 * 86400);
        Assert.Equal(weekStart, start.ToString("yyyy-MM-dd"));
        Assert.Equal(dayOfWeek, (long)Math.Floor((t - start).TotalSeconds / 86400));
    }

    /// <summary>
    /// A moment exactly on the reset hour belongs to the new day, so its end is a day later. The
    /// last two cases carry the end over a month and a year.
    /// </summary>
    [Theory]
    [InlineData("2026-06-01T11:59:00Z", "2026-06-01T12:00:00")]
    [InlineData("2026-06-01T12:00:00Z", "2026-06-02T12:00:00")]
    [InlineData("2026-01-31T13:00:00Z", "2026-02-01T12:00:00")]
    [InlineData("2026-12-31T13:00:00Z", "2027-01-01T12:00:00")]
    public void The_day_ends_at_the_next_reset_hour(string now, string end)
    {
        var t = DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(end, PlayFabDailyRewardsService.DayEnd(t, 12).ToString("yyyy-MM-dd'T'HH:mm:ss"));
    }

    [Fact]
    public void The_day_list_takes_the_variants_rewards_a_missing_history_claims_nothing_and_a_streak_past_the_list_has_none()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var raised = 0;
        Service.OnDailyRewardsUserDataUpdated += () => raised++;
        // The record has no claim history, which reads as nothing claimed, so the current day is
        // ready. Both day 0 rewards of variant 0 are returned, in the order of the configuration.
        Push(fixture, """{"CurrentVariant":0,"DayStreak":0}""");
        Assert.Equal(1, raised);
        Assert.Equal([10, 11], Service.GetCurrentDailyRewards()!.Select(r => r.count));
        Assert.All(Service.GetCurrentDailyRewardsDays()!, d => Assert.False(d.Claimed));
        Assert.True(Service.IsDailyRewardReadyToClaim());

        Push(fixture, """{"CurrentVariant":0,"DayStreak":0}""");
        Assert.Equal(1, raised);
        // The history lists claimed day indexes: 0 and 1 are claimed, 2 is not. The streak stands
        // at day 1, which is among them, so nothing is ready.
        Push(fixture, """{"CurrentVariant":0,"DayStreak":1,"CurrentClaimHistory":[0,1]}""");
        Assert.Equal([true, true, false], Service.GetCurrentDailyRewardsDays()!.Select(d => d.Claimed));
        Assert.False(Service.IsDailyRewardReadyToClaim());
        // Three days have the indexes 0 to 2. A streak of 3 finds no day and gives null, not an
        // empty list.
        Push(fixture, """{"CurrentVariant":0,"DayStreak":3}""");
        Assert.Null(Service.GetCurrentDailyRewards());
    }

    [Fact]
    public void Marking_seen_twice_stores_once_and_not_seen_stores_the_day_before()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, """{"CurrentVariant":0,"DayStreak":0}""");
        var today = PlayFabDailyRewardsService.DayIndex(clock.GetUtcNow().UtcDateTime, Service.Config);
        Assert.False(Service.WasDailyRewardSeenToday());
        var saves = 0;
        Core.Data!.WillSaveContainer += _ => saves++;
        Service.SetDailyRewardSeenToday(true);
        // One mark may save more than once, so the count after the first is the baseline: the
        // second mark must add nothing to it.
        var once = saves;
        Service.SetDailyRewardSeenToday(true);
        Assert.True(Service.WasDailyRewardSeenToday());
        Assert.True(once > 0);
        Assert.Equal(once, saves);
        // Unseeing writes yesterday's index and does not clear the value, so the marker still
        // holds a day afterwards.
        Service.SetDailyRewardSeenToday(false);
        Assert.Equal(today - 1, Service.LastSeenDailyRewardDaySinceEpoch!.Value);
    }

    [Fact]
    public void A_claim_hands_its_rewards_on_only_when_there_are_some_and_a_reply_without_a_record_keeps_the_record()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, """{"CurrentVariant":0,"DayStreak":0}""");
        var handed = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => handed.Add($"{rewards.Count} {source}");
        // The claim succeeds with an empty reward list and no record. The callback gets true, no
        // rewards event is raised, and the held record with its streak stays.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyRewardsClaimReward" ? StubReply.Function(r.FunctionName, true, """{"Rewards":[]}""") : null;
        (bool, object?)? result = null;
        Service.CollectReward((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.True(result!.Value.Item1);
        Assert.Empty(handed);
        Assert.Equal(0, Service.GetCurrentDayStreak());

        // This reply brings both parts: the reward is passed on under the source dailyrewards, and
        // the record with day 0 in its history replaces the held one, which ends the readiness.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyRewardsClaimReward"
            ? StubReply.Function(r.FunctionName, true, """{"Rewards":[{"rewardType":"Currency","name":"SC","count":10}],"UserData":{"CurrentVariant":0,"DayStreak":0,"CurrentClaimHistory":[0]}}""") : null;
        result = null;
        Service.CollectReward((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal(["1 dailyrewards"], handed);
        Assert.False(Service.IsDailyRewardReadyToClaim());
    }

    [Fact]
    public void When_the_day_end_passes_with_no_new_record_today_moves_on_and_UserData_is_asked_once()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, """{"CurrentVariant":0,"DayStreak":0,"CurrentClaimHistory":[0]}""");
        Assert.Empty(Service.GetIntervalDataRefreshFlags()!);
        Assert.Equal(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), Service.GetCurrentDayEndDateTime());
        clock.Advance(TimeSpan.FromHours(1));
        var raised = 0;
        Service.OnDailyRewardsUserDataUpdated += () => raised++;
        // The poll itself moves the day on: it raises the update event and returns the flag in one
        // step. The clock stands exactly at 12:00, which already counts as past the end.
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
        Assert.Equal(1, raised);
        Assert.Equal(new DateTime(2026, 6, 2, 12, 0, 0, DateTimeKind.Utc), Service.GetCurrentDayEndDateTime());
        // The held record still lists the current streak day as claimed. A new day alone does not
        // reopen the claim; that takes a new record.
        Assert.True(Service.IsDailyRewardReadyToClaim() == false);
        // The day's end is now tomorrow's, so a second poll neither repeats the request nor raises
        // the event again.
        Assert.Empty(Service.GetIntervalDataRefreshFlags()!);
        Assert.Equal(1, raised);
    }
}
