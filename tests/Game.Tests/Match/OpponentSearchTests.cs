/*
 * Drives Play's opponent search from the start request to the StartGameRequestEvent that ends it,
 * or to the failure or cancel that prevents it. Each test builds a MatchRig, listens for start
 * requests, presses Play and then steps frames, because the window and the systems only move on
 * when the rig runs them. The first test talks to a local backend; the others use
 * FakeMatchmakingService, whose replies and cancel callbacks the test controls. Window and Cards
 * read the global Core, so they need a living rig, and the shared "Engine" collection keeps these
 * tests from running side by side.
 */
using System.Net.Http.Json;
using Game.Match;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project;
using Project.Systems;
using Runtime.Time;
using Tarvik.Backend.Matchmaking;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>Play's opponent search: the window, the reveal, the start request it ends with, its failure and its cancel.</summary>
[Collection("Engine")]
public sealed class OpponentSearchTests
{
    /// <summary>
    /// Has to be called before Press, since a request fired earlier would not be in the list. The
    /// list fills as the bus delivers events, so tests can poll its count between frames.
    /// </summary>
    private static List<StartGameRequestEvent> Listen(MatchRig rig)
    {
        var started = new List<StartGameRequestEvent>();
        rig.Bus.Register<StartGameRequestEvent>(started.Add);
        return started;
    }

    /// <summary>
    /// Looked up again on each use, so it follows the UI of the rig that is running now.
    /// </summary>
    private static GameDrawOpponentsWindow Window => Core.UI!.GetWindow<GameDrawOpponentsWindow>()!;

    private static List<GamePlayerSearchView> Cards => Window.view!.PlayersSearchView!.opponentsSearchViews;

    private static FoundMatch Found(int opponents) => new()
    {
        matchId = "match-7",
        opponents = Enumerable.Range(1, opponents).Select(i => new MatchOpponent { name = "Profile" + i, trophies = 100 + i, avatarId = i.ToString(System.Globalization.CultureInfo.InvariantCulture), isBot = true }).ToList(),
    };

    /// <summary>Play, handled by the project systems in the next frame.</summary>
    private static void Press(MatchRig rig)
    {
        // Firing alone starts no search: the frame after it lets the project systems handle the
        // request.
        rig.Bus.Fire(new StartStandardMatchmakingRequestEvent());
        rig.Frames(1);
    }

    [Fact]
    public void On_the_real_server_the_five_cards_turn_over_one_by_one_and_a_six_player_match_is_requested()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        using var rig = new MatchRig([.. MatchRig.Backend, typeof(Tarvik.Backend.Vanity.PlayFab.PlayFabVanityService), .. MatchRig.Presentation], MatchRig.BackendNodes(backend.Address));
        // A new device id for each run logs in a new player, which the win streak check below
        // depends on.
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        var started = Listen(rig);

        Press(rig);
        Assert.False(Window.IsHidden);
        Assert.All(Cards, c => Assert.False(c.IsRevealed));
        // The streak of a new player is 0: no panel.
        Assert.False(Window.view!.winStreakGridTab!.ActiveSelf);
        Assert.False(Window.view.cancelButton!.GameObject.ActiveSelf);

        var revealOrder = new List<int>();
        // The backend answers in real time, not in frames, so the limit is on the wall clock and
        // the short sleep leaves the server time to work between frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (started.Count == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the match was not requested within 10 s");
            rig.Frames(1);
            // A card's index is noted in the first frame that finds it revealed, so the list ends
            // up in the order of turning.
            for (var i = 0; i < Cards.Count; i++)
                if (Cards[i].IsRevealed && !revealOrder.Contains(i))
                    revealOrder.Add(i);
            Thread.Sleep(1);
        }

        // The server's search gives five opponents (content/server/title-data/matchmaking.json): the match takes all.
        Assert.Equal([0, 1, 2, 3, 4], revealOrder);
        var request = Assert.Single(started);
        // The server makes up the id, so its length is checked and not its value.
        Assert.Equal(32, request.MatchId.Length);
        // The five opponents found plus the local player, who takes id 0; Skip(1) below leaves
        // that player out of the bot checks.
        Assert.Equal(6, request.PlayersCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], request.PlayersStartData.playersGameplayData.Select(p => p.playerID));
        Assert.All(request.PlayersStartData.playersGameplayData.Skip(1), bot => Assert.True(bot is { isAI: true, userData.isBot: true }));
        // Bots are dressed from the server's catalogue: a starter outfit with a body, and a body size.
        var vanity = Core.GetService<Tarvik.Backend.Vanity.IVanityService>()!;
        Assert.All(request.PlayersStartData.playersGameplayData.Skip(1), bot =>
        {
            Assert.Contains(bot.vanities["body"], new[] { "body_female", "body_male" });
            Assert.All(bot.vanities, e => Assert.True(vanity.GetVanityData(e.Value)!.starter, e.Key));
            // The body size travels as text, so it is parsed with the invariant culture to read
            // the same on every machine.
            Assert.InRange(double.Parse(bot.profileCustomizationParams["bodySize"], System.Globalization.CultureInfo.InvariantCulture), 0, 1);
        });
        Assert.True(Window.IsHidden);
        Assert.Null(Window.SearchSequence);
    }

    /// <summary>
    /// The counts include the local player. A debug level alone gives 1, with opponents it gives
    /// all 5 + 1 = 6, and with a limit of 2 it gives 2 + 1 = 3. Without a debug level the limit is
    /// ignored: the last row asks for 2 and still gets 6.
    /// </summary>
    [Theory]
    [InlineData(null, false, null, 6)]
    [InlineData("Forest01", false, null, 1)]
    [InlineData("Forest01", true, null, 6)]
    [InlineData("Forest01", true, 2, 3)]
    [InlineData(null, false, 2, 6)]
    public void The_players_of_the_requested_match_are_every_one_found_or_what_the_debug_start_asks(string? level, bool withOpponents, int? opponents, int players)
    {
        MatchRequests.DebugStartLevel = level;
        MatchRequests.DebugStartWithOpponents = withOpponents;
        MatchRequests.DebugStartOpponents = opponents;
        try
        {
            using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation]);
            // The reply must be in place before Press, because the search is made in the frame
            // that Press runs.
            Core.GetService<FakeMatchmakingService>()!.Found = Found(5);
            var started = Listen(rig);

            Press(rig);
            rig.Until(() => started.Count > 0, "the match request");

            Assert.Equal(players, Assert.Single(started).PlayersCount);
        }
        finally
        {
            // These settings are static and outlive the rig. Left set, they would change the
            // player count in later tests, so they are reset even when an assert throws.
            MatchRequests.DebugStartLevel = null;
            MatchRequests.DebugStartWithOpponents = false;
            MatchRequests.DebugStartOpponents = null;
        }
    }

    [Fact]
    public void A_failed_search_hides_the_window_shows_the_error_code_popup_and_starts_nothing()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation]);
        // With no match to give, the fake answers the search as failed.
        Core.GetService<FakeMatchmakingService>()!.Found = null;
        var started = Listen(rig);

        Press(rig);
        // Nothing is expected to start, so there is no event to wait for; a fixed run of frames
        // gives a wrong start the chance to show up.
        rig.Frames(30);

        Assert.Empty(started);
        Assert.True(Window.IsHidden);
        // Single also fails when the error opens more than one popup.
        var dialog = Core.UI!.GetWindows<CustomMessageDialogWindow>().Single(d => d.IsInstance && !d.IsHidden);
        Assert.Contains(ErrorCodeLoaderUtil.CodePrefix + ErrorCodeLoaderUtil.GetErrorCode().ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.view!.message!.Text, StringComparison.Ordinal);
        Assert.Contains(rig.Log.Errors, e => e.Contains("opened no match", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancel_during_the_reveal_turns_no_further_card_and_starts_nothing_and_a_late_reply_while_cancelling_is_dropped()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation]);
        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        matchmaking.Found = Found(5);
        var started = Listen(rig);

        // Two presses in one pass: one search.
        rig.Bus.Fire(new StartStandardMatchmakingRequestEvent());
        Press(rig);
        Assert.Equal("Standard", Assert.Single(matchmaking.Searches)["gameMode"]);
        Assert.True(Window.view!.cancelButton!.GameObject.ActiveSelf);
        // Waiting for the first card puts the cancel in the middle of the reveal, with four cards
        // still to turn.
        rig.Until(() => Cards[0].IsRevealed, "the first card");
        Window.OnCancelButton();
        // The fake keeps the cancel's callback in Cancels until the test calls it, so the window
        // stays in its cancelling state for as long as the test wants.
        Assert.True(Window.IsMatchCanceling());
        // A press while cancelling is ignored.
        Press(rig);
        Assert.Single(matchmaking.Searches);
        rig.Frames(300);
        Assert.False(Cards[1].IsRevealed);
        Assert.Empty(started);
        // The window stays open until the cancel is answered, even though the reveal has stopped.
        Assert.False(Window.IsHidden);

        Assert.NotNull(Assert.Single(matchmaking.Cancels));
        matchmaking.Cancels[0]!(true, null);
        rig.Frames(30);
        Assert.True(Window.IsHidden);
        Assert.False(Window.IsMatchCanceling());

        // A search whose reply comes while its cancel is pending plays nothing.
        matchmaking.DeferSearches = true;
        // With deferred searches the reply waits in PendingSearches, so the cancel can be pressed
        // first and the found match delivered afterwards.
        Press(rig);
        Window.OnCancelButton();
        Assert.Single(matchmaking.PendingSearches)!(true, Found(2));
        rig.Frames(300);
        Assert.Empty(started);
        // The first card was turned in the earlier search, so this also shows that a new search
        // starts with the cards face down.
        Assert.All(Cards, c => Assert.False(c.IsRevealed));
        Assert.Contains(rig.Log.Warnings, w => w.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_cancel_is_asked_again_after_1_2_and_4_s_of_real_time_and_then_the_window_gives_up()
    {
        // This clock moves only through Advance, so stepping frames does not use up the retry
        // delay.
        var clock = new ManualTimeProvider();
        using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation], clock: clock);
        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        matchmaking.Found = Found(2);
        var started = Listen(rig);
        Press(rig);
        Window.OnCancelButton();

        // Each round refuses the newest cancel and checks both sides of the delay. For 2 s,
        // nothing new is asked after 1.8 s, and one more cancel is there after the last 0.2 s. The
        // frame before the first Advance lets the window take in the refusal while the clock
        // stands still.
        foreach (var wait in new[] { 1.0, 2.0, 4.0 })
        {
            var asked = matchmaking.Cancels.Count;
            matchmaking.Cancels[^1]!(false, "The database is down.");
            Assert.False(Window.IsHidden);
            rig.Frames(1);
            clock.Advance(TimeSpan.FromSeconds(wait - 0.2));
            rig.Frames(2);
            Assert.Equal(asked, matchmaking.Cancels.Count);
            clock.Advance(TimeSpan.FromSeconds(0.2));
            rig.Frames(2);
            Assert.Equal(asked + 1, matchmaking.Cancels.Count);
        }
        // The fourth refusal: the first cancel and its three repeats are used up, so the window
        // closes without another try.
        matchmaking.Cancels[^1]!(false, "The database is down.");
        rig.Frames(30);

        Assert.True(Window.IsHidden);
        Assert.False(Window.IsMatchCanceling());
        // 60 s is longer than the longest delay listed below, so a retry still waiting would show
        // up as a fifth cancel.
        clock.Advance(TimeSpan.FromSeconds(60));
        rig.Frames(5);
        Assert.Equal(4, matchmaking.Cancels.Count);
        Assert.Empty(started);
        // The delay doubles from 1 s with each attempt, counted from 1, and stops at 30: the sixth
        // would be 32. The window itself gives up after the third.
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 30f, 30f], Enumerable.Range(1, 7).Select(GameDrawOpponentsWindow.CancelRetryDelay));
    }
}
