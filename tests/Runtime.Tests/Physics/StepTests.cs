using System.Numerics;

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
}
