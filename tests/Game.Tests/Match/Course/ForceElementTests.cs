/*
 * Runs course elements and the cannon through real engine frames and checks what they do to bodies
 * made from the ball template. xUnit builds the test class anew for each case, so a test owns its
 * engine and ground, and Dispose ends that engine. A test typically builds an element, places
 * balls, steps briefly, then sets a velocity or queues a ball and reads the bodies back. Durations
 * become whole frames of 0.02 s, so tolerances and loop limits here are tied to that step.
 */
using System.Numerics;
using Game.Match;
using Runtime.Animation;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

/// <summary>Course elements acting on the ball template: teleporters, wind and extenders.</summary>
[Collection("Engine")]
public sealed class ForceElementTests : IDisposable
{
    private readonly CourseRig rig = new();

    /// <summary>
    /// Tiles land at z = 0, 4, 8 and 12, giving ground from z = -2 to 14; the longest wind zone
    /// below ends exactly at 14.
    /// </summary>
    public ForceElementTests() => rig.FlatGround(4);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The box is centred on the object, so position is the middle of the zone and size its full
    /// extent. Callers set the element's own fields after this returns, before they run the next
    /// frame.
    /// </summary>
    private static T Zone<T>(Vector3 position, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = 9 };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_teleported_ball_arrives_at_rest_or_keeps_its_velocity_after_the_delay(bool keep)
    {
        // The pad spans z 1.75 to 2.25. At 3 units/s the ball advances 0.06 a step, so it cannot
        // jump over it.
        var pad = Zone<Teleporter>(new Vector3(0, 0.1f, 2f), new Vector3(1f, 0.2f, 0.5f));
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0.16f, 8f);
        pad.targetPoint = target.Transform;
        pad.keepVelocity = keep;
        var ball = rig.Ball(new Vector3(0, 0.15f, 0f));
        var body = CourseRig.Body(ball);
        rig.Run(0.04f);
        body.Velocity = new Vector3(0, 0, 3f);

        var arrived = false;
        var entry = Vector3.Zero;
        // Sixty frames are 1.2 s, in which rolling covers at most about 3.6 units, so passing z =
        // 7 can only mean a teleport.
        for (var i = 0; i < 60 && !arrived; i++)
        {
            // Sampled before the frame, because the frame that teleports the ball also puts it on
            // hold; entry therefore keeps the last rolling velocity.
            entry = body.Velocity;
            rig.Engine.Frame(CourseRig.Step);
            arrived = ball.Transform.Position.Z > 7f;
        }
        Assert.True(arrived);
        Assert.True(Vector2.Distance(new(ball.Transform.Position.X, ball.Transform.Position.Z), new(0, 8f)) <= pad.spawnOffsetRadius + 1e-4f);
        Assert.True(BallHold.IsHeld(body), "the ball is held while it waits at the target");
        // Three extra steps beyond the delay leave room for the release to land on a later frame.
        rig.Run(pad.postTeleportDelay + 0.06f);

        Assert.False(body.IsKinematic || BallHold.IsHeld(body));
        // The band is lopsided: rolling may cost up to 0.3, but the teleport must not add speed.
        if (keep)
            Assert.InRange(body.Velocity.Z, entry.Z - 0.3f, entry.Z + 0.01f);
        else
            Assert.True(body.Velocity.Length() < 0.2f, $"moving at {body.Velocity}");
    }

    [Fact]
    public void A_wind_tunnel_leaves_a_resting_ball_and_steers_a_rolling_one_along_the_wind()
    {
        // The tunnel covers x -1.5 to 1.5 and z 3 to 7, so one ball starts inside it and the other
        // half a unit before it.
        var tunnel = Zone<WindStepZone>(new Vector3(0, 0.5f, 5f), new Vector3(3f, 1f, 4f));
        tunnel.windDirection = new Vector3(1f, 0f, 0f);
        tunnel.useHeightFactor = false;
        var resting = rig.Ball(new Vector3(-1f, 0.15f, 5f));
        var rolling = rig.Ball(new Vector3(1f, 0.15f, 2.5f));
        rig.Run(0.1f);
        var rest = resting.Transform.Position;
        CourseRig.Body(rolling).Velocity = new Vector3(0, 0, 4f);

        // At 4 units/s the rolling ball covers at most about 2.4 units, to z 4.9, so it is still
        // in the tunnel when its velocity is read.
        rig.Run(0.6f);

        Assert.True(Vector3.Distance(rest, resting.Transform.Position) < 0.01f);
        // Below 0.01 units/s the tunnel does nothing at all.
        var creeping = CourseRig.Body(resting);
        // This speed is about 0.0085, just under the threshold. Calling the handler directly, with
        // no frame between, keeps friction out and allows an exact comparison.
        creeping.Velocity = new Vector3(0.006f, 0, 0.006f);
        tunnel.OnTriggerStay(resting.GetComponent<Collider>()!);
        Assert.Equal(new Vector3(0.006f, 0, 0.006f), creeping.Velocity);
        var v = CourseRig.Body(rolling).Velocity;
        Assert.True(v.X > 1f && v.X > MathF.Abs(v.Z), $"the rolling ball moves at {v}");
    }

    [Fact]
    public void A_horizontal_wind_pushes_until_the_ball_moves_three_units_a_second_along_it()
    {
        var wind = Zone<WindStepZone>(new Vector3(0, 0.5f, 7f), new Vector3(3.6f, 1f, 14f));
        wind.mode = WindStepZone.ZoneMode.HorizontalWind;
        wind.windDirection = Vector3.UnitZ;
        wind.windForce = 20f;
        var ball = rig.Ball(new Vector3(0, 0.15f, 1f));
        var body = CourseRig.Body(ball);
        var fastest = 0f;
        for (var i = 0; i < 100; i++)
        {
            rig.Engine.Frame(CourseRig.Step);
            // The peak is tracked on each step, since the final velocity could hide an overshoot
            // that friction had already worn off.
            fastest = MathF.Max(fastest, body.Velocity.Z);
        }
        // One step's push past the limit at most: 20 × 0.02.
        Assert.InRange(fastest, 2.5f, 3f + 20f * CourseRig.Step + 0.01f);
    }

    [Fact]
    public void A_boost_strip_pushes_the_balls_on_it_along_its_forward_and_nothing_else()
    {
        // A yaw of 90 degrees turns +z into +x, which is why the push is looked for on X.
        var boost = rig.Place("Course/Boost", new Vector3(0, 0, 3f), yaw: 90f);
        var ball = rig.Ball(new Vector3(0, 0.15f, 3f));
        // The crate has a collider and a body but no move controller, so it stands for objects the
        // strip must ignore.
        var crate = new GameObject("Crate") { Layer = 3 };
        crate.Transform.Position = new Vector3(0.4f, 0.15f, 3.5f);
        crate.AddComponent<SphereCollider>().Radius = 0.15f;
        var crateBody = crate.AddComponent<Rigidbody>();
        rig.Run(0.3f);

        Assert.True(CourseRig.Body(ball).Velocity.X > 0.5f, $"the ball moves at {CourseRig.Body(ball).Velocity}");
        Assert.True(crateBody.Velocity.Length() < 0.05f, $"a body that is no ball moves at {crateBody.Velocity}");
        Assert.NotNull(boost);
    }

    [Fact]
    public void A_ball_asleep_inside_a_wind_zone_is_still_pushed_every_step()
    {
        var ball = rig.Ball(new Vector3(0, 0.15f, 5f));
        var body = CourseRig.Body(ball);
        // Allows up to 10 s for the body to fall asleep. The wind zone must be created only
        // afterwards, or its push would keep the ball awake and the test would prove nothing.
        for (var i = 0; i < 500 && !body.IsSleeping; i++)
            rig.Engine.Frame(CourseRig.Step);
        Assert.True(body.IsSleeping, "the resting ball went to sleep");
        var wind = Zone<WindStepZone>(new Vector3(0, 0.5f, 5f), new Vector3(2f, 1f, 2f));
        wind.mode = WindStepZone.ZoneMode.HorizontalWind;
        wind.windDirection = Vector3.UnitX;
        var start = ball.Transform.Position;

        rig.Run(0.5f);

        Assert.True(ball.Transform.Position.X - start.X > 0.1f, $"the ball stayed at {ball.Transform.Position}");
    }

    [Fact]
    public void An_extender_carries_a_resting_ball_up_and_down()
    {
        var root = new GameObject("Extender");
        root.Transform.Position = new Vector3(0, 0, 6f);
        var platform = new GameObject("Platform") { Layer = 9 };
        platform.Transform.SetParent(root.Transform, false);
        var box = platform.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 0.2f, 1.5f);
        // Lowering the 0.2 thick box by half its height puts its top face at the platform's
        // origin, so the platform's height is also the height the ball stands on.
        box.Center = new Vector3(0, -0.1f, 0);
        var rb = platform.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var extender = root.AddComponent<Extender>();
        extender.extenderRb = rb;
        // The curve rises from 0.1 to 1 in the first second and returns in the next, so the two
        // one-second runs below end at its top and its bottom. The expected ranges sit slightly
        // higher because the ball's centre rides above the surface.
        extender.curve = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(1f, 1f), new Keyframe(2f, 0.1f)) { PostWrapMode = WrapMode.Loop };
        var ball = rig.Ball(new Vector3(0, 0.3f, 6f));

        rig.Run(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.3f);
        rig.Run(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.4f);
        // Guards against the ball sliding sideways; the platform itself reaches 0.75 from its
        // centre.
        Assert.True(Vector2.Distance(new(ball.Transform.Position.X, ball.Transform.Position.Z), new(0, 6f)) < 0.3f);
    }
}

/// <summary>The cannon's queue, its rhythm and its launch speed, on a cannon built with the Part's defaults.</summary>
[Collection("Engine")]
public sealed class CannonTests : IDisposable
{
    private readonly CourseRig rig = new();
    private readonly Cannon cannon;

    public CannonTests()
    {
        rig.FlatGround(4);
        var go = new GameObject("Cannon");
        go.Transform.Position = new Vector3(0, 0, 2f);
        cannon = go.AddComponent<Cannon>();
        // Slots sit at local x -0.5, 0 and 0.5, with index 0 as the front of the queue. In world
        // space slot 0 is at (-0.5, 0.6, 2).
        cannon.slots = Enumerable.Range(0, 3).Select(i =>
        {
            var slot = new GameObject($"Slot {i}");
            slot.Transform.SetParent(go.Transform, false);
            slot.Transform.LocalPosition = new Vector3(-0.5f + 0.5f * i, 0.6f, 0);
            return slot.Transform;
        }).ToArray();
        var muzzle = new GameObject("Fire Point");
        muzzle.Transform.SetParent(go.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        cannon.firePoint = muzzle.Transform;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Three_slots_catch_three_of_four_balls_and_the_same_ball_is_never_queued_twice()
    {
        // The balls stand at x -1.5, -0.5, 0.5 and 1.5, clear of the slots, and enter the queue
        // through direct calls.
        var movers = Enumerable.Range(0, 4).Select(i => CourseRig.Mover(rig.Ball(new Vector3(-1.5f + i, 0.15f, 0)))).ToList();
        var balls = movers.Select(m => m.Rigidbody!).ToList();
        rig.Run(0.04f);
        cannon.TryAttachBall(movers[0]);
        cannon.TryAttachBall(movers[0]);
        Assert.Equal(1, cannon.QueuedCount);
        // Ball 0 is offered a third time and ignored, balls 1 and 2 fill the queue, and ball 3
        // finds it full.
        foreach (var ball in movers)
            cannon.TryAttachBall(ball);

        Assert.Equal(3, cannon.QueuedCount);
        Assert.All(balls.Take(3), b => Assert.True(b.IsKinematic && BallHold.IsHeld(b)));
        Assert.False(balls[3].IsKinematic || BallHold.IsHeld(balls[3]));
        // No frame runs between the catch and this check, so the ball must be put on its slot at
        // once.
        Assert.Equal(cannon.slots[0].Position, balls[0].Position);
        Assert.True(movers[0].IsHeld && !movers[0].IsMoving);
    }

    [Fact]
    public void It_fires_one_ball_a_second_at_25_units_a_second_and_moves_the_next_to_the_front_slot()
    {
        var firstBall = rig.Ball(new Vector3(-1f, 0.15f, 0));
        var secondBall = rig.Ball(new Vector3(1f, 0.15f, 0));
        var (first, second) = (CourseRig.Body(firstBall), CourseRig.Body(secondBall));
        rig.Run(0.04f);
        cannon.TryAttachBall(CourseRig.Mover(firstBall));
        // The second ball joins while the first is still waiting, so the launches must follow
        // queue order.
        rig.Run(0.2f);
        cannon.TryAttachBall(CourseRig.Mover(secondBall));

        var launches = new List<(float Time, Rigidbody Ball, float Speed)>();
        for (var t = 0f; t < 2.6f; t += CourseRig.Step)
        {
            rig.Engine.Frame(CourseRig.Step);
            var before = launches.Count;
            // A waiting ball is kinematic, so a free body above 20 units/s counts as launched. The
            // launches check records each ball once, at the first frame that shows it.
            foreach (var ball in new[] { first, second })
                if (!ball.IsKinematic && ball.Velocity.Length() > 20f && launches.All(l => l.Ball != ball))
                    launches.Add((rig.Engine.Time.Time, ball, ball.Velocity.Length()));
            // Checked on the very frame of the first launch: the next ball must already have moved
            // up, not do so during the following second.
            if (before == 0 && launches.Count == 1)
                Assert.True(Vector3.Distance(cannon.slots[0].Position, second.Position) < 1e-3f, $"the second ball waits in the front slot {cannon.slots[0].Position}, not at {second.Position}");
        }

        Assert.Equal([first, second], launches.Select(l => l.Ball));
        // Two percent either way plus 0.01 accepts 24.49 to 25.51.
        Assert.All(launches, l => Assert.InRange(l.Speed, 25f * 0.98f - 0.01f, 25f * 1.02f + 0.01f));
        // Launches are seen only at frame ends, so the gap may exceed one second by up to two
        // steps, 1.04 s, but may not fall short.
        Assert.InRange(launches[1].Time - launches[0].Time, 1f, 1f + 2 * CourseRig.Step + 1e-3f);
        Assert.False(BallHold.IsHeld(first) || BallHold.IsHeld(second));
    }
}
