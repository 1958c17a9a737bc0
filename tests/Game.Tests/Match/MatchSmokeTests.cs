/*
 * Plays a two-player, two-round match over a fake matchmaking service: both players shoot and hole
 * out in round one, then round two runs on its timer until the game finishes.
 */
using Game.Match;
using Game.Tests.Match.Support;

namespace Game.Tests.Match;

[Collection("Engine")]
public sealed class MatchSmokeTests
{
    [Fact]
    public void A_match_runs()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        rig.Start(players: 2, rounds: 2);
        rig.UntilRound(0);
        rig.Shot(0);
        rig.Shot(1);
        rig.Frames(2);
        rig.Hole(0);
        rig.Hole(1);
        rig.UntilRound(1);
        rig.UntilTimer(0);
        rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the end");
        Assert.Equal("", string.Join("\n", rig.ExecutedCommands));
    }
}
