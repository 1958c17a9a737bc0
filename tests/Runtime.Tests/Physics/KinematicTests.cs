using System.Numerics;
using Runtime.Physics;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class KinematicTests
{
    /// <summary>Moves its object every frame from time alone, as the course's obstacles do.</summary>
    private sealed class Slider : Component
    {
        public Vector3 Origin;
        public Vector3 Velocity;
        private float time;

        protected internal override void Update()
        {
            time += Engine.Time.DeltaTime;
            Transform.Position = Origin + Velocity * time;
        }
    }

    // Guards the velocity the layer gives a mover from its change of pose: without it Jitter2 sees a kinematic body
    // that jumps, and the ball ends up inside the block or is left behind.
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(1.5f, true)]
    public void A_kinematic_block_moving_across_a_resting_ball_pushes_it_and_never_contains_it(float speed, bool ballAsleep)
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 10, PhysicsScene.Material(0.3f));
        var ball = scene.Ball(new Vector3(0f, PhysicsScene.RestingHeight, 0f), PhysicsScene.Material(0.3f));
        var block = scene.Box("Block", new Vector3(-1f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
        var body = block.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        scene.Run(ballAsleep ? 60 : 2);
        Assert.Equal(ballAsleep, ball.IsSleeping);

        var slider = block.GameObject.AddComponent<Slider>();
        slider.Origin = block.Transform.Position;
        slider.Velocity = new Vector3(speed, 0, 0);
        for (var i = 0; i < 60; i++)
        {
            scene.Run(1);
            // The mover's transform runs one step ahead of its body (it moves in Update); contacts use the body.
            var gap = ball.Position.X - body.Position.X;
            Assert.True(gap > 0.15f + PhysicsScene.BallRadius - 0.01f, $"step {i}: ball at {ball.Position.X}, block at {body.Position.X}");
        }
        Assert.True(ball.Position.X > 0.5f, $"the ball was not pushed: {ball.Position.X}");
        Assert.InRange(Math.Abs(ball.Position.Z), 0f, 0.05f);
    }

    /// <summary>Turns its object about the vertical axis from time alone, as the course's rotating bar does.</summary>
    private sealed class Turner : Component
    {
        public float DegreesPerSecond;
        private float angle;

        protected internal override void Update()
        {
            angle += DegreesPerSecond * Engine.Time.DeltaTime;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        }
    }

    // Guards the angular velocity the layer gives a turning mover: without it the bar's end jumps into the ball.
    [Theory]
    [InlineData(90f)]
    [InlineData(-200f)]
    public void A_rotating_bar_sweeps_a_resting_ball_aside_and_never_contains_it(float degreesPerSecond)
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 10, PhysicsScene.Material(0.3f));
        var ball = scene.Ball(new Vector3(0f, PhysicsScene.RestingHeight, 0.8f), PhysicsScene.Material(0.3f));
        var bar = scene.Box("Bar", new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 0.1f));
        var body = bar.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        scene.Run(2);
        bar.GameObject.AddComponent<Turner>().DegreesPerSecond = degreesPerSecond;
        var start = ball.Position;
        for (var i = 0; i < 60; i++)
        {
            scene.Run(1);
            // Distance of the ball's centre from the bar's long axis, where it lies within the bar's length (the body's
            // pose: the transform runs a step ahead).
            var local = Vector3.Transform(ball.Position - body.Position, Quaternion.Inverse(body.Rotation));
            if (Math.Abs(local.X) < 0.95f)
                Assert.True(Math.Abs(local.Z) > 0.05f + PhysicsScene.BallRadius - 0.02f, $"step {i}: the ball is inside the bar at {local}");
        }
        Assert.True(Vector3.Distance(ball.Position, start) > 0.3f, $"the ball was not swept: {ball.Position}");
        Assert.InRange(ball.Position.Y, 0f, 0.2f);
    }

    // A frozen ball is kinematic; the match relies on it staying put whatever velocity is written to it.
    [Fact]
    public void A_velocity_written_to_a_kinematic_ball_is_ignored()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 4);
        var ball = scene.Ball(new Vector3(1f, PhysicsScene.RestingHeight, 2f));
        ball.IsKinematic = true;
        scene.Run(2);
        ball.Velocity = new Vector3(5f, 1f, 0f);
        ball.AngularVelocity = new Vector3(0f, 4f, 0f);
        ball.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        // Ignored at once, not only undone by the next step: the match reads a ball's speed right after writing it.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        scene.Run(20);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(new Vector3(1f, PhysicsScene.RestingHeight, 2f), ball.Position);

        // Made dynamic again, the same writes move it.
        ball.IsKinematic = false;
        ball.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        scene.Run(5);
        Assert.True(ball.Position.Z > 2.1f, $"z {ball.Position.Z}");
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Impulse, 2f / 0.05f * 0.05f)]
    [InlineData(ForceMode.Acceleration, 2f * PhysicsScene.Step)]
    [InlineData(ForceMode.Force, 2f * PhysicsScene.Step / 0.05f)]
    public void Forces_in_the_four_modes_change_the_velocity_by_their_rule(ForceMode mode, float expectedChange)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var ball = scene.Ball(Vector3.Zero);
        scene.Run(1);
        var amount = mode == ForceMode.Impulse ? 2f * 0.05f : 2f;
        ball.AddForce(new Vector3(amount, 0, 0), mode);
        scene.Run(1);
        Assert.InRange(ball.Velocity.X, expectedChange * 0.99f, expectedChange * 1.01f);
    }
}
