/*
 * Plays one-round matches on four Forest levels with two bots and a local player who does nothing,
 * and requires both bots to hole before the round closes. The packed AI settings are lifted out of
 * the shipped config as a JSON fragment and handed to the match rig, so the bots run on shipped
 * values. A row of level and seed fixes the setup; the rig then advances the match until the bots
 * are done or the round ends, and the outcome is judged after that.
 */
using System.Text.Json;
using Game.Match;
using Game.Tests.Match.Support;

namespace Game.Tests.Match.AI;

/// <summary>Bots on the first arena's levels with the packed bot tables and the ball template: the local player idle.</summary>
[Collection("Engine")]
public sealed class BotsOnTheForestTests
{
    /// <summary>
    /// Read once for the class, so the rows share one fragment and a missing config key fails them
    /// all.
    /// </summary>
    private static readonly string AiNode = PackedNode("AiGameplayConfig");

    private static string PackedNode(string key)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        // GetRawText copies the JSON into a string, so the result outlives the disposed document.
        // The key is put back in front because the rig takes named members, not a bare value.
        return $"\"{key}\": {config.RootElement.GetProperty(key).GetRawText()}";
    }

    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in new[] { "Forest01", "Forest02", "Forest03", "Forest04" })
            foreach (var seed in new[] { 1, 2, 3 })
                data.Add(level, seed);
        // Both bots reach the cup at once and wedge their balls over it.
        data.Add("Forest02", 14);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Both_bots_hole_before_their_round_closes(string level, int seed)
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], nodes: AiNode, arenas: MatchRig.ArenaOf(level), seed: seed);
        rig.Start(players: 3, rounds: 1, levels: [level], ball: rig.TemplateBall, bots: true);
        rig.UntilRound(0);
        var bots = new[] { rig.State.GetPlayerData(1)!, rig.State.GetPlayerData(2)! };
        // The wait also ends when the round leaves ROUND_IN_PROGRESS, so a bot that misses its
        // chance fails in the assertion below with full diagnostics instead of at the 70 second
        // limit.
        rig.Until(() => bots.All(b => b.isBallInHole) || rig.State.gameState != GameState.ROUND_IN_PROGRESS, "the bots to hole out or the round to close", 70f);
        Assert.True(bots.All(b => b.isBallInHole),
            $"{level}, seed {seed}: timer {rig.State.roundTimer} state {rig.State.gameState} t {rig.Game.Engine.Time.Time - rig.State.roundStartTime} hits {string.Join(",", bots.Select(b => b.hitBallEventTime))} pos {string.Join(",", rig.Balls.GetBallControllers().Select(b => b.Transform.Position))} hole {rig.LevelsData.currentLevel!.GetHolePosition()} v {string.Join(",", rig.Balls.GetBallControllers().Select(b => b.BallMoveController!.Rigidbody!.Velocity))} flags {string.Join(",", bots.Select(b => $"{b.shotDelayPrepared}/{b.isReacting}/{b.isAiming}/{b.hitBallPrepared}/{b.isBallInResetZone}/{b.reactionTime}/{b.aimDuration}/{b.obstacleDelayDuration}/{b.startReactionTime}/{b.hitBallEventTime}"))}: strokes {rig.State.GetPlayerRoundStrokes(1, 0)} and {rig.State.GetPlayerRoundStrokes(2, 0)}, holed {bots[0].isBallInHole} and {bots[1].isBallInHole}; "
            + string.Join(" | ", rig.Game.Log.Entries.Where(e => !e.Message.Contains("ServerDateTime")).Select(e => e.Severity + ": " + e.Message).Where(m => !m.StartsWith("Info")).Distinct().Take(6)));
    }
}
