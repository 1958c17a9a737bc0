/*
 * Checks that switching collisions off for a pair of layers takes effect on balls that are apart
 * and on balls already touching, and that it can be undone. The balls are on layer 3, so the tests
 * switch that layer against itself. Gravity is off and there is no floor, so only contact between
 * the balls can alter their paths.
 */
using System.Numerics;
using Runtime.Physics;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class LayerMatrixTests
{
    /// <summary>
    /// Sends two balls at each other from 1 unit apart, closing at 4 units/s. They would touch
    /// after about 0.23 s of the 0.5 s run; unhindered, they swap sides and end 1 unit apart. The
    /// caller must set gravity and the layer rule first.
    /// </summary>
    private static (Rigidbody Left, Rigidbody Right, PhysicsSpy Spy) Approach(PhysicsScene scene)
    {
        var left = scene.Ball(new Vector3(-0.5f, 0f, 0f), name: "Left");
        var right = scene.Ball(new Vector3(0.5f, 0f, 0f), name: "Right");
        var spy = left.GameObject.AddComponent<PhysicsSpy>();
        scene.Run(1);
        left.Velocity = new Vector3(2f, 0f, 0f);
        right.Velocity = new Vector3(-2f, 0f, 0f);
        scene.Run(25);
        return (left, right, spy);
    }

    // The ball-collision setting of the match switches layer 3 against itself.
    [Fact]
    public void Balls_on_an_ignored_layer_pair_pass_through_each_other_and_collide_again_when_it_is_restored()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        scene.World.IgnoreLayerCollision(3, 3);
        Assert.True(scene.World.GetIgnoreLayerCollision(3, 3));
        var (left, right, spy) = Approach(scene);
        Assert.True(left.Position.X > right.Position.X, "the balls should have passed each other");
        Assert.Empty(spy.Log);

        scene.World.IgnoreLayerCollision(3, 3, false);
        left.Position = new Vector3(-0.5f, 0f, 1f);
        right.Position = new Vector3(0.5f, 0f, 1f);
        left.Velocity = new Vector3(2f, 0f, 0f);
        right.Velocity = new Vector3(-2f, 0f, 0f);
        scene.Run(25);
        Assert.True(left.Position.X < right.Position.X, "the balls should have bounced apart");
        // The log was empty after the first pass, so this one entry comes from the second
        // approach.
        Assert.Equal(1, spy.Count("enter Right"));
    }

    [Fact]
    public void Ignoring_a_pair_while_the_balls_overlap_lets_them_through()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        // The centres are 0.06 apart and the radii add up to 0.1, so the two steps below run with
        // the balls overlapping before the pair is ignored.
        var left = scene.Ball(new Vector3(-0.03f, 0f, 0f), name: "Left");
        var right = scene.Ball(new Vector3(0.03f, 0f, 0f), name: "Right");
        scene.Run(2);
        scene.World.IgnoreLayerCollision(3, 3);
        left.Velocity = new Vector3(1f, 0f, 0f);
        right.Velocity = new Vector3(-1f, 0f, 0f);
        scene.Run(10);
        Assert.True(left.Position.X > right.Position.X + 0.2f, $"left {left.Position.X}, right {right.Position.X}");
    }
}
