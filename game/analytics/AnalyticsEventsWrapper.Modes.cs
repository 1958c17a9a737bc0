/*
 * Reports a match from its start through shots, opponents and lost connections, along with
 * tutorial steps, practice, emotes and unlocked arenas. Most methods are a single SendEvent call
 * with a fresh dictionary; a few add keys first, depending on the data they are given. Both
 * GameStart overloads take their common pairs from GameStartParameters, and BoolText turns most of
 * the flags into text. Nothing is remembered between calls, so the order of events is the order in
 * which callers report them.
 */
using System.Globalization;

namespace Project.Analytics;

// The match's start, its opponents and connection, the tutorial's steps and the other modes.
public partial class AnalyticsEventsWrapper
{
    public const string GAME_START_NAME = "game_start";
    public const string PLAYER_HIT_BALL = "player_hit_ball";
    public const string ROUND_COMPLETED_THROWS = "round_completed_throws";
    public const string GAME_VS_NAME = "game_vs";
    public const string SCORE_WRONG_ROUND = "score_wrong_round";
    public const string MATCHMAKING_FAILED_NAME = "matchmaking_failed";
    public const string DISCONNECT_DURING_MATCHMAKING_NAME = "disconnect_matchmaking";
    public const string DISCONNECT_NAME = "disconnect";
    public const string RECONNECT_START_NAME = "reconnect_start";
    public const string RECONNECT_END_NAME = "reconnect_end";
    /// <summary>
    /// ReportConsumablesUsedOnGameEnd sends this once per list entry, so counting these events
    /// counts consumables used, not matches ended.
    /// </summary>
    public const string GAME_END = "game_end";
    public const string TOUR_UNLOCKED_NAME = "tour_unlocked";
    public const string PRACTICE_MODE_START = "practice_mode_start";
    public const string EMOTE_USED = "emote_used";
    public const string EMOTE_UNLOCKED = "emote_unlocked";
    public const string TUTORIAL_STARTED = "tutorial_started";
    /// <summary>
    /// The text is plain "tutorial"; the step is told apart by the "tutorial_step" value and not by
    /// the event's name.
    /// </summary>
    public const string TUTORIAL_STEP_NAME = "tutorial";
    public const string TUTORIAL_SKIPPED_NAME = "tutorial_skipped";

    /// <summary>"game_start": a standard match began; "tour_id" is the arena's index plus 1.</summary>
    public void GameStart(GameBasicEventData data) => SendEvent(GAME_START_NAME, GameStartParameters(data), AnalyticType.ALL);

    /// <summary>"game_start" with pairs of its own after the match's; a key already present throws to the caller.</summary>
    public void GameStart(GameBasicEventData data, Dictionary<string, string> additionalParameters)
    {
        // A new dictionary comes back on each call, so the extra pairs added below cannot leak
        // into a later event.
        var parameters = GameStartParameters(data);
        foreach (var (key, value) in additionalParameters)
            parameters.Add(key, value);
        // Reached only when all the extra pairs went in. An extra key such as "tour_id" makes Add
        // throw first, and then no "game_start" is sent at all.
        SendEvent(GAME_START_NAME, parameters, AnalyticType.ALL);
    }

    /// <summary>
    /// Common pairs of both GameStart overloads, so a key added here reaches both, and also becomes
    /// one that the additional parameters may no longer use. An arena index of 0 is sent as 1.
    /// </summary>
    private static Dictionary<string, object?> GameStartParameters(GameBasicEventData data) => new()
    {
        ["tour_id"] = data.tour_id + 1,
        ["attempt_global"] = data.attemptGlobal,
        ["attempt_arena"] = data.attemptArena,
        ["game_mode"] = data.gameMode,
        ["is_ai"] = BoolText(data.isAi),
        ["collisions_balls"] = data.collisions_balls,
    };

    /// <summary>"player_hit_ball": one shot, with where the ball lay and where it went.</summary>
    public void PlayerHitBall(PlayerHitBallEventData data)
    {
        // The match's common data is nested in the shot's data and must be present. "attempt"
        // takes the arena's count, as in RoundCompleted, while the round and level ids are sent
        // without the shift that "tour_id" gets.
        var basic = data.gameBasicEvent;
        SendEvent(PLAYER_HIT_BALL, new Dictionary<string, object?>
        {
            ["tour_id"] = basic.tour_id + 1,
            ["round_id"] = data.round_id,
            ["level_id"] = data.level_id,
            ["round_time"] = data.roundTime,
            ["attempt"] = basic.attemptArena,
            ["game_mode"] = basic.gameMode,
            ["points"] = data.points,
            ["ball_position"] = data.ballPosition,
            ["hit_power"] = data.hitPower,
            ["hit_direction"] = data.hitDirection,
            ["is_ai"] = BoolText(basic.isAi),
        }, AnalyticType.ALL);
    }

    /// <summary>"round_completed_throws": how many rounds took each number of throws ("attempts_throw_N").</summary>
    public void RoundCompletedWithThrows(Dictionary<int, int> throwsAttempt, bool isTutorial)
    {
        // The throw counts become part of the keys: {1: 4, 3: 2} gives "attempts_throw_1" = 4 and
        // "attempts_throw_3" = 2. A number of throws missing from the map gets no key, not a 0.
        var parameters = new Dictionary<string, object?> { ["tutorial"] = BoolText(isTutorial) };
        // TryAdd would silently skip a repeated key, but the map's keys are distinct numbers and
        // none can produce "tutorial", so each entry gets in.
        foreach (var (throws, count) in throwsAttempt)
            parameters.TryAdd("attempts_throw_" + throws.ToString(CultureInfo.InvariantCulture), count);
        // Sent for an empty map too, then with the "tutorial" flag alone.
        SendEvent(ROUND_COMPLETED_THROWS, parameters, AnalyticType.ALL);
    }

    /// <summary>
    /// The flag goes out as "True" or "False" text, the same form as "is_ai" in "game_start", so
    /// the two events can be compared directly.
    /// </summary>
    public void GameVS(bool isAi, string opponentId, string gameMode) =>
        SendEvent(GAME_VS_NAME, new Dictionary<string, object?> { ["is_ai"] = BoolText(isAi), ["opponent_id"] = opponentId, ["game_mode"] = gameMode }, AnalyticType.ALL);

    /// <summary>
    /// Both numbers are sent as text, unlike "round_id" in PlayerHitBall, which keeps its value's
    /// own type. The invariant culture keeps the text the same on each device.
    /// </summary>
    public void ScoreWrongRound(int roundCount, int round) =>
        SendEvent(SCORE_WRONG_ROUND, new Dictionary<string, object?>
        {
            ["round_count"] = roundCount.ToString(CultureInfo.InvariantCulture),
            ["round"] = round.ToString(CultureInfo.InvariantCulture),
        }, AnalyticType.ALL);

    /// <summary>"matchmaking_failed": the search for a match ended without one, and why.</summary>
    public void MatchmakingFailed(string reason) =>
        SendEvent(MATCHMAKING_FAILED_NAME, new Dictionary<string, object?> { ["reason"] = reason }, AnalyticType.ALL);

    /// <summary>
    /// The event's name is the whole message; the dictionary is empty because there is nothing to
    /// add.
    /// </summary>
    public void DisconnectDuringMatchmaking() => SendEvent(DISCONNECT_DURING_MATCHMAKING_NAME, new Dictionary<string, object?>(), AnalyticType.ALL);

    /// <summary>
    /// "self_DC" is sent as a real boolean, while "is_success" in ReconnectEnded is text. Passing
    /// it through BoolText would change the value's type in the data.
    /// </summary>
    public void Disconnect(string reason, string opponentId, bool selfDC) =>
        SendEvent(DISCONNECT_NAME, new Dictionary<string, object?> { ["reason"] = reason, ["opponent_id"] = opponentId, ["self_DC"] = selfDC }, AnalyticType.ALL);

    public void ReconnectStarted(bool isPlayerLeft, string opponentId) =>
        SendEvent(RECONNECT_START_NAME, new Dictionary<string, object?> { ["opponent_id"] = opponentId }, AnalyticType.ALL);

    /// <summary>
    /// The result is sent as "True" or "False" text, so a failed reconnect also produces this event
    /// and must be told apart by "is_success".
    /// </summary>
    public void ReconnectEnded(bool isSuccess, bool isPlayerLeft, string opponentId) =>
        SendEvent(RECONNECT_END_NAME, new Dictionary<string, object?> { ["is_success"] = BoolText(isSuccess), ["opponent_id"] = opponentId }, AnalyticType.ALL);

    /// <summary>"game_end", one event per consumable used in the match.</summary>
    public void ReportConsumablesUsedOnGameEnd(List<string> consumablesUsed)
    {
        // Repeated entries are not merged: a list of "a", "a", "b" sends three events. An empty
        // list sends none, so a match without consumables leaves no trace here.
        foreach (var consumable in consumablesUsed)
            SendEvent(GAME_END, new Dictionary<string, object?> { ["Consumable"] = consumable }, AnalyticType.ALL);
    }

    /// <summary>"tour_unlocked": an arena reached; "tour_id" is its index plus 1.</summary>
    public void TourUnlock(int arenaId) =>
        SendEvent(TOUR_UNLOCKED_NAME, new Dictionary<string, object?> { ["tour_id"] = arenaId + 1 }, AnalyticType.ALL);

    public void PracticeModeStart() => SendEvent(PRACTICE_MODE_START, new Dictionary<string, object?>(), AnalyticType.ALL);

    /// <summary>
    /// The emote's id is sent unshifted, unlike the arena index in TourUnlock, so 0 stays 0.
    /// </summary>
    public void EmoteUsed(int emoteId, string gameMode) =>
        SendEvent(EMOTE_USED, new Dictionary<string, object?> { ["emote_id"] = emoteId, ["game_mode"] = gameMode }, AnalyticType.ALL);

    public void EmoteUnlocked(int emoteId, string source) =>
        SendEvent(EMOTE_UNLOCKED, new Dictionary<string, object?> { ["emote_id"] = emoteId, ["source"] = source }, AnalyticType.ALL);

    /// <summary>"tutorial_started" ("tutorialId", lower-case d, unlike "tutorial_completed").</summary>
    public void TutorialStarted(string tutorialID) =>
        SendEvent(TUTORIAL_STARTED, new Dictionary<string, object?> { ["tutorialId"] = tutorialID }, AnalyticType.ALL);

    /// <summary>"tutorial": one step, "{scenario}_{step}_{suffix}", with the round and the result when the step has them.</summary>
    public void TutorialStep(string scenarioName, string suffix, int stepIndex, TutorialOptionalEventData? optionalData)
    {
        // The index stands between the two names although the suffix comes before it in the
        // parameter list: "intro", "done", 2 gives "intro_2_done".
        var parameters = new Dictionary<string, object?>
        {
            ["tutorial_step"] = scenarioName + "_" + stepIndex.ToString(CultureInfo.InvariantCulture) + "_" + suffix,
        };
        // Without optional data the event carries the step alone; each optional key is added only
        // when its own value is there.
        if (optionalData is not null)
        {
            // Tests for null and not for zero, so a round of 0 is still reported.
            if (optionalData.roundId is { } round)
                parameters["round_id"] = round;
            // An empty result counts as none, which keeps blank "result" values out of the data.
            if (!string.IsNullOrEmpty(optionalData.possessionResult))
                parameters["result"] = optionalData.possessionResult;
        }
        // The single send for all cases, after the optional keys are in place.
        SendEvent(TUTORIAL_STEP_NAME, parameters, AnalyticType.ALL);
    }

    /// <summary>
    /// "tutorial_step" is built as in TutorialStep but without a suffix: "intro" and 2 give
    /// "intro_2", so the two values match only up to the index. The scenario is also sent on its
    /// own, so it need not be cut out of that text.
    /// </summary>
    public void TutorialSkipped(string scenarioName, int tutorialStepWhileSkipPressed) =>
        SendEvent(TUTORIAL_SKIPPED_NAME, new Dictionary<string, object?>
        {
            ["scenario"] = scenarioName,
            ["tutorial_step"] = scenarioName + "_" + tutorialStepWhileSkipPressed.ToString(CultureInfo.InvariantCulture),
        }, AnalyticType.ALL);
}
