using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class StepTests
{
    // The slow-motion and pause of the match go through the time scale; the world must follow it.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_world_steps_in_the_fixed_step_scaled_by_the_time_scale(float timeScale, float expectedDistance)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var ball = scene.Ball(Vector3.Zero);
        scene.Run(1);
        ball.Velocity = Vector3.UnitX;
        scene.Engine.Time.TimeScale = timeScale;
        var steps = scene.World.StepCount;
        // One second of frames of 0.02 s.
        for (var i = 0; i < 50; i++)
            scene.Engine.Frame(0.02f);
        Assert.Equal(0.02f, scene.World.StepSeconds, 5);
        Assert.Equal((int)MathF.Round(50 * timeScale), scene.World.StepCount - steps);
        Assert.InRange(ball.Position.X, expectedDistance - 0.021f, expectedDistance + 0.021f);
    }

    // A scene with no body and no collider (a menu) does not pay for the solver's step; one collider brings it back.
    [Fact]
    public void The_solver_steps_only_while_the_world_holds_a_body_or_a_collider()
    {
        using var scene = new PhysicsScene();
        var solved = 0;
        scene.World.Jitter.PreStep += _ => solved++;
        scene.Run(5);
        Assert.Equal(0, solved);
        Assert.Equal(5, scene.World.StepCount);

        var floor = scene.MeshFloor(2f, 1);
        scene.Run(5);
        Assert.Equal(5, solved);

        // A body alone counts too; once destroyed (at the end of its frame) the world is empty again.
        GameObject.Destroy(floor.GameObject);
        var ball = scene.Ball(Vector3.UnitY);
        scene.Run(5);
        Assert.Equal(10, solved);
        GameObject.Destroy(ball.GameObject);
        scene.Run(1);
        var afterBall = solved;
        scene.Run(5);
        Assert.Equal(afterBall, solved);
    }
}
