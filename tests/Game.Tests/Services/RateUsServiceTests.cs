/*
 * Exercises the rating prompt's gate: enough won matches, enough time since the last prompt, and
 * no rating given yet. Apart from the escaping theory, the tests build a GameRig from a
 * configuration fragment, set the server's win count with Won, move the manual clock with Minutes,
 * then ask RateUs. A granted question changes state, since it stores the time and steps the
 * interval counter, so the order of questions matters. SendFeedback and OpenRate then change how
 * later questions are answered.
 */
using Game.Tests.Support;
using Project;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane.Review;
using Veltrane.Review.Desktop;
using Veltrane.Serialization.Json;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>When the rating prompt shows after a match, on a manual clock, and where its two actions lead.</summary>
[Collection("Engine")]
public sealed class RateUsServiceTests
{
    /// <summary>
    /// Three wins are needed; the gaps are an hour, a day and three days, and a feedback mail sets
    /// a gap of 7200 minutes, or five days.
    /// </summary>
    private const string Shipped = """
        "rateUsConfig": { "minMatchesWon": 3, "minutesIntervals": [60, 1440, 4320], "intervalInMinutesAfterSupportRequest": 7200 }
        """;

    /// <summary>
    /// Looked up at each use, not kept in a field, so that lines after rig.Restart() read the
    /// service registered then.
    /// </summary>
    private static RateUsService RateUs => Core.GetService<RateUsService>()!;

    /// <summary>
    /// The node is joined on after a comma, so it must be bare JSON members without outer braces.
    /// </summary>
    private static GameRig Rig(string node = Shipped) => new(SaveDataServiceTests.NoTimeServer + ", " + node,
        [typeof(PlayFabPlayerProfileService), typeof(DesktopRateMeService), typeof(RateUsService)], copy: ["Resources/Core/BuildDefines/support.json"]);

    /// <summary>
    /// Sets the server's total and adds nothing: Won(2) followed by Won(3) means three wins, not
    /// five.
    /// </summary>
    private static void Won(int matches) => Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
        Json.GetPropertyTreeFromJson($$"""{ "profileUserData": { "matchesWon": {{matches}} } }"""));

    /// <summary>
    /// The engine clock takes seconds, so 1440 minutes become 86400.
    /// </summary>
    private static void Minutes(GameRig rig, double minutes) => rig.Engine.AdvanceRealTime(minutes * 60);

    [Fact]
    public void The_third_won_match_prompts_the_second_does_not_and_a_lost_one_never_does()
    {
        using var rig = Rig();
        var (_, bus, _) = rig.ProjectContext();
        var saves = 0;
        // A forced request weighs 100, so a total of 1 proves a single request that was not
        // forced.
        bus.Register<DataSaveAllRequestEvent>(e => saves += e.Force ? 100 : 1);

        Won(2);
        Assert.False(RateUs.CanShowRateUsAfterMatch(true));
        Won(3);
        // The wins now suffice, so the lost match alone explains the refusal, and a refusal must
        // not ask for a save.
        Assert.False(RateUs.CanShowRateUsAfterMatch(false));
        Assert.Equal(0, saves);
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));

        Assert.Equal(1, saves);
        Assert.Equal(1, RateUs.interval!.Value);
        Assert.Equal(rig.Engine.Clock.GetUtcNow().UtcDateTime.Ticks, RateUs.lastShowTicks!.Value);
    }

    [Fact]
    public void Prompts_wait_the_listed_minutes_after_each_other_and_the_last_entry_repeats()
    {
        using var rig = Rig();
        Won(5);
        var shown = new List<double>();
        var minute = 0.0;
        // A won match every 10 minutes for six days.
        for (; minute <= 6 * 24 * 60; minute += 10)
        {
            // Asked before the clock moves, so minute 0 counts. Refusals must leave the stored
            // time alone, or asking every 10 minutes would push the 1440 gap away for good.
            if (RateUs.CanShowRateUsAfterMatch(true))
                shown.Add(minute);
            Minutes(rig, 10);
        }

        // The first at once (the stored time 0 lies far back), then 1440, then 4320 and 4320 again.
        Assert.Equal([0, 1440, 1440 + 4320], shown);
        // The counter goes up with each prompt and is not held at the list's last index, 2.
        Assert.Equal(3, RateUs.interval!.Value);
    }

    [Fact]
    public void No_wins_needed_turns_the_prompt_off_for_good()
    {
        // Zero switches the prompt off; it does not mean that no wins are required. Fifty wins and
        // a wait far beyond 60 minutes change nothing.
        using var rig = Rig("""
            "rateUsConfig": { "minMatchesWon": 0, "minutesIntervals": [60] }
            """);
        Won(50);

        Assert.False(RateUs.CanShowRateUsAfterMatch(true));
        Minutes(rig, 100_000);
        Assert.False(RateUs.CanShowRateUsAfterMatch(true));
    }

    [Fact]
    public void After_feedback_every_prompt_waits_the_support_interval_and_the_mail_names_the_build_address()
    {
        using var rig = Rig();
        Won(3);
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));

        RateUs.SendFeedback();

        Assert.True(RateUs.wasFeedbackSend!.Value);
        var request = Assert.Single(rig.Engine.Application.UrlRequests);
        // The subject writes its space as %20, unlike EscapeURL, which gives a plus sign.
        Assert.Equal(new Runtime.UrlRequest("mailto:feedback@example.org?subject=Halvessa%20Feedback&body=", true), request);
        // The listed gap at counter 1 is 1440 and long over, so only the support interval refuses
        // here. Its end is inclusive: 7199 is too early, 7200 is enough.
        Minutes(rig, 7199);
        Assert.False(RateUs.CanShowRateUsAfterMatch(true));
        Minutes(rig, 1);
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));
        // The support interval also applies after the next prompt, so feedback slows the later
        // ones too.
        Minutes(rig, 7199.9);
        Assert.False(RateUs.CheckRateUsTimers());
    }

    [Fact]
    public void Once_rated_the_prompt_never_comes_back_until_a_reset_and_the_review_flow_is_asked_for()
    {
        using var rig = Rig();
        Won(3);
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));

        RateUs.OpenRate();

        Assert.Equal(1, ((DesktopRateMeService)Core.GetService<IRateMeService>()!).ReviewRequests);
        Assert.Contains("[RateMe] A review was asked for; the desktop has no review sheet, so none shows.", rig.Log.Messages);
        // Longer than any configured gap, so only the stored rating can still refuse.
        Minutes(rig, 1_000_000);
        Assert.False(RateUs.CanShowRateUs());
        Assert.False(RateUs.CanShowRateUsAfterMatch(true));

        RateUs.Reset();

        // With the last time back at 0 the first gap has long passed, and the three wins are still
        // there, so the next question is granted at once.
        Assert.Equal((false, false, 0, 0L), (RateUs.alreadyRated!.Value, RateUs.wasFeedbackSend!.Value, RateUs.interval!.Value, RateUs.lastShowTicks!.Value));
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));
    }

    [Fact]
    public void The_choices_are_stored_across_a_restart()
    {
        using var rig = Rig();
        Won(3);
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));
        RateUs.SendFeedback();
        // Written out before the restart, which has only stored data to restore the choices from.
        Core.Data!.SaveAll();

        rig.Restart();

        Assert.Equal((true, 1), (RateUs.wasFeedbackSend!.Value, RateUs.interval!.Value));
        Assert.NotEqual(0L, RateUs.lastShowTicks!.Value);
    }

    [Fact]
    public void Without_intervals_the_gap_is_a_day_reported_once_when_the_data_loads()
    {
        using var rig = Rig("""
            "rateUsConfig": { "minMatchesWon": 1 }
            """);
        Won(1);
        const string Report = "rateUsConfig: minutesIntervals is empty; prompts are spaced by 1440 minutes.";

        Assert.True(RateUs.CanShowRateUsAfterMatch(true));
        // The fallback gap is inclusive as well: refused at 1439 minutes, granted at 1440.
        Minutes(rig, 1439);
        Assert.False(RateUs.CanShowRateUsAfterMatch(true));
        Minutes(rig, 1);
        Assert.True(RateUs.CanShowRateUsAfterMatch(true));
        // Three questions were asked by now, yet the report appears once; the predicate lets other
        // errors pass.
        Assert.Single(rig.Log.Errors, e => e == Report);
    }

    /// <summary>
    /// A space becomes a plus sign, so a real plus must become %2B. Other characters are escaped
    /// per UTF-8 byte in upper-case hex: é gives %C3%A9.
    /// </summary>
    [Theory]
    // Expected texts are Python's urllib.parse.quote_plus of the text.
    [InlineData("Halvessa Feedback", "Halvessa+Feedback")]
    [InlineData("a+b c/d?é", "a%2Bb+c%2Fd%3F%C3%A9")]
    [InlineData("100% & more", "100%25+%26+more")]
    [InlineData("~tilde_under.dot-dash", "~tilde_under.dot-dash")]
    [InlineData("Zażółć gęślą", "Za%C5%BC%C3%B3%C5%82%C4%87+g%C4%99%C5%9Bl%C4%85")]
    public void Escaping_matches_form_encoding(string text, string expected) => Assert.Equal(expected, RateUsService.EscapeURL(text));
}
