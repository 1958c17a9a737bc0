using Project;
using Project.Services;
using Runtime.Input;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.League;
using Tarvik.Backend.TrophyRoad;
using UI.Progression;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The league, its week's end and the trophy road through the whole game and its embedded server: two matches place
/// a new player in a tier-0 group, which the leaderboards show from the home page's button with their zones and the
/// pinned own row, the ranking's rise in its popup; the debug end and the next start show the
/// week-end popups, whose chest is reported once; after a third match the road's first reward is claimed from the
/// home page's button.
/// </summary>
[Collection("Engine")]
public sealed class LeaguesRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-leagues-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A press and a release at the centre of a control on screen, as the mouse makes them.</summary>
    private static void Click(FlowRig game, RectTransform rect)
    {
        game.UntilUiSettles();
        var screen = Runtime.UI.UIGeometry.ScreenRect(rect);
        var (x, y) = (screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(2);
    }

    /// <summary>A press on a control, eight moves up by <paramref name="distance"/> in all, a check while held, and the release.</summary>
    private static void Drag(FlowRig game, RectTransform rect, float distance, Action whileHeld)
    {
        var screen = Runtime.UI.UIGeometry.ScreenRect(rect);
        var (x, y) = (screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(1);
        for (var step = 1; step <= 8; step++)
        {
            game.Engine.Input.Inject(InputEvent.Move(x, y + distance * step / 8f));
            game.Frames(1);
        }
        whileHeld();
        game.Engine.Input.Inject(InputEvent.Up(x, y + distance, 0));
        game.Frames(2);
    }

    /// <summary>The result window's Continue once its count-up ended and the report was taken.</summary>
    private static void ContinueToMenu(FlowRig game)
    {
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        var results = game.Window<GameResultWindow>()!;
        game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
        results.OnContinueButton();
        game.InState(FlowStates.Menu);
    }

    /// <summary>The shipped league with bots that score nothing, set on the running server by its admin route.</summary>
    private static void IdleBots(FlowRig game)
    {
        var text = File.ReadAllText(Path.Combine(FirstLaunchScriptTests.RepositoryRoot(), "content", "server", "title-data", "live-ops", "LeagueConfig.json"));
        var config = System.Text.Json.Nodes.JsonNode.Parse(text)!["LeagueConfig"]!;
        config["botPointsPerDay"] = new System.Text.Json.Nodes.JsonArray(0, 0);
        using var http = new HttpClient();
        using var response = System.Net.Http.Json.HttpClientJsonExtensions.PostAsJsonAsync(http, new Uri(game.ServerAddress, "Admin/SetTitleData"),
            new { Key = "LeagueConfig", Value = config.ToJsonString() }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private static bool Shown<T>(FlowRig game) where T : class => game.Window<T>() is Veltrane.UI.IWindow { IsVisible: true, IsInTransition: false };

    /// <summary>The popups the menu shows until it is quiet (its queue rests and no chain is owed), by window type; each closed by its own back handling,
    /// except those <paramref name="handle"/> takes (it answers true when it dealt with the popup itself).</summary>
    private static List<string> Popups(FlowRig game, Func<Veltrane.UI.IWindow, bool>? handle = null)
    {
        var seen = new List<string>();
        game.Until(() =>
        {
            if (Core.UI?.GetCurrentFocusedWindow() is not Veltrane.UI.IWindow { IsVisible: true, IsInTransition: false } popup || popup is MainWindow)
                return FlowScriptWaits.IsWindowShown(nameof(MainWindow)) && FlowScriptWaits.IsMenuQuiet();
            // The waiting window goes by itself once the call it covers is answered.
            if (popup is WaitingWindow)
            {
                game.Frames(10);
                return false;
            }
            seen.Add(popup.GetType().Name);
            if (handle?.Invoke(popup) != true)
                Core.RequestBack();
            game.Frames(30);
            return false;
        }, "the menu's popups", 90);
        return seen;
    }

    [Fact]
    public void Two_matches_join_a_group_whose_end_is_reported_once_and_the_road_claims_its_first_reward()
    {
        using (var game = new FlowRig(folder, debugServer: true))
        {
            game.PlayTutorial();
            Popups(game);
            var league = Core.GetService<ILeagueService>()!;
            game.PlayStandardMatch();
            ContinueToMenu(game);
            Popups(game);
            Assert.Equal(0, league.GetUserLeagueId());
            game.PlayStandardMatch();
            ContinueToMenu(game);
            // The second match joins the group: the position rises from none, which the ranking-rise popup shows.
            game.Until(() => Shown<TierPositionChangeHudWindow>(game), "the ranking-rise popup", 30);
            Assert.Contains(nameof(TierPositionChangeHudWindow), Popups(game));
            Assert.Equal((league.GetCurrentLeagueId(), 0), (league.GetUserLeagueId(), league.GetCurrentLeagueTier()));
            Assert.Equal(league.GetCurrentPosition(), league.LastSeenPosition);

            // The leaderboards from the home page's button: the group, its zones, the own row pinned and marked.
            var main = game.Window<MainWindow>()!;
            game.Until(() => main.view!.leaderBoardsButton!.ActiveInHierarchy && Core.GetService<InputBlockingService>() is not { IsInputBlocked: true }, "the leaderboards button");
            Click(game, main.view!.leaderBoardsButton!.RectTransform!);
            game.Until(() => Shown<LeaderboardsWindow>(game), "the leaderboards", 20);
            var board = game.Window<LeaderboardsWindow>()!.view!;
            var list = board.leaderboardsList!;
            game.Until(() => list is { Initiated: true, Entries.Count: > 0 }, "the league's ranking", 30);
            var entries = list.Entries;
            Assert.Equal(100, entries.Count(e => e is Tarvik.Backend.Leaderboards.RankingUserData));
            Assert.Contains(entries, e => e is int change && change > 0);
            // Only the rows in view are made; the rest are the list's values.
            Assert.InRange(list.Elements.Count, 1, 20);
            var own = Assert.IsType<Tarvik.Backend.Leaderboards.RankingUserData>(board.userPanel!.displayedValue);
            Assert.Equal(own.id, Assert.IsType<Tarvik.Backend.Leaderboards.RankingUserData>(entries[board.userIndex]).id);
            // Wherever the bots' points put the player, with its entry scrolled to the third slot the pinned row
            // stands on the row that shows it, which is marked.
            list.ScrollTo(board.userIndex, 2, false, 1f);
            var space = list.GameObject.RectTransform!;
            float Y(Runtime.Scenes.Transform t) => space.InverseTransformPoint(t.Position).Y;
            game.Until(() => board.RowOfEntry(board.userIndex) is { } shownRow && MathF.Abs(Y(board.userPanel.Transform) - Y(shownRow.Transform)) < 0.5f, "the pinned row on the player's entry");
            Assert.True(board.RowOfEntry(board.userIndex)!.playerMark!.ActiveSelf);
            // A drag by the pointer that begins on another player's row scrolls the list and opens no profile.
            list.ScrollTo(40, 0, false, 1f);
            game.Frames(2);
            var dragged = board.RowOfEntry(43)!;
            var (offset, first) = (list.contentOffset, list.CurrentFirst);
            var scroll = (UI.Widgets.ScrollRectWithThreshold)list.ScrollRect!;
            Drag(game, dragged.button!.GameObject.RectTransform!, 160f, () => Assert.False(dragged.button.Pressed || !scroll.Dragging, "the scroll did not take the press"));
            Assert.True(MathF.Abs(list.contentOffset - offset) > 100f && list.CurrentFirst != first, $"the list did not scroll: {offset} -> {list.contentOffset}, first entry {first} -> {list.CurrentFirst}");
            game.Frames(30);
            Assert.True(Shown<LeaderboardsWindow>(game) && Core.UI!.GetCurrentFocusedWindow() is LeaderboardsWindow, "a window opened over the leaderboards: " + Core.UI!.GetCurrentFocusedWindow()?.GetType().Name);
            Core.RequestBack();
            game.Until(() => game.Window<LeaderboardsWindow>() is { IsHidden: true }, "the leaderboards closed");

            // The week ends for this player.
            string? failed = null;
            var ended = false;
            Core.GetService<IBackendService>()!.ExecuteFunction<object>("DebugLeagueForceEnd", null, _ => ended = true, e => failed = e, DefinedStrings.FunctionAwaitType_NO_AWAIT);
            game.Until(() => ended || failed is not null, "the debug end");
            Assert.Null(failed);
        }

        using (var next = new FlowRig(folder, debugServer: true))
        {
            // A start puts the shipped title data back: the bots are made idle before the first login, so the
            // player, with points, ends the week first and earns its chest.
            IdleBots(next);
            next.InState(FlowStates.Menu);
            var league = Core.GetService<ILeagueService>()!;
            var reports = 0;
            var steps = new List<int>();
            next.Until(() => Core.UI?.GetCurrentFocusedWindow() is TierWeekEndsHudWindow { IsVisible: true }, "the week-end popup", 60);
            var earned = league.GetRewardToClaim();
            Assert.Equal((0, "Gold"), (league.GetCurrentPosition(), earned?.name));
            var popups = Popups(next, popup =>
            {
                switch (popup)
                {
                    case TierWeekEndsHudWindow week:
                        steps.Add(week.view!.CurrentStep);
                        if (week.view.CurrentStep == 0)
                        {
                            // The ended group's ranking with its zones, the own row pinned on its entry, before Next.
                            var weekView = week.view;
                            next.Until(() => weekView.userPanel!.displayedValue is Tarvik.Backend.Leaderboards.RankingUserData, "the week's final ranking", 30);
                            var final = weekView.leaderboardsList!.Entries;
                            Assert.Equal(100, final.Count(e => e is Tarvik.Backend.Leaderboards.RankingUserData));
                            Assert.Contains(final, e => e is int change && change > 0);
                            Assert.Equal(Core.GetService<IBackendService>()!.PlayerId, Assert.IsType<Tarvik.Backend.Leaderboards.RankingUserData>(final[weekView.userIndex]).id);
                        }
                        week.Next();
                        return true;
                    case LeagueRewardWindow chest:
                        reports++;
                        chest.CollectReward();
                        next.Until(() => Shown<Chests.UI.Windows.OpenChestWindow>(next), "the chest window", 30);
                        return true;
                    default:
                        return false;
                }
            });
            // The ranking, then the tiers, then the chest, whose collect reports the end and plays the chest.
            Assert.Equal([0, 1], steps.Distinct());
            Assert.True(reports == 1, "popups: " + string.Join(", ", popups));
            Assert.True(popups.Contains(nameof(Chests.UI.Windows.OpenChestWindow)), "popups: " + string.Join(", ", popups) + "; errors: " + string.Join(" | ", next.Errors));
            Assert.False(league.IsLeagueEndToShow());

            // A third match opens the road (its button shows from the third) and plays in the new league.
            next.PlayStandardMatch();
            ContinueToMenu(next);
            Popups(next);
            Assert.Equal(league.GetCurrentLeagueId(), league.GetUserLeagueId());

            // The road from the home page's button: only its first reward offers a collect, which the pointer claims.
            var main = next.Window<MainWindow>()!;
            var button = (TrophyRoadButtonView)main.view!.TrophyRoadButtonView!;
            var milestone = button.currentRewardIndex;
            Assert.True(button.isCollectable, "the button does not offer the first reward");
            // The queue's last step may have moved the menu to another page: back to the home page, any late popup closed.
            var closed = new List<string>();
            var quietFrames = 0;
            next.Until(() =>
            {
                if (Core.UI?.GetCurrentFocusedWindow() is Veltrane.UI.IWindow { IsVisible: true, IsInTransition: false } late && late is not MainWindow and not WaitingWindow)
                {
                    closed.Add(late.GetType().Name);
                    Core.RequestBack();
                    next.Frames(20);
                    quietFrames = 0;
                    return false;
                }
                if (Core.GetService<MenuPagesService>()!.CurrentWindowKey != nameof(MainWindow))
                {
                    Core.GetService<MenuPagesService>()!.SetPage(nameof(MainWindow));
                    quietFrames = 0;
                    return false;
                }
                // The home page shown again plays what it owes and runs the queue once more (a late ranking rise
                // after the rate-us prompt): the page must stay quiet for a while before the press.
                var quiet = FlowScriptWaits.IsWindowShown(nameof(MainWindow)) && button.GameObject.ActiveInHierarchy && FlowScriptWaits.IsMenuQuiet();
                quietFrames = quiet ? quietFrames + 1 : 0;
                return quietFrames >= 60;
            }, "the home page with the road's button", 60);
            Click(next, (RectTransform)button.Transform);
            next.Until(() => Shown<TrophyRoadWindow>(next), "the trophy road (popups closed before the press: " + string.Join(", ", closed) + ")");
            var road = next.Window<TrophyRoadWindow>()!.view!;
            next.Until(() => road.dynamicScrollView!.spawnedElements.OfType<TrophyRoadRewardRow>().Any(r => r.hasCollectButton), "the collect button");
            var collect = road.dynamicScrollView!.spawnedElements.OfType<TrophyRoadRewardRow>().Where(r => r.hasCollectButton).ToList();
            Assert.Equal([(0, milestone)], collect.Select(r => (r.currentTrophyRewardData!.collectIndex, r.currentTrophyRewardData.roadIndex)));
            // The first opening scrolls down to the milestone with the input held: the collect is pressed once the
            // road rests with its button inside the viewport.
            var collectButton = collect[0].currentTrophyRoadView!.collectButton!;
            next.Until(() =>
            {
                if (Core.GetService<InputBlockingService>() is { IsInputBlocked: true } || road.scrollRect!.Velocity != System.Numerics.Vector2.Zero)
                    return false;
                var viewport = Runtime.UI.UIGeometry.ScreenRect(road.scrollRect.ViewRect);
                var button = Runtime.UI.UIGeometry.ScreenRect(collectButton.GameObject.RectTransform!);
                var (x, y) = (button.X + button.Width / 2f, button.Y + button.Height / 2f);
                return x > viewport.X && x < viewport.X + viewport.Width && y > viewport.Y && y < viewport.Y + viewport.Height;
            }, "the road at rest with its collect button in view", 30);
            Click(next, collectButton.GameObject.RectTransform!);
            var service = Core.GetService<ITrophyRoadService>()!;
            next.Until(() => service.GetClaimedRewards(true) is [true], "the first reward claimed");
            Popups(next);
            next.Until(() => button.currentRewardIndex > milestone, "the button's next milestone");
            Assert.True(next.Errors.Count == 0, string.Join("\n", next.Errors));
        }
    }
}
