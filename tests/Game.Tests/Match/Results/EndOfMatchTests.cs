/*
 * Plays a one-round match for three players against a LocalBackend and follows it from the result
 * window to the request for the menu. Rig builds the services and logs in, and PlayToResults plays
 * up to the visible GameResultWindow, which both tests then work through. One test lets the report
 * succeed, while the other makes the server refuse it with FailReports and moves a manual clock to
 * bring on the later sends. UntilReal is used where the server's answer is awaited, and Until
 * where running the game is enough.
 */
using System.Net.Http.Json;
using Ads.Services;
using Game.Match;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project;
using Runtime.Time;
using Tarvik.Backend.Matchmaking;
using UI.Windows;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>A three-player match on the real server to its result window, then continue through the interstitial to the menu; and the same with the report failing.</summary>
[Collection("Engine")]
public sealed class EndOfMatchTests
{
    /// <summary>
    /// No matches and no cooldown are required, so even the first continue of a new player can
    /// bring up an interstitial. The text ends in a comma because the emulated network's nodes
    /// follow it.
    /// </summary>
    private static string Nodes(Uri address) => MatchRig.BackendNodes(address) + """
        , "InterstitialsConfig": { "variants": [ { "groupName": "a", "interstitialsEnabled": true, "matchesRequiredForInterstitials": 0, "interstitialsCooldownTime": 0 } ] },
        "RewardedVideosConfig": { "variants": [ { "variantName": "a", "rewardedVideosEnabled": true } ] },
        """ + EmulatedAds.Nodes();

    private static MatchRig Rig(LocalBackend backend, TimeProvider? clock = null)
    {
        var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation, .. EmulatedAds.Services],
            Nodes(backend.Address), clock: clock, content: root =>
            {
                // PlayToResults opens the settings window, so its layout has to be in the rig's
                // content folder.
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "GameplaySettingsWindow.json"),
                    Path.Combine(root, "Resources", "Windows", "GameplaySettingsWindow.json"), overwrite: true);
                EmulatedAds.CopyTemplates(root);
            });
        EmulatedAds.Bind();
        // A new device id for each rig, so the win streak and the pending reports start from
        // nothing.
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        return rig;
    }

    /// <summary>
    /// Tells the backend to fail the next count calls of the report function. A count of 0 ends the
    /// failures, which is how the test brings the server back.
    /// </summary>
    private static void FailReports(LocalBackend backend, int count)
    {
        using var http = new HttpClient();
        // Blocks on the request, since these tests are synchronous and the setting must be in
        // force before the match goes on.
        using var response = http.PostAsJsonAsync(new Uri(backend.Address, "Admin/FailFunction"),
            new { Name = MatchmakingDefinedStrings.ReportFunction, Count = count, ErrorMessage = "The database is down." }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode);
    }

    /// <summary>One round: the local player first, then the two bots; the match settings opened during it.</summary>
    internal static GameResultWindow PlayToResults(MatchRig rig)
    {
        rig.Start(players: 3, rounds: 1);
        rig.UntilRound(0);
        MatchPresentation.GetOrLoadWindow<GameplaySettingsWindow>()!.Show();
        foreach (var id in new[] { 0, 1, 2 })
            rig.Shot(id);
        rig.Frames(1);
        // All three have taken one shot, so the strokes are level; player 0 is holed first and the
        // caller expects it in place 0.
        foreach (var id in new[] { 0, 1, 2 })
            rig.Hole(id);
        rig.Until(() => Core.UI!.GetWindow<GameResultWindow>() is { IsVisible: true }, "the result window", 20f);
        return Core.UI!.GetWindow<GameResultWindow>()!;
    }

    [Fact]
    public void The_window_counts_up_and_continue_passes_the_interstitial_to_the_menu()
    {
        // Using declarations are disposed in reverse order, so the backend outlives the rig that
        // talks to it.
        using var backend = LocalBackend.StartNew();
        using var rig = Rig(backend);
        using var analytics = new Game.Tests.Fakes.FakeAnalytics();
        var menu = 0;
        // Counting the requests, instead of noting that one came, also catches a menu asked for
        // twice.
        rig.Bus.Register<LoadMenuRequestEvent>(_ => menu++);
        // A season track, so the match's tokens count towards a level.
        Core.GetService<Tarvik.Backend.BattlePass.IBattlePassService>()!.BattlePassConfig!.fallbackRewardsData.experienceNeeded = [0, 100, 200];
        var window = PlayToResults(rig);
        Assert.Equal(0, window.Place);
        // The match settings opened during the round do not stay over the results.
        Assert.True(Core.UI!.GetWindow<GameplaySettingsWindow>()!.IsHidden);
        // Single fails if the tokens event is missing or sent more than once.
        var tokens = Assert.Single(analytics.Events, e => e.Name == Project.Analytics.AnalyticsEventsWrapper.BATTLE_PASS_TOKENS_RECEIVED).Parameters;
        Assert.Equal((GameShowResultWindowReactSystem.TokensSource, 0), (tokens["source"], tokens["level_id"]));
        // Continue is enabled by the accepted report, which is separate from the count-up, so each
        // has its own wait.
        rig.UntilReal(() => window.IsContinueEnabled, "the accepted report");
        rig.Until(() => !window.IsRewardsAnimationPlaying, "the count-up", 10f);
        Assert.Equal("+35\u00A0<sprite=2>", window.view!.trophiesRewardLabel!.Text);
        // The first win: the stored streak 0, counted by the accepted report.
        Assert.Equal(1, window.WinStreak);
        window.OnContinueButton();
        var interstitials = Core.GetService<InterstitialsProxyService>()!;
        // The proxy counts as showing as soon as the button is pressed, while the ad itself may
        // need some frames to appear.
        Assert.True(interstitials.IsAdShowing);
        rig.Until(() => EmulatedAds.Showing is not null, "the interstitial on screen", 2f);
        // The menu must not be requested while the interstitial is still up.
        Assert.Equal(0, menu);
        rig.Until(() => !interstitials.IsAdShowing, "the interstitial's end", 6f);
        // Leaves one frame after the ad's end for the menu request to go out.
        rig.Frames(1);
        Assert.Equal(1, menu);
        // The rig has no camera configuration, so the podium's camera says so; nothing else may fail.
        Assert.DoesNotContain(rig.Errors, e => !e.StartsWith("[GameShowPodiumCharactersCommand]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_report_shows_the_popup_and_the_way_out_and_the_report_is_accepted_once_when_the_server_is_back()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        // The report's later sends follow this clock, so they come due when the test advances it
        // and not by waiting.
        var clock = new ManualTimeProvider();
        using var rig = Rig(backend, clock);
        var accepted = new List<string>();
        // Subscribed before the match, so an acceptance at any point would be recorded.
        Core.GetService<IMatchmakingService>()!.ReportAccepted += (report, _) => accepted.Add(report.ReportId);
        var menu = 0;
        rig.Bus.Register<LoadMenuRequestEvent>(_ => menu++);
        // Set before the match is played, so the first send of the report fails too.
        FailReports(backend, 1000);
        var window = PlayToResults(rig);
        rig.Until(() => !window.IsRewardsAnimationPlaying, "the count-up", 10f);
        // Sends fail while the window is up: the popup.
        clock.Advance(TimeSpan.FromSeconds(2));
        CustomMessageDialogWindow? dialog = null;
        rig.UntilReal(() => (dialog = Core.UI!.GetCurrentFocusedWindow() as CustomMessageDialogWindow) is { IsVisible: true }, "the connection popup");
        Assert.False(window.IsContinueEnabled);
        // Answering the popup leads to the offline way out, although the report is still not
        // accepted.
        dialog!.ButtonPressed(0);
        rig.Until(() => window.IsOfflineContinueShown, "the way out", 2f);
        window.OnContinueButton();
        // Either may come first after the button; the next wait requires the menu in both cases.
        rig.Until(() => menu == 1 || Core.GetService<InterstitialsProxyService>()!.IsAdShowing, "the menu or the interstitial", 2f);
        rig.Until(() => menu == 1, "the menu", 8f);
        // Leaving without the server neither loses the report nor counts it as accepted: it is
        // still pending, once.
        Assert.Empty(accepted);
        Assert.Single(Core.GetService<IMatchmakingService>()!.PendingReports);

        // The server is back: the outbox's next send is accepted, once.
        FailReports(backend, 0);
        clock.Advance(TimeSpan.FromSeconds(61));
        rig.UntilReal(() => accepted.Count == 1, "the report accepted");
        // Another 61 s would make a further send due, so a report left in the outbox would be
        // accepted a second time here.
        clock.Advance(TimeSpan.FromSeconds(61));
        rig.Frames(30);
        Assert.Single(accepted);
        Assert.Empty(Core.GetService<IMatchmakingService>()!.PendingReports);
    }
}
