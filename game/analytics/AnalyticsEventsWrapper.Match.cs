/*
 * Turns what happened in a match into named analytics events: finished rounds and games, pauses,
 * the tutorial's end, battle-pass tokens and a failed podium load. Each public method copies its
 * arguments or event data into a new dictionary and passes it to SendEvent for AnalyticType.ALL.
 * The methods here keep nothing between calls, so pairing a pause's start with its end, or a round
 * with its game, is up to the caller.
 */
using System.Globalization;

namespace Project.Analytics;

// The match's events: rounds, games, pauses, the first tutorial, battle-pass tokens and the podium.
public partial class AnalyticsEventsWrapper
{
    public const string ROUND_COMPLETED_NAME = "round_completed";
    public const string GAME_COMPLETED_NAME = "game_completed";
    public const string PAUSE_START = "pause_start";
    public const string PAUSE_END = "pause_end";
    /// <summary>
    /// PauseEnd sends this text for anything above 45, so 45 goes out as "45" and 46 as "45+". The
    /// limit itself is a literal in PauseEnd, so the two have to change together.
    /// </summary>
    public const string PAUSE_SECONDS_OVER = "45+";
    public const string TUTORIAL_COMPLETED = "tutorial_completed";
    /// <summary>
    /// The text says "collected" where the constant says received; the text is what gets sent.
    /// </summary>
    public const string BATTLE_PASS_TOKENS_RECEIVED = "battle_pass_tokens_collected";
    public const string PODIUM_CHARACTERS_LOAD_FAIL = "podium_characters_load_fail";

    /// <summary>"round_completed": the local player's round result; "tour_id" is the venue plus 1.</summary>
    public void RoundCompleted(RoundCompletedEventData data)
    {
        // Both nested objects are read without a null check, so the caller must fill them. Only
        // the venue is shifted (index 0 goes out as 1); the level and round ids are sent as they
        // come. "attempt" holds the arena's attempt count.
        var basic = data.gameBasicEvent;
        var player = data.playerRoundEventData;
        SendEvent(ROUND_COMPLETED_NAME, new Dictionary<string, object?>
        {
            ["tour_id"] = basic.tour_id + 1,
            ["level_id"] = data.level_id,
            ["attempt"] = basic.attemptArena,
            ["game_mode"] = basic.gameMode,
            ["place"] = player.place,
            ["roundPlace"] = player.roundPlace,
            ["points"] = player.points,
            ["finished_time"] = player.finishedTime,
            ["is_in_hole"] = player.isInHole,
            ["is_ai"] = BoolText(basic.isAi),
            ["round_id"] = data.round_id,
            ["collisions_balls"] = basic.collisions_balls,
        }, AnalyticType.ALL);
    }

    /// <summary>"game_completed": the local player's match result.</summary>
    public void GameCompleted(GameCompletedEventData data)
    {
        // Unlike the round's event, this one sends both attempt counts, each under its own key.
        var basic = data.gameBasicEvent;
        SendEvent(GAME_COMPLETED_NAME, new Dictionary<string, object?>
        {
            ["tour_id"] = basic.tour_id + 1,
            ["attempt_global"] = basic.attemptGlobal,
            ["attempt_arena"] = basic.attemptArena,
            ["game_mode"] = basic.gameMode,
            ["place"] = data.playerData.place,
            ["points"] = data.playerData.points,
            ["time"] = data.playerData.sumTime,
            ["is_ai"] = BoolText(basic.isAi),
            ["collisions_balls"] = basic.collisions_balls,
        }, AnalyticType.ALL);
    }

    /// <summary>"pause_start".</summary>
    public void PauseStart(bool duringGame) =>
        SendEvent(PAUSE_START, new Dictionary<string, object?> { ["in_game"] = BoolText(duringGame) }, AnalyticType.ALL);

    /// <summary>"pause_end": the seconds as text up to 45, "45+" above.</summary>
    public void PauseEnd(bool duringGame, int seconds) =>
        SendEvent(PAUSE_END, new Dictionary<string, object?>
        {
            ["in_game"] = BoolText(duringGame),
            ["seconds"] = seconds > 45 ? PAUSE_SECONDS_OVER : seconds.ToString(CultureInfo.InvariantCulture),
        }, AnalyticType.ALL);

    /// <summary>"tutorial_completed" (note the capital D of "tutorialID").</summary>
    public void TutorialCompleted(string tutorialID, int score) =>
        SendEvent(TUTORIAL_COMPLETED, new Dictionary<string, object?> { ["tutorialID"] = tutorialID, ["score"] = score }, AnalyticType.ALL);

    /// <summary>"battle_pass_tokens_collected".</summary>
    public void BattlePassTokensReceived(int tokensWon, int maxTokens, bool unlockedLevel, string source, int currentLevel) =>
        SendEvent(BATTLE_PASS_TOKENS_RECEIVED, new Dictionary<string, object?>
        {
            ["tokens_won"] = tokensWon,
            ["max_tokens_count"] = maxTokens,
            ["unlock_pass_lvl"] = unlockedLevel,
            ["source"] = source,
            ["level_id"] = currentLevel,
        }, AnalyticType.ALL);

    /// <summary>"podium_characters_load_fail".</summary>
    public void PodiumCharactersLoadFailed(string reason) =>
        SendEvent(PODIUM_CHARACTERS_LOAD_FAIL, new Dictionary<string, object?> { ["reason"] = reason }, AnalyticType.ALL);

    /// <summary>
    /// Gives flags as "True" or "False" text. UpperText gives "TRUE" or "FALSE" instead, so
    /// swapping the two helpers would change the values an event sends.
    /// </summary>
    private static string BoolText(bool value) => value ? "True" : "False";
}
