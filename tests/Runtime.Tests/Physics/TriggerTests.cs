/*
 * Checks trigger events by sending balls into trigger boxes and reading the log that a PhysicsSpy
 * on either side keeps. A log entry is an event kind, a space and the other object's name, which
 * is why the tests name their boxes and match on prefixes and suffixes. Each test builds its own
 * PhysicsScene, sets a velocity or lets gravity act, runs fixed steps and then reads logs and
 * positions.
 */
using System.Numerics;
using Runtime.Physics;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class TriggerTests
{
    /// <summary>
    /// Keeps the entries about one object, in order; the space in front of the name stops a longer
    /// name with the same ending from matching. With one enter first, one exit last and at least
    /// three stays, the stays must lie between the two.
    /// </summary>
    private static void AssertPassedOnce(List<string> log, string other)
    {
        var entries = log.Where(e => e.EndsWith(" " + other, StringComparison.Ordinal)).ToList();
        Assert.Equal("trigger-enter " + other, entries.First());
        Assert.Equal("trigger-exit " + other, entries.Last());
        Assert.Equal(1, entries.Count(e => e.StartsWith("trigger-enter", StringComparison.Ordinal)));
        Assert.Equal(1, entries.Count(e => e.StartsWith("trigger-exit", StringComparison.Ordinal)));
        Assert.True(entries.Count(e => e.StartsWith("trigger-stay", StringComparison.Ordinal)) >= 3, string.Join(", ", entries));
    }

    // Guards the layer's own overlap test: Jitter2 makes no pairs for a kinematic ball against a static trigger.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_passing_through_a_trigger_gets_enter_stay_and_exit_once_each_in_order(bool kinematic)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(1f, 1f, 1f), layer: 4, trigger: true);
        var zoneSpy = zone.GameObject.AddComponent<PhysicsSpy>();
        var ball = scene.Ball(new Vector3(-2f, 0f, 0f));
        var ballSpy = ball.GameObject.AddComponent<PhysicsSpy>();
        ball.IsKinematic = kinematic;
        scene.Run(1);
        if (!kinematic)
            ball.Velocity = new Vector3(3f, 0f, 0f);
        // The kinematic ball is moved by hand, 0.06 a step, the same as 3 units/s at the 0.02 s
        // step. 80 steps take it 4.8 units, from -2 to about 2.8, well past the zone's far face at
        // 0.5.
        scene.Run(80, kinematic ? () => ball.MovePosition(ball.Position + new Vector3(0.06f, 0f, 0f)) : null);

        Assert.True(ball.Position.X > 1.5f, $"x {ball.Position.X}");
        AssertPassedOnce(ballSpy.Log, "Zone");
        AssertPassedOnce(zoneSpy.Log, "Ball");
        // Trigger entries begin with "trigger-", so this prefix matches only solid contacts, which
        // a trigger must not make.
        Assert.DoesNotContain(ballSpy.Log, e => e.StartsWith("enter", StringComparison.Ordinal));
    }

    // Guards against trusting Jitter2's pairs: once both sides sleep it reports nothing, which would read as an exit.
    [Fact]
    public void A_ball_that_stops_inside_a_trigger_gets_no_exit_even_asleep()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 10, PhysicsScene.Material(0.6f));
        scene.Box("Zone", new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), trigger: true);
        var ball = scene.Ball(new Vector3(-1f, PhysicsScene.RestingHeight, 0f), PhysicsScene.Material(0.6f), drag: 1f);
        var spy = ball.GameObject.AddComponent<PhysicsSpy>();
        scene.Run(1);
        // Sliding friction of 0.6 alone stops 3.5 units/s after about 1.04 units, near x 0.04, and
        // drag shortens that, so the ball ends inside the zone, which spans -0.5 to 0.5.
        ball.Velocity = new Vector3(3.5f, 0f, 0f);
        scene.Run(200);

        Assert.InRange(ball.Position.X, -0.5f, 0.5f);
        // Without this check a ball still awake would pass the test and leave the sleeping case
        // untried.
        Assert.True(ball.IsSleeping, "the ball should have fallen asleep");
        Assert.Equal(1, spy.Count("trigger-enter Zone"));
        Assert.Equal(0, spy.Count("trigger-exit Zone"));
    }

    [Fact]
    public void Two_triggers_never_report_each_other_and_a_trigger_makes_no_contact()
    {
        using var scene = new PhysicsScene();
        var a = scene.Box("A", Vector3.Zero, Vector3.One, trigger: true);
        var b = scene.Box("B", new Vector3(0.3f, 0f, 0f), Vector3.One, trigger: true);
        // The body keeps this from being a pair of two static colliders, and with gravity off B
        // stays overlapping A while the ball falls.
        var body = b.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var spyA = a.GameObject.AddComponent<PhysicsSpy>();
        var spyB = b.GameObject.AddComponent<PhysicsSpy>();
        var ball = scene.Ball(new Vector3(0f, 2f, 0f));
        scene.Run(40);
        Assert.DoesNotContain(spyA.Log, e => e.EndsWith(" B", StringComparison.Ordinal));
        Assert.DoesNotContain(spyB.Log, e => e.EndsWith(" A", StringComparison.Ordinal));
        // The ball fell through both triggers.
        Assert.True(ball.Position.Y < -1f, $"y {ball.Position.Y}");
        Assert.Equal(1, spyA.Count("trigger-enter Ball"));
    }

    private sealed class DestroyOnTrigger : Runtime.Scenes.Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => Runtime.Scenes.GameObject.Destroy(GameObject);
    }

    // The hole hides a ball from its trigger callback; later fixed steps of the same frame must not move it on.
    [Fact]
    public void A_ball_destroyed_by_a_trigger_callback_takes_no_part_in_the_rest_of_the_frame()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        scene.Box("Hole", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var target = scene.Ball(new Vector3(0.45f, 0f, 0f), name: "Target");
        var ball = scene.Ball(new Vector3(-0.6f, 0f, 0f));
        ball.GameObject.AddComponent<DestroyOnTrigger>();
        scene.Run(1);
        // In 0.3 s this speed covers 1.2 units, from -0.6 to 0.6, past the target's centre at
        // 0.45.
        ball.Velocity = new Vector3(4f, 0f, 0f);
        // One long frame: its fixed steps would carry the ball through the hole into the target ball.
        scene.Engine.Frame(0.3f);
        Assert.False(ball.IsAlive);
        // Gravity is off, so only a hit could have set the target moving.
        Assert.Equal(Vector3.Zero, target.Velocity);
    }
}
