/*
 * Plays one-player, one-round matches on a named level and checks how a skillshot is scored,
 * reported and followed by the try-again window. A test builds a rig, places or shoots the ball,
 * and advances frames until the outcome shows in the executed commands, the player's state or the
 * reports the spy service recorded. The round's stroke slot has two uses: it holds the stroke
 * count until the shot is scored, and the points afterwards. The spy and the windows are reached
 * through the static Core, so a test has to build its rig before it touches them.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Project.Services;
using Tarvik.Backend.Skillshot;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Match.Skillshot;

/// <summary>The skillshot's scoring, its report and try-again gate, and the holed ball, on the real skillshot levels.</summary>
[Collection("Engine")]
public sealed class SkillshotModeTests
{
    private static readonly string[] Windows = ["SkillshotInfoWindow.json", "SkillshotTryAgainWindow.json", "WaitingWindow.json"];

    /// <summary>
    /// Returns only once round 0 is reached, so callers can use the ball, the level and the target
    /// straight away. The named level is also the only one in the match, which keeps the distances
    /// in the tests tied to a known green.
    /// </summary>
    private static MatchRig Rig(string level = "ForestSkillshot01", string mode = GameModesService.SkillshotMode)
    {
        var rig = new MatchRig([typeof(SpySkillshotService), .. MatchRig.Presentation], arenas: MatchRig.ArenaOf(level), content: root =>
        {
            // The repository's own layouts are copied into the rig's content folder, so the
            // windows load from their real definitions; overwriting replaces a file of the same
            // name.
            foreach (var window in Windows)
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window), Path.Combine(root, "Resources", "Windows", window), overwrite: true);
        });
        rig.Start(players: 1, rounds: 1, mode: mode, levels: [level], ball: rig.TemplateBall);
        rig.UntilRound(0);
        return rig;
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, because each test builds its own rig and
    /// services.
    /// </summary>
    private static SpySkillshotService Spy => Core.GetService<SpySkillshotService>()!;

    private static GolfBallMoveController Mover(MatchRig rig) => rig.Balls.GetBallController(0)!.BallMoveController!;

    private static Vector3 Target(MatchRig rig) => rig.LevelsData.currentLevel!.GetHolePosition();

    /// <summary>
    /// Reads player 0 in round 0. After scoring this is the points, so 0 can mean either no stroke
    /// yet or a miss; tests tell them apart by what else has happened.
    /// </summary>
    private static int Strokes(MatchRig rig) => rig.State.GetPlayerRoundStrokes(0, 0);

    /// <summary>Puts the ball, still, at an offset from the target on the green and lets it settle.</summary>
    private static void Place(MatchRig rig, Vector3 offset)
    {
        // Moving the ball this way counts no stroke, so tests that want it scored set the stroke
        // count themselves.
        Mover(rig).SetPosition(Target(rig) + offset, resetVelocity: true);
        rig.Frames(2);
    }

    /// <summary>
    /// Skips dialogs that are hidden or already answered, so after a button press the next call
    /// finds the dialog opened since. Last throws when none matches, which fails the test here.
    /// </summary>
    private static CustomMessageDialogWindow Dialog() => Core.UI!.GetWindows<CustomMessageDialogWindow>().Last(d => d.IsInstance && !d.IsHidden && d.HasPendingCallback);

    /// <summary>
    /// Keeps the order in which the commands ran and drops the unrelated ones, so a test can
    /// compare a whole sequence.
    /// </summary>
    private static List<string> Queued(MatchRig rig) => rig.ExecutedCommands.Where(c => c.StartsWith("GameSkillshot", StringComparison.Ordinal)
        || c is "GameFinishRoundCommand" or "GameShowAnnouncerWindowCommand" or "GameShowSkillshotTryAgainWindowCommand").ToList();

    /// <summary>
    /// Values sit on both sides of a radius: 0.1079 still gives 500 while exactly 0.108 gives 400,
    /// and 0.4319 gives 100 while 0.432 gives 0. A distance equal to a radius therefore belongs to
    /// the next ring out.
    /// </summary>
    [Theory]
    [InlineData(0f, 500)]
    [InlineData(0.1079f, 500)]
    [InlineData(0.108f, 400)]
    [InlineData(0.1709f, 400)]
    [InlineData(0.171f, 300)]
    [InlineData(0.2539f, 300)]
    [InlineData(0.254f, 200)]
    [InlineData(0.345f, 100)]
    [InlineData(0.4319f, 100)]
    [InlineData(0.432f, 0)]
    [InlineData(3f, 0)]
    public void Points_go_by_distance_each_ring_ending_below_its_radius(float distance, int points) =>
        Assert.Equal(points, GameUpdateSkillshotGameModeSystem.GetSkillshotPoints(distance));

    [Fact]
    public void A_rolling_ball_is_scored_only_once_it_has_rested_past_the_stable_delay_and_a_scoring_shot_ends_the_round_with_its_points()
    {
        using var rig = Rig();
        // Before the first stroke nothing is scored, however close the ball lies.
        Place(rig, new Vector3(0.05f, 0f, 0f));
        // A full second at 60 frames, with the ball 0.05 from the target and so worth 500: only
        // the missing stroke keeps it unscored.
        rig.Frames(60);
        Assert.Equal(0, Strokes(rig));
        Assert.False(rig.State.GetPlayerData().isBallInHole);

        // A stroke rolls the ball toward the target; it is scored once it could be played again.
        Place(rig, new Vector3(0f, 0f, -0.6f));
        rig.State.SetPlayerRoundStrokes(0, 0, 1);
        Mover(rig).Rigidbody!.Velocity = new Vector3(0f, 0f, 0.9f);
        // Stays at -1 if the ball is never seen moving, which the later check turns into a
        // failure; otherwise the long gap since -1 would pass as a rest.
        var lastMoving = -1f;
        rig.ClearExecuted();
        // The condition is polled as the frames run, so it also serves to record the last moment
        // the ball was moving.
        rig.Until(() =>
        {
            if (Mover(rig).IsMoving)
                lastMoving = rig.Engine.Time.Time;
            return rig.State.GetPlayerData().isBallInHole;
        }, "the skillshot's scoring", 10f);
        var scoredAt = rig.Engine.Time.Time;
        var distance = Vector3.Distance(Mover(rig).GetBallPosition(), Target(rig));
        var points = GameUpdateSkillshotGameModeSystem.GetSkillshotPoints(distance);
        Assert.True(lastMoving > 0f, "the ball never rolled");
        Assert.True(scoredAt - lastMoving > Game.Match.ShotInputMath.StableBallDelay, $"scored {scoredAt - lastMoving:0.###} s after the ball stopped");
        // Rules out 0 points, since a miss takes the other path and would not finish the round.
        Assert.InRange(points, 100, 500);
        Assert.Equal(points, Strokes(rig));
        rig.Until(() => rig.ExecutedCommands.Contains("GameShowAnnouncerWindowCommand"), "the points' announcer", 5f);
        Assert.Equal(["GameFinishRoundCommand", "GameShowAnnouncerWindowCommand"], Queued(rig).Take(2));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.ExecutedCommandObjects.OfType<GameShowAnnouncerWindowCommand>().First().AnnouncerText);

        // The game end reports the points of the last started entry and goes back to the menu.
        rig.Until(() => rig.ExecutedCommands.Contains("GameLoadMainMenuCommand"), "the way back to the menu", 10f);
        Assert.Equal([(points, "Heavy", false)], Spy.Reports);
        Assert.True(rig.State.matchResultReported);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_miss_is_reported_at_once_and_the_try_again_window_waits_for_the_report_however_long_the_announcer_is_gone()
    {
        using var rig = Rig();
        Spy.HoldReports = true;
        Spy.lastSkillshotPremium!.Value = true;
        // 0.6 lies beyond the outermost radius of 0.432, so this is a miss worth 0.
        Place(rig, new Vector3(0.6f, 0f, 0f));
        rig.State.SetPlayerRoundStrokes(0, 0, 1);
        rig.ClearExecuted();
        rig.Frames(20);
        Assert.Equal(0, Strokes(rig));
        Assert.Equal([(0, "Heavy", true)], Spy.Reports);
        // Ten more seconds with the reply still held back: the announcer has been and gone, and
        // the try-again command must still be absent.
        rig.Frames(600);
        Assert.Equal(["GameSkillshotReportResultWindowCommand", "GameShowAnnouncerWindowCommand"], Queued(rig));
        Assert.Equal("fail", rig.ExecutedCommandObjects.OfType<GameShowAnnouncerWindowCommand>().Single().AnnouncerText);
        // Passes when the window was never loaded (null) or is hidden; only a visible window
        // fails.
        Assert.NotEqual(false, Core.UI!.GetWindow<SkillshotTryAgainWindow>()?.IsHidden);

        Spy.ReleaseReplies();
        rig.Frames(2);
        Assert.True(rig.State.matchResultReported);
        Assert.Equal("GameShowSkillshotTryAgainWindowCommand", Queued(rig)[^1]);
        var window = Core.UI!.GetWindow<SkillshotTryAgainWindow>()!;
        Assert.False(window.IsHidden);
        // Tab 0 is the premium tab, following the premium flag set above.
        Assert.Equal(0, window.TabIndex);
        Assert.DoesNotContain("GameFinishRoundCommand", rig.ExecutedCommands);
    }

    [Fact]
    public void A_failed_miss_report_is_sent_again_or_left_for_the_service_to_send_after_the_next_login()
    {
        using var rig = Rig();
        Spy.ReportRefusal = "skillshotBadPoints";
        Place(rig, new Vector3(0.6f, 0f, 0f));
        rig.State.SetPlayerRoundStrokes(0, 0, 1);
        rig.Frames(20);
        // Button 0 sends the report again. The refusal is still in force, so the second report
        // fails too and a new dialog opens for the next press.
        Dialog().ButtonPressed(0);
        rig.Frames(2);
        Assert.Equal(2, Spy.Reports.Count);
        Assert.False(rig.State.matchResultReported);

        var menu = 0;
        rig.Bus.Register<Project.LoadMenuRequestEvent>(_ => menu++);
        // Button 1 asks for the menu and sends nothing, so the report count stays at 2.
        Dialog().ButtonPressed(1);
        rig.Frames(2);
        Assert.Equal(1, menu);
        Assert.Equal(2, Spy.Reports.Count);
    }

    [Fact]
    public void A_scoring_report_the_backend_refuses_shows_its_error_and_still_leads_back_to_the_menu()
    {
        using var rig = Rig();
        Spy.ReportRefusal = "skillshotBadPoints";
        Place(rig, new Vector3(0.05f, 0f, 0f));
        rig.State.SetPlayerRoundStrokes(0, 0, 1);
        rig.Until(() => rig.ExecutedCommands.Contains("GameLoadMainMenuCommand"), "the way back to the menu", 10f);
        Assert.Equal([(500, "Heavy", false)], Spy.Reports);
        Assert.False(rig.State.matchResultReported);
        // The refusal's text is a key; the dialog is titled "error" and has one "okText" button.
        var dialog = Core.UI!.GetWindows<CustomMessageDialogWindow>().Last(d => d.IsInstance && !d.IsHidden);
        Assert.Equal(("error", "skillshotBadPoints"), (dialog.view!.title!.Text, dialog.view.message!.Text));
        Assert.Equal(["okText"], dialog.view.buttons.Where(b => b.root is { ActiveSelf: true }).Select(b => b.text!.Text));
    }

    [Fact]
    public void A_holed_skillshot_scores_the_best_points_though_the_announcer_tells_its_stroke()
    {
        using var rig = Rig("ForestSkillshot03");
        rig.Shot(0);
        rig.Frames(1);
        rig.Hole(0);
        rig.Until(() => rig.ExecutedCommands.Contains("GameLoadMainMenuCommand"), "the way back to the menu", 10f);
        // The points replace the stroke count of 1, yet the announcer's text below still speaks of
        // 1 stroke.
        Assert.Equal(500, Strokes(rig));
        Assert.Contains("In the hole in 1!", rig.ExecutedCommandObjects.OfType<GameShowAnnouncerWindowCommand>().Select(c => c.AnnouncerText));
        Assert.Equal([(500, "Heavy", false)], Spy.Reports);
    }

    [Theory]
    [InlineData(GameModesService.StandardMode)]
    [InlineData(GameModesService.TutorialMode)]
    public void Other_modes_score_nothing(string mode)
    {
        // At 0.05 from the target a skillshot would give 500, so an untouched stroke count of 1
        // shows that the mode alone prevents scoring.
        using var rig = Rig(mode: mode);
        Place(rig, new Vector3(0.05f, 0f, 0f));
        rig.State.SetPlayerRoundStrokes(0, 0, 1);
        rig.Frames(60);
        Assert.Equal(1, Strokes(rig));
        Assert.False(rig.State.GetPlayerData().isBallInHole);
        Assert.Empty(Spy.Reports);
    }

    [Fact]
    public void Another_entry_from_the_try_again_window_puts_the_ball_back_where_it_was_hit_after_a_second_and_scores_again()
    {
        using var rig = Rig();
        // Taken before the shot, as this is the spot the ball must return to.
        var from = Mover(rig).GetBallPosition();
        rig.Shot(0, power: 0.35f);
        rig.Until(() => Core.UI!.GetWindow<SkillshotTryAgainWindow>() is { IsHidden: false }, "the try-again window after the miss", 20f);
        Assert.Equal(0, Strokes(rig));
        var missedAt = Mover(rig).GetBallPosition();

        // The flags are checked with no frame in between, so the call itself has to clear them;
        // only the ball's return is delayed.
        Core.UI!.GetWindow<SkillshotTryAgainWindow>()!.PlaySkillShot();
        Assert.Equal([("Heavy", false)], Spy.Starts);
        Assert.False(rig.State.GetPlayerData().isBallInHole);
        Assert.False(rig.State.matchResultReported, "the new entry counts as reported: a scoring shot would go unreported");
        // The two waits bracket the one-second delay: at 0.8 s the ball still lies where it
        // missed, and at 1.3 s it is back.
        Seconds(rig, 0.8f);
        Assert.True(Vector3.Distance(missedAt, Mover(rig).GetBallPosition()) < 0.05f, "the ball came back before its second");
        Seconds(rig, 0.5f);
        Assert.True(Vector3.Distance(from, Mover(rig).GetBallPosition()) < 0.05f, $"the ball is at {Mover(rig).GetBallPosition()}, not where it was hit from ({from})");

        // The next shot is scored and reported like the first.
        rig.Shot(0, power: 0.35f);
        // The count includes the first miss, so 2 means one report per entry.
        rig.Until(() => Spy.Reports.Count == 2, "the second entry's report", 20f);
    }

    /// <summary>
    /// Converts at 60 frames per second, so 0.8 s is 48 frames; rounding comes before the cast
    /// because the cast alone would cut off a fraction.
    /// </summary>
    private static void Seconds(MatchRig rig, float seconds) => rig.Frames((int)MathF.Round(seconds * 60f));
}
