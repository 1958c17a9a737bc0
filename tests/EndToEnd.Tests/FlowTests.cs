using Game.Match;
using Project;
using Project.Services;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>The application's flow in this process: start-up, the first tutorial, the menu, a standard match, the results and back.</summary>
[Collection("Engine")]
public sealed class FlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-flow-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Veltrane.UI.UIElement? Loading() => Core.UI?.GetWindow<Veltrane.UI.ILoadingWindow>() as Veltrane.UI.UIElement;

    [Fact]
    public void A_fresh_profile_plays_the_tutorial_then_a_standard_match_and_comes_back_to_the_menu_with_its_trophies()
    {
        using (var game = new FlowRig(folder))
        {
            game.ListenToAnalytics();
            // The loading window covers the start-up, which draws nothing of its own.
            game.Until(() => Core.States is Veltrane.States.StateService { CurrentState: StartupState, IsSwitchingState: false } && Loading() is { IsVisible: true }, "the loading window over the start-up");
            // A fresh profile starts the tutorial, not the menu.
            game.InState(FlowStates.Match);
            Assert.Equal(GameModesService.TutorialMode, game.State!.gameMode);
            Assert.Null(game.Window<MainWindow>() is { IsVisible: true } ? "menu" : null);
            Assert.Contains("tutorial_started", game.AnalyticsEvents);
            Assert.True(ProjectDIContainer.Instance!.GetReference<ProjectSessionData>()!.IsGameState);
            // The main camera follows the full-screen windows through the registered visibility service.
            Assert.True(ProjectDIContainer.Instance!.GetReference<Tarvik.UI.WindowsVisibilityService>() is { IsInitialized: true });
            game.UntilRoundReady(0);
            // The hand shows the putt with the caption while the ball waits.
            var hand = game.Window<GameplayWindow>()!.view!.handView!;
            game.Until(() => hand.IsShown, "the hand hint", 5);
            Assert.True(hand.tutorialLabel!.GameObject.ActiveInHierarchy, "the tutorial caption is not up beside the hand");

            // Driven by the mouse: a pull back of half the full-power length is a shot of power 0.5.
            game.PullBackAndRelease(0.5f * 0.24f * 720f);
            Assert.False(hand.IsShown, "the hand is still up during the shot");
            game.Until(() => game.State!.GetPlayerRoundStrokes(0, 0) == 1, "the tutorial's first stroke");
            game.Hole();
            var announcer = game.Window<AnnouncerWindow>();
            game.Until(() => (announcer ??= game.Window<AnnouncerWindow>()) is { IsVisible: true, view.ShownText: "youAreReady" }, "the announcer's \"youAreReady\"", 10);
            game.InState(FlowStates.Menu);
            Assert.True(Core.GetService<UserSaveDataService>()!.FirstTutorialFinished!.Value);
            // The inventory runs and holds what the server pushed, so the components are built over it.
            Assert.True(Core.GetService<Tarvik.Backend.Inventory.IInventoryService>() is { IsInitialized: true, InventoryUserData.equippedSet: "default_1" });
            Assert.DoesNotContain(game.Warnings, w => w.Contains("No IInventoryService is running"));
            var trophies = game.Trophies;

            // Play: the opponent search, then a standard match against the five opponents the search found, as bots, on the arena's levels.
            game.Until(() => FlowScriptWaits.IsWindowShown(nameof(MainWindow)), "the home page");
            Assert.False(ProjectDIContainer.Instance!.GetReference<ProjectSessionData>()!.IsGameState);
            game.HomePageFramed();
            game.Window<MainWindow>()!.OnPlayPressed();
            game.InState(FlowStates.Match);
            var state = game.State!;
            Assert.Equal(GameModesService.StandardMode, state.gameMode);
            // Play opened the match on the server first: its report names it.
            Assert.Equal(32, state.matchId.Length);
            Assert.Equal(3, state.roundsCount);
            for (var round = 0; round < state.roundsCount; round++)
            {
                game.UntilRoundReady(round);
                // The HUD is this match's, not the tutorial's: it was taken down with the tutorial and bound afresh.
                Assert.Same(state, game.Window<GameplayWindow>()!.view!.playersScoresView!.StateData);
                game.PullBackAndRelease(100f);
                game.Until(() => state.GetPlayerRoundStrokes(0, round) == 1, $"round {round}'s stroke");
                game.Hole();
            }
            game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true, IsContinueEnabled: true }, "the results with Continue", 90);
            Assert.True(state.matchResultReported);
            var results = game.Window<GameResultWindow>()!;
            Assert.Equal(6, state.playersCount);
            Assert.Equal(6, results.view!.playersScoresResultView!.playersScoresResultViews.Count(r => r!.GameObject.ActiveSelf));
            var row = results.view!.playersScoresResultView!.GetPlayerScoreResultView()!;
            Assert.Equal(("1.", state.GetPlayerData().playerName, state.totalStrokes.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                (row.PlaceText, row.simplePlayerScoreView!.NameText, row.simplePlayerScoreView.ScoreText));
            Assert.Single(game.AnalyticsEvents, e => e == "game_completed");
            var completed = game.AnalyticsPayloads[game.AnalyticsEvents.IndexOf("game_completed")];
            Assert.Equal(GameModesService.StandardMode, completed["game_mode"]);
            Assert.Equal(0, Convert.ToInt32(completed["place"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(state.totalStrokes, Convert.ToInt32(completed["points"], System.Globalization.CultureInfo.InvariantCulture));

            game.Until(() => !results.IsRewardsAnimationPlaying, "the rewards counted up");
            results.OnContinueButton();
            game.InState(FlowStates.Menu);
            Assert.Equal(trophies + 35, game.Trophies);
            Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
        }

        // A second start on the same data opens the menu, with no tutorial on the way.
        using (var again = new FlowRig(folder))
        {
            again.ListenToAnalytics();
            var matchSeen = false;
            again.Until(() =>
            {
                matchSeen |= again.Match is not null;
                return FlowScriptWaits.IsInState(FlowStates.Menu);
            }, "the menu");
            Assert.False(matchSeen, "a match ran before the menu on the second start");
            Assert.DoesNotContain("tutorial_started", again.AnalyticsEvents);
            var trophies = again.Trophies;

            // The start-up's loading window fades out as the home page comes in, which stands as after any loading.
            again.Until(() => again.Window<MainWindow>() is { IsVisible: true }, "the home page");
            again.Until(() => Loading() is { IsHidden: true }, "the loading window's hide over the menu", 10);
            again.HomePageFramed();

            // Leaving a started match by the exit button reports it, once, with the last place.
            Tarvik.Backend.Matchmaking.PendingMatchReport? accepted = null;
            Core.GetService<Tarvik.Backend.Matchmaking.IMatchmakingService>()!.ReportAccepted += (report, _) => accepted = report;
            again.Window<MainWindow>()!.OnPlayPressed();
            again.InState(FlowStates.Match);
            again.UntilRoundReady(0);
            again.Until(() => again.Window<AnnouncerWindow>() is { IsVisible: true, view.ShownText: "start" }, "round 1's \"start\"", 5);
            // A load handle handed over in the match is kept until the way back to the menu, then released.
            var session = ProjectDIContainer.Instance!.GetReference<ProjectSessionData>()!;
            var handle = new Controllers.AssetLoadHandle("test_item");
            ProjectEventBus.Instance!.Fire(new Controllers.AddClearableOperationHandleEvent { op = handle });
            again.Until(() => session.operationHandles.Contains(handle), "the handed-over handle kept");
            Assert.True(handle.IsValid);
            again.Window<GameplayWindow>()!.OnExitPressed();
            again.Window<GameplayWindow>()!.OnExitPressed();
            again.InState(FlowStates.Menu);
            Assert.True(again.Window<GameplayWindow>() is null or { IsHidden: true }, "the HUD is still up over the menu");
            // Round 1's "start" does not wait for its end: it is taken down with the match.
            Assert.True(again.Window<AnnouncerWindow>() is null or { IsHidden: true }, "the announcer is still up over the menu");
            Assert.False(handle.IsValid);
            Assert.Empty(session.operationHandles);
            again.Until(() => accepted is not null, "the forfeit's report", 30);
            // Six players: the last place is the sixth, worth no trophies and no coins in the first venue.
            Assert.Equal("5", accepted!.MatchParams["place"]);
            Assert.Equal(trophies, again.Trophies);
            Assert.True(again.Errors.Count == 0, string.Join("\n", again.Errors));
        }
    }
}
