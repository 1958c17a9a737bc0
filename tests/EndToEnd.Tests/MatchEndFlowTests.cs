/*
 * Plays two standard matches in one running game and follows each from its result window to the
 * menu. The first is accepted by the server and covers the podium, the count-up, the interstitial
 * and the trophies gained. The second runs while the server is told to fail the report function,
 * so its result stays pending until the failures are lifted. The locals trophies and state are
 * reassigned for the second match, and the later checks compare against those new values, so the
 * order of the steps matters.
 */
using System.Net.Http.Json;
using Ads.Configs;
using Ads.Services;
using Game.Match;
using Project;
using Project.Startup;
using Runtime.Animation;
using Systems.Game;
using Tarvik.Backend.Matchmaking;
using UI.Windows;
using Veltrane;
using Veltrane.Serialization.Json;

namespace EndToEnd.Tests;

/// <summary>The end of a standard match in the whole game: the podium, the result window, the interstitial and the menu; and a report the server will not take.</summary>
[Collection("Engine")]
public sealed class MatchEndFlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-end-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Interstitials from the first match on, without a cooldown.</summary>
    private static void AdsAfterEveryMatch()
    {
        // The old tree is removed before the add, so the variant below is what stands under this
        // key.
        var config = Core.Config!;
        config.RemovePropertyTree(InterstitialsConfig.ConfigKey);
        config.AddPropertyTree(InterstitialsConfig.ConfigKey, JsonParser.ParseJsonToPropertyTree(
            """{ "variants": [ { "groupName": "e2e", "interstitialsEnabled": true, "matchesRequiredForInterstitials": 0, "interstitialsCooldownTime": 0 } ] }""", 0, out _));
    }

    /// <summary>
    /// Tells the server through its admin endpoint how many calls of the report function are to
    /// fail; a count of 0 lifts the failures. It blocks on the response and asserts success, so the
    /// setting is in place before the caller's next step.
    /// </summary>
    private static void FailReports(FlowRig game, int count)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(game.ServerAddress, "Admin/FailFunction"),
            new { Name = MatchmakingDefinedStrings.ReportFunction, Count = count, ErrorMessage = "The database is down." }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.ToString());
    }

    /// <summary>
    /// Names the cheer on the animator's layer 0, "Happy0" to "Happy5", or gives an empty string
    /// when none plays. During a transition the next state is read, because the current one is
    /// still the state being left.
    /// </summary>
    private static string HappyState(GameCharacterController character)
    {
        var animator = character.characterAnimator!;
        var info = animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
        return Enumerable.Range(0, 6).Select(n => "Happy" + n).FirstOrDefault(info.IsName) ?? "";
    }

    [Fact]
    public void A_match_ends_on_the_podium_counts_up_passes_the_interstitial_and_a_refused_report_still_reaches_the_menu_then_counts_once()
    {
        // The mediated interstitial is the one checked here; the house ads' own run shows theirs.
        using var game = new FlowRig(folder, debugServer: true, houseAds: false);
        game.PlayTutorial();
        AdsAfterEveryMatch();
        // Read after the tutorial, so the 35 trophies checked later come from the standard match
        // alone.
        var trophies = game.Trophies;

        var state = game.PlayStandardMatch();
        Assert.Equal(6, state.playersCount);
        // The podium: the three places in finishing order, each dressed as its player, three different cheers.
        game.Until(() => PodiumViews.Current is { } podium && podium.podiumHolder!.GameObject.ActiveInHierarchy && podium.PlaceCharacters.Count() == 3, "the podium shown", 90);
        var places = PodiumViews.Current!.PlaceCharacters.ToArray();
        // Place i is matched with the i-th score result through its player ID. Each vanity slot of
        // the player must hold the same value on the podium character; a slot that only the
        // character has does not fail the check.
        for (var i = 0; i < 3; i++)
        {
            var player = state.GetPlayerData(state.playerScoreResultDatas[i].playerID)!;
            Assert.NotEmpty(player.vanities!);
            var worn = places[i].vanityController!.currentVanities;
            Assert.All(player.vanities!, v => Assert.Equal(v.Value, worn.GetValueOrDefault(v.Key)));
            Assert.True(places[i].vanityController!.vanityBodyData is { IsAlive: true }, $"place {i} has no body");
        }
        Assert.Contains(state.playersData, p => p.isAI);
        var cheers = new string[3];
        // The condition stores its sample as it tests it, so cheers keeps the names from the one
        // poll in which all three characters were cheering together.
        game.Until(() => (cheers = places.Select(HappyState).ToArray()).All(c => c.Length > 0), "the three cheers", 10);
        Assert.Equal(3, cheers.Distinct().Count());

        // The result window counts the rewards up, then Continue passes the interstitial to the menu.
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 30);
        var results = game.Window<GameResultWindow>()!;
        var shown = new HashSet<string>();
        // The condition also records the label's text at each poll. The set keeps distinct texts
        // only, so more than three of them prove intermediate values, where a jump straight to the
        // total would leave too few.
        game.Until(() =>
        {
            shown.Add(results.view!.trophiesRewardLabel!.Text);
            return results.IsContinueEnabled && !results.IsRewardsAnimationPlaying;
        }, "the count-up and the accepted report", 30);
        // The character before the sprite is a non-breaking space, so a label with an ordinary
        // space would not match.
        Assert.Equal("+35\u00A0<sprite=2>", results.view!.trophiesRewardLabel!.Text);
        Assert.True(shown.Count > 3, "the trophies did not count up: " + string.Join(" | ", shown));
        results.OnContinueButton();
        var interstitials = Core.GetService<InterstitialsProxyService>()!;
        Assert.True(interstitials.IsAdShowing, "no interstitial after Continue");
        game.Until(() => Vendors.LevelPlay.LevelPlay.Fullscreen is { Format: "INTERSTITIAL" }, "the mediated interstitial on screen", 5);
        // The ad holds the menu back: the state must not be the menu yet while the interstitial is
        // on screen.
        Assert.False(FlowScriptWaits.IsInState(FlowStates.Menu));
        game.InState(FlowStates.Menu);
        Assert.False(interstitials.IsAdShowing);
        game.Until(() => game.Window<MainWindow>() is { IsVisible: true }, "the home page");
        Assert.Equal(trophies + 35, game.Trophies);
        // The top bar shows the new count beside the trophy icon.
        Assert.Equal(Utils.NumbersUtility.GetFormattedNumber(trophies + 35, false, false) + "<sprite=2>", game.Window<MenuTopHud>()!.View!.playerTopBarView!.TrophiesText);
        var menu = MenuCharacterLoading.Current!.GetCharacter(PlayerType.Player)!;
        Assert.True(menu.GameObject.ActiveInHierarchy, "the menu character is hidden");
        Assert.True(menu.vanityController!.vanityBodyData is { IsAlive: true });
        Assert.NotEmpty(menu.vanityController.currentVanities);
        // The podium let its characters go on the way.
        Assert.Empty(PodiumViews.Current!.PlaceCharacters);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));

        // The server refuses reports: the popup, then the continue beside the spinner reaches the menu.
        var accepted = new List<string>();
        // Subscribed after the first match's report was accepted and before the second match
        // starts, so the list holds the second match's acceptances only.
        Core.GetService<IMatchmakingService>()!.ReportAccepted += (report, _) => accepted.Add(report.ReportId);
        // Set before the match is played, so its report meets the failures from the first attempt;
        // the large count keeps the retries failing too.
        FailReports(game, 1000);
        // Taken anew, as the count already includes the first match's 35.
        trophies = game.Trophies;
        state = game.PlayStandardMatch();
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        results = game.Window<GameResultWindow>()!;
        CustomMessageDialogWindow? dialog = null;
        // The cast gives null for another kind of focused window, so the wait goes on until the
        // message dialog itself has the focus; dialog then holds it for the checks below.
        game.Until(() => (dialog = Core.UI!.GetCurrentFocusedWindow() as CustomMessageDialogWindow) is { IsVisible: true }, "the connection popup", 30);
        Assert.Contains(ErrorCodeLoaderUtil.CodePrefix, dialog!.view!.message!.Text, StringComparison.Ordinal);
        // The ordinary Continue stays disabled while the report is refused; only after the dialog
        // is answered does the offline continue appear.
        Assert.False(results.IsContinueEnabled);
        dialog.ButtonPressed(0);
        game.Until(() => results.IsOfflineContinueShown && !results.IsRewardsAnimationPlaying, "the way out", 10);
        results.OnContinueButton();
        game.InState(FlowStates.Menu);
        // The menu is reached with nothing credited: no acceptance, unchanged trophies, and one
        // pending report that carries this match's ID.
        Assert.Empty(accepted);
        Assert.Equal(trophies, game.Trophies);
        Assert.Equal(state.matchId, Assert.Single(Core.GetService<IMatchmakingService>()!.PendingReports).ReportId);

        // The server is back: the outbox's next try is accepted, once.
        FailReports(game, 0);
        // The test triggers no retry itself, so the long wait leaves room for the next attempt to
        // come by its own schedule.
        game.Until(() => accepted.Count == 1, "the report accepted", 90);
        Assert.Equal(state.matchId, accepted[0]);
        Assert.Empty(Core.GetService<IMatchmakingService>()!.PendingReports);
        game.Until(() => game.Trophies == trophies + 35, "the trophies of the late report", 10);
        // Further frames give a second delivery time to show: the list must stay at one entry and
        // the gain at 35, not 70.
        game.Frames(120);
        Assert.Single(accepted);
        Assert.Equal(trophies + 35, game.Trophies);
    }
}
