/*
 * Checks that the simulation is repeatable: the same seed must give the same result to the last
 * bit. RunCourse builds a course whose random numbers come from the engine's seeded generator,
 * runs it for 250 steps and returns the final ball positions, which the test compares between
 * runs.
 */
using System.Numerics;
using Runtime.Physics;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class DeterminismTests
{
    /// <summary>Six balls shot at random from a seeded engine across a bordered mesh course with a sliding block.</summary>
    private static Vector3[] RunCourse(int seed)
    {
        using var scene = new PhysicsScene(seed);
        // Positions are drawn first and pushes second from this one generator, so adding or
        // reordering a draw changes every later value.
        var random = scene.Engine.Random;
        var grass = PhysicsScene.Material(0.4f);
        var rubber = PhysicsScene.Material(0.2f, 0.7f);
        scene.MeshFloor(8f, 10, grass);
        scene.Box("North", new Vector3(0f, 0.15f, 4f), new Vector3(8f, 0.3f, 0.1f), 8, rubber);
        scene.Box("South", new Vector3(0f, 0.15f, -4f), new Vector3(8f, 0.3f, 0.1f), 8, rubber);
        scene.Box("East", new Vector3(4f, 0.15f, 0f), new Vector3(0.1f, 0.3f, 8f), 8, rubber);
        scene.Box("West", new Vector3(-4f, 0.15f, 0f), new Vector3(0.1f, 0.3f, 8f), 8, rubber);
        var block = scene.Box("Block", new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 0.3f));
        var mover = block.GameObject.AddComponent<Rigidbody>();
        mover.IsKinematic = true;
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
            balls.Add(scene.Ball(new Vector3(random.Range(-3f, 3f), PhysicsScene.RestingHeight, random.Range(-3f, 3f)), grass, 0.3f, name: "Ball" + i));
        scene.Run(1);
        foreach (var ball in balls)
            ball.AddForce(new Vector3(random.Range(-12f, 12f), 0f, random.Range(-12f, 12f)), ForceMode.VelocityChange);
        var t = 0f;
        scene.Run(250, () =>
        {
            // Time is summed from the fixed step, not read from a clock, so the block takes the
            // same path in each run. It swings between x = -2.5 and 2.5, inside the borders.
            t += PhysicsScene.Step;
            block.Transform.Position = new Vector3(2.5f * MathF.Sin(t * 2f), 0.1f, 0f);
        });
        return balls.Select(b => b.Position).ToArray();
    }

    [Fact]
    public void Two_worlds_built_from_the_same_seeded_scene_end_with_identical_positions()
    {
        var first = RunCourse(7);
        var second = RunCourse(7);
        // The vectors are compared exactly, with no tolerance.
        Assert.Equal(first, second);
        // The scene is busy enough to be worth comparing: a different seed ends elsewhere.
        Assert.NotEqual(first, RunCourse(8));
    }
}
