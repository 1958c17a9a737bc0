using System.Numerics;
using Game.Match.AI;
using Game.Tests.Match.Support;

namespace Game.Tests.Match.AI;

/// <summary>The bots' view of the course on the runtime's physics with the ball template: line of sight and the cup.</summary>
[Collection("Engine")]
public sealed class AiLineOfSightTests
{
    [Theory]
    [InlineData(0.12f, 0.12f, true)]   // two balls wedged over the cup
    [InlineData(0.12f, 0.5f, false)]   // the other ball beside the cup, not in its mouth
    [InlineData(0.5f, 0.12f, false)]   // this ball beside the cup
    public void A_ball_wedged_with_another_in_the_cups_mouth_is_knocked_square_to_their_line(float mine, float other, bool knocked)
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], arenas: MatchRig.ArenaOf("Forest02"));
        rig.Start(players: 3, rounds: 1, levels: ["Forest02"], ball: rig.TemplateBall);
        rig.UntilRound(0);
        var planner = new GameAiPrepareToShotReactSystem(rig.Bus, rig.Container, rig.Cascade!);
        planner.Initialize();
        var hole = rig.LevelsData.currentLevel!.GetHolePosition();
        var at = hole + new Vector3(mine, 0.05f, mine);
        rig.Balls.GetBallController(1)!.BallMoveController!.SetPosition(at, resetVelocity: true);
        rig.Balls.GetBallController(2)!.BallMoveController!.SetPosition(hole - new Vector3(other, -0.05f, other), resetVelocity: true);
        var knock = planner.KnockFromBlockedCup(1, at);
        Assert.Equal(knocked, knock is not null);
        if (knock is { } k)
            Assert.Equal(0f, Vector3.Dot(k, Vector3.Normalize(new Vector3(1f, 0f, 1f))), 3);
        // A ball already in the hole blocks nothing.
        rig.State.GetPlayerData(2)!.isBallInHole = true;
        Assert.Null(planner.KnockFromBlockedCup(1, at));
    }

    [Fact]
    public void Other_balls_hide_nothing_while_the_course_still_does()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], arenas: MatchRig.ArenaOf("Forest02"));
        rig.Start(players: 3, rounds: 1, levels: ["Forest02"], ball: rig.TemplateBall);
        rig.UntilRound(0);
        var mask = new GameAiPrepareToShotReactSystem(rig.Bus, rig.Container, new object()).RaycastMask;
        var rays = new PhysicsAiRayTester();
        // The spawns lie in a row across the tee: from the ball at one end, the other two stand on the line along it.
        var row = rig.Balls.GetBallControllers().Select(b => b.Transform.Position).OrderBy(p => p.X).ToList();
        var from = row[^1];
        var across = row[0] - new Vector3(0.3f, 0f, 0f) - from;
        Assert.False(rays.Cast(from, Vector3.Normalize(across), across.Length(), mask, out _));
        // The rail beyond them still hides a point behind it.
        Assert.True(rays.Cast(from, -Vector3.UnitX, 5f, mask, out _));
    }
}
