using System.Numerics;
using Game.Match.AI;
using Game.Tests.Match.Support;

namespace Game.Tests.Match.AI;

/// <summary>The bots' line of sight on the runtime's physics with the ball template.</summary>
[Collection("Engine")]
public sealed class AiLineOfSightTests
{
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
