using System.Numerics;
using Runtime.Physics;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class SlidingTests
{
    // Guards the triangle-edge filter and the per-contact friction: without the filter a ball crossing triangle
    // seams gets sideways and upward kicks; with the bodies' maximum instead of the materials' average it slows too fast.
    [Theory]
    [InlineData(17f)]
    [InlineData(45f)]
    [InlineData(-71f)]
    public void A_frozen_ball_slides_straight_over_a_mesh_floor_and_slows_by_friction_and_drag_only(float heading)
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 10, PhysicsScene.Material(0.3f));
        const float drag = 0.5f;
        var ball = scene.Ball(new Vector3(-2f, PhysicsScene.RestingHeight, -2f), PhysicsScene.Material(0.1f), drag);
        scene.Run(5);
        var direction = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0, MathF.Cos(heading * MathF.PI / 180f));
        const float speed = 6f;
        ball.Velocity = direction * speed;

        var expected = speed;
        var damping = Rigidbody.StepDamping(drag, PhysicsScene.Step);
        var worstVertical = 0f;
        for (var i = 0; i < 40; i++)
        {
            scene.Run(1);
            expected = Math.Max(0f, expected - 0.2f * 9.81f * PhysicsScene.Step) * (1f - damping);
            worstVertical = Math.Max(worstVertical, Math.Abs(ball.Velocity.Y));
            Assert.InRange(Math.Abs(Turn(PhysicsScene.HeadingDegrees(ball.Velocity), heading)), 0f, 0.5f);
        }
        Assert.InRange(ball.Velocity.Length(), expected * 0.97f, expected * 1.03f);
        Assert.True(worstVertical < 0.05f, $"vertical speed reached {worstVertical}");
        Assert.InRange(ball.Position.Y, PhysicsScene.BallRadius - 0.012f, PhysicsScene.BallRadius + 0.005f);
    }

    // A free sphere first slides, then rolls. Jitter2 clamps friction per tangent axis, which can turn a sliding
    // ball by a fraction of a degree; once rolling it must hold its heading, and seams must not kick it.
    [Theory]
    [InlineData(33f)]
    [InlineData(-120f)]
    public void A_free_sphere_rolls_straight_over_a_mesh_floor(float heading)
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 10, PhysicsScene.Material(0.5f));
        var ball = scene.Ball(new Vector3(-3f, PhysicsScene.RestingHeight, -4f), PhysicsScene.Material(0.5f), freezeRotation: false);
        scene.Run(5);
        ball.Velocity = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0, MathF.Cos(heading * MathF.PI / 180f)) * 4f;
        var worstVertical = 0f;
        for (var i = 0; i < 100; i++)
        {
            scene.Run(1);
            worstVertical = Math.Max(worstVertical, Math.Abs(ball.Velocity.Y));
            Assert.InRange(Math.Abs(Turn(PhysicsScene.HeadingDegrees(ball.Velocity), heading)), 0f, i < 15 ? 1f : 0.5f);
        }
        Assert.True(worstVertical < 0.05f, $"vertical speed reached {worstVertical}");
        // Rolling: it turns about a horizontal axis and keeps most of its speed (friction turned sliding into rolling).
        Assert.True(ball.AngularVelocity.Length() > 10f, $"angular speed {ball.AngularVelocity.Length()}");
        Assert.True(ball.Velocity.Length() > 2f, $"speed {ball.Velocity.Length()}");
    }

    private static float Turn(float a, float b)
    {
        var d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
