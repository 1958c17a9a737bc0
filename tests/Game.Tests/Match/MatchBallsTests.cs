/*
 * Runs whole matches on a MatchRig and checks the balls' physical state against the level and the
 * stored player data. The first test follows three balls through one round and the change of
 * level; the second checks the aiming sway and the turn it gives a shot. Shots and holes are
 * raised through the rig or its bus and take effect only as frames run, so each check follows a
 * frame count or a wait for a round.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;

namespace Game.Tests.Match;

/// <summary>The balls through a round: placed on their spawn points, shot, taken out at the hole, frozen between rounds.</summary>
[Collection("Engine")]
public sealed class MatchBallsTests
{
    [Fact]
    public void Balls_start_on_the_levels_spawn_points_move_when_shot_leave_at_the_hole_and_are_placed_again_for_the_next_level()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        rig.Start(players: 3, rounds: 2);
        rig.Frames(1);
        Assert.All(rig.Balls.ballControllers, b => Assert.True(b.BallMoveController!.Rigidbody!.IsKinematic));
        rig.UntilRound(0);
        var level = rig.LevelsData.currentLevel!;
        for (var id = 0; id < 3; id++)
        {
            var ball = rig.Balls.GetBallController(id)!;
            Assert.Equal(id, ball.PlayerID);
            Assert.Same(rig.State.GetPlayerData(id), ball.PlayerData);
            Assert.Equal(id == 0, ball.PlayerHasControl);
            Assert.False(ball.BallMoveController!.Rigidbody!.IsKinematic);
            // The ball is free to move by now, so its position gets a 5 cm tolerance, while the
            // stored last position below must match exactly.
            Assert.True(Vector3.Distance(level.GetSpawnPosition(id), ball.Transform.Position) < 0.05f, $"ball {id} is not on its spawn point");
            Assert.Equal(level.GetSpawnPosition(id), rig.State.GetPlayerData(id)!.lastBallPosition);
        }

        var local = rig.Balls.GetBallController(0)!;
        var start = local.Transform.Position;
        rig.Shot(0, power: 1f);
        rig.Frames(20);
        Assert.True(local.Transform.Position.Z > start.Z + 0.05f, $"the shot ball went from {start} to {local.Transform.Position}");
        Assert.Equal(1, rig.State.GetPlayerRoundStrokes(0, 0));

        // Balls 0 and 2 are still out, so the round stays open and the hole can be read from the
        // same level.
        rig.Hole(1);
        rig.Frames(1);
        var holed = rig.Balls.GetBallController(1)!;
        Assert.False(holed.GameObject.ActiveSelf);
        Assert.Equal(level.GetHolePosition(), holed.Transform.Position);

        rig.Hole(0);
        rig.Hole(2);
        rig.UntilRound(1);
        var next = rig.LevelsData.currentLevel!;
        Assert.NotSame(level, next);
        // The old level was kept in a variable to prove that it was destroyed, not merely replaced
        // as the current one.
        Assert.False(level.IsAlive);
        for (var id = 0; id < 3; id++)
        {
            var ball = rig.Balls.GetBallController(id)!;
            Assert.True(ball.GameObject.ActiveSelf);
            Assert.True(Vector3.Distance(next.GetSpawnPosition(id), ball.Transform.Position) < 0.05f, $"ball {id} is not on the next level's spawn point");
            Assert.False(rig.State.GetPlayerData(id)!.isBallInHole);
        }
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_sway_follows_the_drag_and_a_factor_of_one_half_turns_a_shot_by_45_degrees()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        rig.Start(players: 2, rounds: 1, player: p => p.eqStatisticsData = new Configs.EquipmentStatisticsData { Stability = 6, Aim = 6 });
        rig.UntilRound(0);
        var player = rig.State.GetPlayerData();
        var statistics = player.gameStatisticsData!;
        // With either statistic at zero the expected sway would be zero, and the comparison below
        // would prove nothing.
        Assert.True(statistics.ArrowMaxAngle > 0f && statistics.ArrowSpeed > 0f);
        rig.Frames(3);
        Assert.Equal(0f, player.sightArrowFactor);
        var input = rig.Container.GetReference<GameplayPlayerInputData>(rig.Cascade)!;
        input.CurrentPower = 0.5f;
        rig.Frames(7);
        // The sway's clock starts with the round, so a round played again with the same input sways the same.
        Assert.True(rig.State.roundStartTime > 0f);
        // The sway scales with the pulled power, here 0.5: a maximum angle of 90 at the sine's
        // peak would give 90 / 180 * 1 * 0.5 = 0.25.
        var expected = statistics.ArrowMaxAngle / 180f * MathF.Sin(statistics.ArrowSpeed * (rig.Engine.Time.Time - rig.State.roundStartTime)) * 0.5f;
        Assert.Equal(expected, player.sightArrowFactor, 0.0001f);
        Assert.NotEqual(0f, player.sightArrowFactor);

        var ball = rig.Balls.GetBallController(1)!;
        // The hit is fired directly for the bot, so its factor is exactly 0.5 whatever the sway
        // does.
        rig.Bus.Fire(new GameHitBallEvent { playerID = 1, worldDirection = new Vector3(0f, 0f, 1f), sightArrowFactor = 0.5f, power = 1f });
        rig.Frames(1);
        var velocity = ball.BallMoveController!.Rigidbody!.Velocity;
        var flat = new Vector2(velocity.X, velocity.Z);
        Assert.True(flat.Length() > 0.1f);
        // The shot was aimed along +Z, so Atan2(X, Z) is the turn away from it; equal X and Z give
        // 45 degrees. The absolute value accepts a turn to either side.
        Assert.Equal(45f, MathF.Abs(MathF.Atan2(flat.X, flat.Y)) * 180f / MathF.PI, 1f);
    }
}
