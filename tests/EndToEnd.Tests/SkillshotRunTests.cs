using System.Net.Http.Json;
using System.Numerics;
using Game.Match;
using Project;
using Project.Services;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.Skillshot.PlayFab;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>A skillshot through the whole game and its embedded server: the page, a free entry, the cycle's level, the result.</summary>
[Collection("Engine")]
public sealed class SkillshotRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-skillshot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_free_entry_from_the_page_plays_the_cycles_level_and_its_reward_is_claimed_into_the_wallet()
    {
        using var game = new FlowRig(folder);
        game.InState(FlowStates.Match);
        game.UntilRoundReady(0);
        game.PullBackAndRelease(60f);
        game.Until(() => game.State!.GetPlayerRoundStrokes(0, 0) == 1, "the tutorial's stroke");
        game.Hole();
        game.InState(FlowStates.Menu);
        var skillshot = Core.GetService<ISkillshotService>()!;
        game.Until(() => skillshot.SkillshotUserData is { adChargesLeft: 1 }, "the skillshot record with its free entry");

        Core.GetService<MenuPagesService>()!.SetPage(PopupWindowKeys.SkillshotWindow);
        game.Until(() => game.Window<SkillshotWindow>() is { IsHidden: false }, "the skillshot page");
        var page = game.Window<SkillshotWindow>()!;
        Assert.Equal(1, page.TabIndex);
        page.PlaySkillShot();
        game.InState(FlowStates.Match);
        Assert.Equal(GameModesService.SkillshotMode, game.State!.gameMode);
        Assert.True(Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value);
        // The first skillshot explains itself before its round.
        game.Until(() => game.Window<SkillshotInfoWindow>() is { IsHidden: false, IsVisible: true }, "the info window: " + string.Join("\n", game.Errors));
        Assert.True(skillshot.skillshotInfoSeen!.Value);
        game.Window<SkillshotInfoWindow>()!.ContinueButtonClicked();
        game.UntilRoundReady(0);

        // The cycle's level; the ball is put 0.2 from the target, inside the 300 ring, and played with a stroke that
        // leaves it there (a putt's own path is the level tests' business: here the points decide).
        var cascade = game.Match!.Cascade!;
        var levels = ProjectDIContainer.Instance!.GetReference<GameplayArenaLevelsData>(cascade)!;
        var cycle = skillshot.SkillshotUserData!.currentCycle;
        Assert.Equal(new[] { "ForestSkillshot01", "ForestSkillshot02", "ForestSkillshot03" }[cycle % 3], levels.currentLevelName);
        var ball = ProjectDIContainer.Instance!.GetReference<GolfBallsController>(cascade)!.GetBallController(0)!.BallMoveController!;
        ball.SetPosition(levels.currentLevel!.GetHolePosition() + new Vector3(0.2f, 0f, 0f), resetVelocity: true);
        game.Frames(30);
        ProjectEventBus.Instance!.Fire(new GameHitBallEvent { playerID = 0, worldDirection = Vector3.Zero, power = 0.5f });
        game.InState(FlowStates.Menu);

        // Back on the page: the bar fills, marker 0 bounces, and the win window claims it into the wallet.
        game.Until(() => game.Window<SkillshotWinWindow>() is { IsHidden: false }, $"the win window (page shown: {game.Window<SkillshotWindow>()?.IsHidden == false}, pending: {skillshot.SkillshotUserData?.pendingReward?.rewardIndex}) " + string.Join("\n", game.Errors), 30);
        page = game.Window<SkillshotWindow>()!;
        Assert.False(page.IsHidden);
        Assert.NotNull(page.View!.Markers[0].BounceSequence);
        Assert.Equal(0, skillshot.SkillshotUserData!.pendingReward!.rewardIndex);
        var wallet = Core.GetService<ICurrencyService>()!;
        var before = wallet.SoftCurrency;
        game.Window<SkillshotWinWindow>()!.ContinueButtonClicked();
        game.Until(() => skillshot.SkillshotUserData!.pendingReward is null && wallet.SoftCurrency > before, "the claimed reward in the wallet");
        Assert.Equal(before + 100, wallet.SoftCurrency);
        Assert.False(Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>The tutorial, then the skillshot page shown from the menu.</summary>
    private static SkillshotWindow OpenPage(FlowRig game)
    {
        game.PlayTutorial();
        var skillshot = Core.GetService<ISkillshotService>()!;
        game.Until(() => skillshot.SkillshotUserData is { adChargesLeft: 1 }, "the skillshot record with its free entry");
        Core.GetService<MenuPagesService>()!.SetPage(PopupWindowKeys.SkillshotWindow);
        game.Until(() => game.Window<SkillshotWindow>() is { IsHidden: false }, "the skillshot page");
        return game.Window<SkillshotWindow>()!;
    }

    /// <summary>From the page's free entry to the round ready on the cycle's level, past the info window the first time.</summary>
    private static void PlayFreeEntry(FlowRig game, SkillshotWindow page, bool firstTime)
    {
        page.PlaySkillShot();
        game.InState(FlowStates.Match);
        if (firstTime)
        {
            game.Until(() => game.Window<SkillshotInfoWindow>() is { IsHidden: false, IsVisible: true }, "the info window");
            game.Window<SkillshotInfoWindow>()!.ContinueButtonClicked();
        }
        game.UntilRoundReady(0);
    }

    private static GolfBallMoveController Ball(FlowRig game) =>
        ProjectDIContainer.Instance!.GetReference<GolfBallsController>(game.Match!.Cascade!)!.GetBallController(0)!.BallMoveController!;

    /// <summary>A stroke that leaves the ball where it lies: from the tee, far outside the rings, a miss.</summary>
    private static void StrokeInPlace(FlowRig game) =>
        ProjectEventBus.Instance!.Fire(new GameHitBallEvent { playerID = 0, worldDirection = Vector3.Zero, power = 0.5f });

    [Fact]
    public void A_miss_is_tried_again_from_where_it_was_hit_a_holed_second_shot_scores_500_and_a_closed_try_again_ends_in_the_lose_window()
    {
        using var game = new FlowRig(folder, serverClock: MidCycleOnGentleLevel());
        game.ListenToAnalytics();
        var page = OpenPage(game);
        var skillshot = Core.GetService<ISkillshotService>()!;
        PlayFreeEntry(game, page, firstTime: true);
        var from = Ball(game).GetBallPosition();
        StrokeInPlace(game);
        game.Until(() => game.Window<SkillshotTryAgainWindow>() is { IsHidden: false }, "the try-again window after the reported miss", 30);
        Assert.Equal(0, game.State!.GetPlayerRoundStrokes(0, 0));
        Assert.Equal(0, skillshot.SkillshotUserData!.adChargesLeft);

        // The ball lies elsewhere when the player takes another entry for a video: it comes back after a second.
        var hole = ProjectDIContainer.Instance!.GetReference<GameplayArenaLevelsData>(game.Match!.Cascade!)!.currentLevel!.GetHolePosition();
        var elsewhere = hole + new Vector3(0.7f, 0f, 0f);
        Ball(game).SetPosition(elsewhere, resetVelocity: true);
        var ads = skillshot.SkillshotUserData.adsLeftToWatch;
        game.Window<SkillshotTryAgainWindow>()!.WatchVideo();
        var entry = game.Engine.RunUntil(() => game.Window<SkillshotTryAgainWindow>() is { IsHidden: true }, TimeSpan.FromSeconds(30));
        Assert.True(entry, $"another entry for the video (data {System.Text.Json.JsonSerializer.Serialize(skillshot.SkillshotUserData, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })}, focused {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name}, state {game.State?.gameState}, errors: {string.Join(" | ", game.Errors)}; warnings: {string.Join(" | ", game.Warnings.TakeLast(5))}; ads: {game.AnalyticsEvents.Count} events, {string.Join(",", game.AnalyticsEvents.Where(e => e != "server_request").TakeLast(10))}; payloads {string.Join(" ; ", game.AnalyticsPayloads.Where(p => p.ContainsKey("action")).TakeLast(4).Select(p => string.Join(",", p.Select(kv => kv.Key + "=" + kv.Value))))})");
        Assert.Equal(ads - 1, skillshot.SkillshotUserData!.adsLeftToWatch);
        game.Frames(45);
        Assert.True(Vector3.Distance(elsewhere, Ball(game).GetBallPosition()) < 0.05f, $"the ball left before its second: {Ball(game).GetBallPosition()}");
        game.Frames(30);
        Assert.True(Vector3.Distance(from, Ball(game).GetBallPosition()) < 0.05f, $"the ball is at {Ball(game).GetBallPosition()}, not where it was hit from ({from})");

        // The second shot drops in while it rolls: a holed skillshot scores the points of distance 0.
        game.UntilRoundReady(0);
        game.PullBackAndRelease(60f);
        game.Until(() => game.State!.GetPlayerRoundStrokes(0, 0) == 1, "the second shot's stroke");
        game.Hole();
        game.InState(FlowStates.Menu);
        game.Until(() => game.Window<SkillshotWinWindow>() is { IsHidden: false }, "the win window", 30);
        // Each entry reports once: the miss with 0 points, the holed shot with 500.
        Assert.Equal([0, 500], Completed(game));
        Assert.Equal(0, skillshot.SkillshotUserData!.pendingReward!.rewardIndex);
        game.Window<SkillshotWinWindow>()!.ContinueButtonClicked();
        game.Until(() => skillshot.SkillshotUserData!.pendingReward is null && game.Window<SkillshotWinWindow>() is not { IsHidden: false }, "the claim");

        // Another entry for a video from the page; its miss, and the try-again closed: the page's lose window.
        page = game.Window<SkillshotWindow>()!;
        page.WatchVideo();
        game.InState(FlowStates.Match);
        game.UntilRoundReady(0);
        StrokeInPlace(game);
        game.Until(() => game.Window<SkillshotTryAgainWindow>() is { IsHidden: false }, "the second try-again window", 30);
        game.Window<SkillshotTryAgainWindow>()!.OnCloseButton();
        game.InState(FlowStates.Menu);
        game.Until(() => game.Window<SkillshotLoseWindow>() is { IsHidden: false }, "the lose window", 30);
        Assert.False(game.Window<SkillshotWinWindow>() is { IsHidden: false });
        // The miss was reported at once; the game's end after the closed try-again does not report it again.
        Assert.Equal([0, 500, 0], Completed(game));
        Assert.False(Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void A_miss_report_the_server_refuses_is_left_for_the_menu_and_counted_once_after_the_next_login()
    {
        using (var game = new FlowRig(folder, debugServer: true))
        {
            var page = OpenPage(game);
            FailFunction(game, "SkillshotReportResult", 1000);
            PlayFreeEntry(game, page, firstTime: true);
            StrokeInPlace(game);
            CustomMessageDialogWindow? dialog = null;
            game.Until(() => (dialog = Core.UI!.GetCurrentFocusedWindow() as CustomMessageDialogWindow) is { IsVisible: true }, "the refused report's dialog", 30);
            Assert.False(game.Window<SkillshotTryAgainWindow>() is { IsHidden: false });
            // Send again: refused again, the dialog comes back.
            var first = dialog!;
            first.ButtonPressed(0);
            var firstHidden = false;
            game.Until(() =>
            {
                firstHidden |= !first.IsVisible;
                return (dialog = Core.UI!.GetCurrentFocusedWindow() as CustomMessageDialogWindow) is { IsVisible: true } shown && (shown != first || firstHidden);
            }, "the dialog after sending again", 30);
            dialog!.ButtonPressed(1);
            game.InState(FlowStates.Menu);
            var service = (PlayFabSkillshotService)Core.GetService<ISkillshotService>()!;
            Assert.True(service.IsReportQueued("Heavy", false));
            Assert.Equal(0, Assert.Single(service.QueuedReports).points);
            game.Frames(60);
            Assert.False(game.Window<SkillshotLoseWindow>() is { IsHidden: false });
            FailFunction(game, "SkillshotReportResult", 0);
        }

        // The next run logs in again: the kept report is sent and the server counts it once.
        using var again = new FlowRig(folder);
        again.Until(() => Core.GetService<ISkillshotService>() is PlayFabSkillshotService { SkillshotUserData: not null } s && s.QueuedReports.Count == 0, "the kept report sent after the login", 60);
        Assert.True(again.Errors.Count == 0, string.Join("\n", again.Errors));
        var skillshot = Core.GetService<ISkillshotService>()!;
        (bool Ok, object? Reply)? second = null;
        skillshot.SkillshotReportResult(0, "Heavy", false, (ok, reply) => second = (ok, reply));
        again.Until(() => second is not null, "the answer to a second report");
        Assert.Equal((false, (object?)"skillshotNoAttempt"), second!.Value);
    }

    /// <summary>The points of every "skillshot_completed" sent, in order.</summary>
    private static int[] Completed(FlowRig game) =>
        game.AnalyticsEvents.Select((name, i) => (name, i)).Where(e => e.name == "skillshot_completed").Select(e => (int)game.AnalyticsPayloads[e.i]["result"]).ToArray();

    private static void FailFunction(FlowRig game, string name, int count)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(game.ServerAddress, "Admin/FailFunction"),
            new { Name = name, Count = count, ErrorMessage = "The database is down." }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.ToString());
    }

    /// <summary>
    /// The server's clock in the middle of a skillshot cycle whose level is not the third: the cycle picks the level
    /// (one a day), and on the third a ball set down 0.7 from the hole rolls in.
    /// </summary>
    private static TimeProvider MidCycleOnGentleLevel()
    {
        var path = Path.Combine(FlowRig.ContentFolder(), "server", "title-data", "live-ops", "SkillshotConfig.json");
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!["SkillshotConfig"]!;
        var start = DateTimeOffset.Parse(config["skillshotStartTimeUTC"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        var length = TimeSpan.FromSeconds(config["resetTime"]!.GetValue<double>());
        var now = TimeProvider.System.GetUtcNow();
        var cycle = (long)Math.Floor((now - start) / length);
        if (cycle % 3 == 2)
            cycle++;
        return new Shifted { By = start + length * cycle + length / 2 - now };
    }

    private sealed class Shifted : TimeProvider
    {
        public TimeSpan By;

        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + By;
    }
}
