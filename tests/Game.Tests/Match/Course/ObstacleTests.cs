/*
 * Exercises the level's moving parts one by one: waypoint movers, rotating bars, spinners and
 * carts. The mover and bar tests build a bare component, set its fields, call BuildPhases where a
 * phase table is needed, and step it by hand with Advance, so time is exact and no frame runs. The
 * physics, spinner and cart tests go through the rig instead, which runs frames of the whole
 * engine. Expected numbers follow from the durations each test sets, or from component defaults
 * where it sets none.
 */
using System.Numerics;
using Game.Match;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

/// <summary>The obstacles' phase tables, their answers to the AI, and their pushing of balls on the kit's pieces.</summary>
[Collection("Engine")]
public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own rig and
    /// Dispose ends it; no obstacle or ball is carried over to the next case.
    /// </summary>
    private readonly CourseRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The move duration belongs to the move that arrives at this waypoint, not the one that leaves
    /// it; the first test shows this with 0.9 s for the move from 1 to 2.
    /// </summary>
    private static MovingObject.Waypoint At(float x, float pause = 0f, float move = 1f, bool clear = false) =>
        new() { position = new Vector3(x, 0, 0), pauseDuration = pause, moveDuration = move, moveAvailable = clear };

    /// <summary>
    /// Linear easing makes position proportional to time, which the expected positions need.
    /// BuildPhases comes last because the table is built from the waypoints and the looping flag
    /// set before it.
    /// </summary>
    private MovingObject Mover(bool looping, params MovingObject.Waypoint[] points)
    {
        var mover = new GameObject("Mover").AddComponent<MovingObject>();
        mover.looping = looping;
        mover.easeType = MovingObject.Ease.Linear;
        mover.waypoints = [.. points];
        mover.BuildPhases();
        return mover;
    }

    [Fact]
    public void A_pause_at_A_then_B_and_C_builds_a_pause_and_two_moves_and_jumps_from_A_to_B()
    {
        var mover = Mover(true, At(0, pause: 1f, move: 0.5f), At(2, move: 0.7f), At(4, move: 0.9f));

        // After the pause at waypoint 0 the next move starts at waypoint 1, so no phase leads from
        // 0 to 1 and the 0.7 s of waypoint 1 goes unused. The cycle is 1 + 0.9 + 0.5 = 2.4 s.
        Assert.Equal(
            [(MovingObject.PhaseType.Pause, 1f, 0, 0), (MovingObject.PhaseType.Moving, 0.9f, 1, 2), (MovingObject.PhaseType.Moving, 0.5f, 2, 0)],
            mover.phases.Select(p => (p.type, p.duration, p.waypointIndexStart, p.waypointIndexEnd)));
        Assert.Equal(2.4f, mover.totalCycleDuration, 4);
        mover.Advance(0.99f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 4);
        // The clock now stands at 1.01 s, 0.01 s into the 0.9 s move from 2 to 4, so X is about
        // 2.02. The current waypoint index is the one being approached, hence 2.
        mover.Advance(0.02f);
        Assert.InRange(mover.Transform.LocalPosition.X, 2f, 2.1f);
        Assert.Equal(MovingObject.PhaseType.Moving, mover.CurrentPhaseType);
        Assert.Equal(2, mover.CurrentWaypointIndex);
    }

    [Fact]
    public void A_path_that_does_not_loop_stops_at_its_last_end_and_stays()
    {
        var mover = Mover(false, At(0, move: 1f), At(2, move: 1f), At(5, move: 2f));

        // Three waypoints without looping give two moves and no way back. They last 1 + 2 = 3 s,
        // so the 5 s stepped below run well past the end and show that the mover neither wraps nor
        // overshoots.
        Assert.Equal(2, mover.phases.Count);
        for (var i = 0; i < 50; i++)
            mover.Advance(0.1f);
        Assert.Equal(5f, mover.Transform.LocalPosition.X, 4);
        // A lone waypoint that is not clear offers no moment to pass, and -1 is the answer for
        // that.
        Assert.Equal(-1f, Mover(false, At(0)).GetTimeUntilPassable());
    }

    [Fact]
    public void The_time_until_passable_counts_to_the_next_clear_waypoint_and_a_cycle_more_within_the_margin()
    {
        // Pause 1 s at A, move 2 s to B (clear), pause 1 s at B', move 1 s back: cycle 5 s.
        var mover = Mover(true, At(0, pause: 1f, move: 1f), At(0, move: 0f), At(3, pause: 1f, move: 2f, clear: true), At(3, move: 0f, clear: true));
        Assert.Equal(5f, mover.totalCycleDuration, 4);

        // The way clears at 3 s, so 0.2 s are left at 2.8 s. With a margin of 0.5 s that opening
        // is too near to count, and the answer moves on by one cycle: 0.2 + 5 = 5.2. At 3.3 s the
        // mover rests at the clear waypoint, and the answer is 0 with the margin still set.
        mover.Advance(2.8f);
        Assert.Equal(0.2f, mover.GetTimeUntilPassable(), 3);
        mover.safetyMargin = 0.5f;
        Assert.Equal(5.2f, mover.GetTimeUntilPassable(), 3);
        mover.Advance(0.5f);
        Assert.Equal(0f, mover.GetTimeUntilPassable());
    }

    [Theory]
    [InlineData(180f, true)]
    [InlineData(-175f, true)]
    [InlineData(0f, false)]
    [InlineData(169f, false)]
    public void A_segment_from_170_to_minus_170_holds_the_angles_across_180(float angle, bool inside)
    {
        var bar = new GameObject("Bar").AddComponent<RotatingObject>();
        // The minimum is larger than the maximum, so a plain "min <= angle <= max" would hold no
        // angle at all. The segment has to wrap and cover the 20 degrees through 180; 169 lies one
        // degree short of it.
        bar.angleSegments = [new() { minAngle = 170f, maxAngle = -170f, moveAvailable = true }];

        Assert.Equal(inside, bar.IsAngleInPassableSegment(RotatingObject.To180(angle)));
    }

    [Fact]
    public void A_continuous_turn_at_90_degrees_a_second_reaches_a_segment_45_degrees_away_in_half_a_second()
    {
        var bar = new GameObject("Bar").AddComponent<RotatingObject>();
        bar.continuousRotation = true;
        bar.rotationAxis = RotatingObject.Axis.Y;
        bar.angleSegments = [new() { minAngle = 45f, maxAngle = 90f, moveAvailable = true }];

        // From 0 degrees the near edge at 45 is 45 / 90 = 0.5 s away. No speed is set here, so the
        // result rests on the component's default.
        Assert.Equal(0.5f, bar.GetTimeUntilPassable(), 3);
        bar.Advance(0.5f);
        Assert.Equal(0f, bar.GetTimeUntilPassable());
    }

    [Fact]
    public void A_swing_whose_segments_never_clear_the_way_reports_minus_one_and_a_swing_swings_between_its_ends()
    {
        var bar = new GameObject("Bar").AddComponent<RotatingObject>();
        // Equal bounds leave no room for a varying pause, which makes the cycle a fixed 3 s: two
        // pauses of 0.5 s and two swings of 1 s.
        bar.pauseMinDuration = 0.5f;
        bar.pauseMaxDuration = 0.5f;
        bar.BuildPhases();
        // The segment covers the full circle but is not available, so being inside a segment is
        // not enough to pass.
        bar.angleSegments = [new() { minAngle = -180f, maxAngle = 180f, moveAvailable = false }];
        Assert.Equal(-1f, bar.GetTimeUntilPassable());

        bar.angleSegments = [new() { minAngle = -70f, maxAngle = -50f, moveAvailable = true }];
        Assert.Equal(3f, bar.totalCycleDuration);
        // At -120 until 0.5 s, -60 from 1.5 s: the way clears partway through the swing.
        Assert.InRange(bar.GetTimeUntilPassable(), 0.5f, 1.5f);
        // At 1.6 s the bar is in its second pause, at -60, inside the segment from -70 to -50.
        bar.Advance(1.6f);
        Assert.Equal(-60f, RotatingObject.To180(bar.Transform.LocalEulerAngles.Z), 1);
        Assert.Equal(0f, bar.GetTimeUntilPassable());
    }

    [Fact]
    public void A_moving_block_and_a_rotating_bar_push_a_resting_ball_and_never_hold_it_inside()
    {
        rig.FlatGround(2);
        var block = rig.Place("Course/MovingBlock", new Vector3(-1.5f, 0, 1f));
        var mover = block.GetComponent<MovingObject>()!;
        mover.waypoints = [new() { position = new Vector3(-1.5f, 0, 1f), moveDuration = 1f }, new() { position = new Vector3(1.5f, 0, 1f), moveDuration = 1f }];
        var bar = rig.Place("Course/RotatingBar", new Vector3(0, 0, 5.5f));
        var ballA = rig.Ball(new Vector3(0, 0.15f, 1f));
        var ballB = rig.Ball(new Vector3(0f, 0.15f, 6.5f));
        rig.Engine.Frame(0.02f);
        // Rebuilds the table from the two waypoints given above. The start positions are read only
        // after this first frame, so its movement does not count as a push.
        mover.BuildPhases();
        var startA = ballA.Transform.Position;
        var startB = ballB.Transform.Position;

        // Looks after each step and not just at the end, because a ball that was swallowed and
        // came out again would otherwise go unseen. The probe may also touch the ground; only the
        // ball's own obstacle counts.
        for (var i = 0; i < 150; i++)
        {
            rig.Engine.Frame(CourseRig.Step);
            foreach (var (ball, obstacle) in new[] { (ballA, block), (ballB, bar) })
                foreach (var inside in rig.Engine.Physics.OverlapSphere(ball.Transform.Position, 0.12f))
                    Assert.False(inside.GameObject == obstacle, $"frame {i}: the ball at {ball.Transform.Position} is inside {obstacle.Name}");
        }
        // Without a minimum distance the check above would also pass for an obstacle that never
        // reached its ball.
        Assert.True(Vector3.Distance(startA, ballA.Transform.Position) > 0.3f, "the block did not move the ball");
        Assert.True(Vector3.Distance(startB, ballB.Transform.Position) > 0.3f, "the bar did not move the ball");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_spinner_turns_its_target_by_its_curve_and_two_alike_turn_in_step()
    {
        var spinners = Enumerable.Range(0, 2).Select(i =>
        {
            var go = new GameObject("Spinner");
            var target = new GameObject("Arm");
            target.Transform.SetParent(go.Transform, false);
            var spinner = go.AddComponent<Spinner>();
            spinner.target = target.Transform;
            spinner.localAxis = Vector3.UnitY;
            spinner.speedFactor = 0.5f;
            // ToList makes both spinners now. The query is lazy, so without it they would not
            // exist while the rig runs, and each later use would create new ones.
            return spinner;
        }).ToList();
        rig.Run(0.5f);

        var a = spinners[0].target!.LocalRotation;
        Assert.Equal(a, spinners[1].target!.LocalRotation);
        // 0.5 s at half speed: a quarter turn about Y.
        var turned = Vector3.Transform(Vector3.UnitX, a);
        // A quarter turn takes the X axis onto the Z axis; the absolute value accepts either
        // direction of turning.
        Assert.Equal(0f, turned.X, 2);
        Assert.Equal(1f, MathF.Abs(turned.Z), 2);
    }

    [Fact]
    public void A_cart_shuttles_between_its_points_and_turns_its_wheels()
    {
        var cart = new GameObject("Cart");
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(cart.Transform, false);
        var shuttle = cart.AddComponent<MovingCart>();
        shuttle.pointA = Vector3.Zero;
        shuttle.pointB = new Vector3(2, 0, 0);
        shuttle.moveDuration = 1f;
        shuttle.wheelLeft = wheel.Transform;

        // The duration is for one way, so the cart is at B after 1 s and back at A after 2 s. One
        // decimal of precision leaves room for the frame steps.
        rig.Run(1f);
        Assert.Equal(2f, cart.Transform.LocalPosition.X, 1);
        Assert.NotEqual(Quaternion.Identity, wheel.Transform.LocalRotation);
        rig.Run(1f);
        Assert.Equal(0f, cart.Transform.LocalPosition.X, 1);
    }
}
