using System.Numerics;
using Runtime.Physics;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class BorderBounceTests
{
    private const float BorderThickness = 0.1f;

    /// <summary>Shoots a ball at a 0.1-wide border (face at x = -0.05) and reports the worst outcome per step.</summary>
    private static (bool Tunneled, float NormalIn, float NormalOut, PhysicsSpy Spy) Shoot(float speed, float angleDegrees, float bounciness)
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var material = PhysicsScene.Material(0.2f, bounciness);
        scene.Box("Border", Vector3.Zero, new Vector3(BorderThickness, 0.3f, 6f), layer: 8, material);
        var direction = new Vector3(MathF.Cos(angleDegrees * MathF.PI / 180f), 0, MathF.Sin(angleDegrees * MathF.PI / 180f));
        // Start a distance that is not a whole number of steps away, so the hit falls anywhere inside a step.
        var ball = scene.Ball(-direction * (0.73f + speed * 0.0131f), material);
        var spy = ball.GameObject.AddComponent<PhysicsSpy>();
        scene.Run(1);
        ball.Velocity = direction * speed;
        var normalIn = direction.X * speed;
        var tunneled = false;
        for (var i = 0; i < 12 + (int)(1.5f / (speed * PhysicsScene.Step)); i++)
        {
            scene.Run(1);
            if (ball.Position.X > -BorderThickness / 2)
                tunneled = true;
        }
        return (tunneled || ball.Position.X > 0, normalIn, -ball.Velocity.X, spy);
    }

    // Guards the continuous sweep: Jitter2 finds contacts only once shapes overlap, so a 0.1 ball moving 0.6 per
    // step skips a 0.1 border; and Jitter2's own continuous mode slows the ball before the hit and kills the bounce.
    [Theory]
    [InlineData(1f, 0.9f, 1.01f)]
    [InlineData(0f, 0f, 0.1f)]
    public void A_ball_at_30_units_per_second_never_tunnels_a_thin_border_and_bounces_as_its_material_says(float bounciness, float minRatio, float maxRatio)
    {
        var random = new Random(12);
        for (var shot = 0; shot < 100; shot++)
        {
            var angle = (float)(random.NextDouble() * 120 - 60);
            var (tunneled, normalIn, normalOut, _) = Shoot(30f, angle, bounciness);
            Assert.False(tunneled, $"shot {shot} at {angle:0.0} degrees went through the border");
            Assert.InRange(normalOut / normalIn, minRatio, maxRatio);
        }
    }

    // Jitter2 treats impacts below 1 unit/s as fully inelastic; a putt that reaches a bouncy border slowly must still
    // bounce. Only below the world's bounce threshold is a contact dead.
    [Theory]
    [InlineData(0.4f, 0.9f, 1.01f)]
    [InlineData(0.9f, 0.9f, 1.01f)]
    [InlineData(3f, 0.9f, 1.01f)]
    public void A_slow_ball_bounces_off_a_bouncy_border_above_the_bounce_threshold(float speed, float minRatio, float maxRatio)
    {
        var (_, normalIn, normalOut, _) = Shoot(speed, 0f, 1f);
        Assert.InRange(normalOut / normalIn, minRatio, maxRatio);
    }

    [Fact]
    public void A_bounce_threshold_above_the_solver_s_own_keeps_faster_impacts_dead()
    {
        using var scene = new PhysicsScene();
        scene.World.BounceThreshold = 2f;
        scene.World.Gravity = Vector3.Zero;
        var material = PhysicsScene.Material(0f, 1f);
        scene.Box("Border", Vector3.Zero, new Vector3(BorderThickness, 0.3f, 6f), layer: 8, material);
        var ball = scene.Ball(new Vector3(-0.5f, 0f, 0f), material);
        scene.Run(1);
        ball.Velocity = new Vector3(1.5f, 0f, 0f);
        scene.Run(30);
        Assert.InRange(-ball.Velocity.X, 0f, 0.1f);
    }

    // The match sorts hits into sounds and shakes by this speed; read after the solve it would be the bounce speed
    // (0 for a dead border).
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(4f, 0.5f)]
    public void The_reported_contact_speed_of_a_border_hit_is_the_approach_speed(float speed, float bounciness)
    {
        var (_, normalIn, _, spy) = Shoot(speed, 20f, bounciness);
        var hit = Assert.Single(spy.Entered);
        Assert.Equal("Border", hit.Collider.Name);
        Assert.Equal(8, hit.GameObject.Layer);
        Assert.InRange(hit.NormalSpeed, normalIn * 0.97f, normalIn * 1.03f);
        // The normal faces the ball: the match's shake direction (its negation) points into the border.
        Assert.True(hit.GetContact(0).Normal.X < -0.9f, $"normal {hit.GetContact(0).Normal}");
        Assert.InRange(hit.GetContact(0).Point.X, -0.08f, -0.02f);
        // A bouncing ball leaves the border once; a dead one stays against it.
        Assert.Equal(bounciness > 0f ? 1 : 0, spy.Count("exit Border"));
    }
}
