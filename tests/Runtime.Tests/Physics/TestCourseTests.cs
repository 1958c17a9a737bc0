/*
 * Loads the Levels/TestCourse template from the repository's own content into an engine and checks
 * it by raycast, by component lookup and by letting balls slide, drop and fall on it. xUnit builds
 * a new instance for each test, so the constructor gives each its own engine and course, and
 * Dispose ends that engine. Ball makes a body with a PhysicsSpy that records its collisions and
 * triggers. The tests place balls, step frames of 0.02 s by hand and then read positions and the
 * spy.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Physics;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

/// <summary>The course kit and the test course of the repository's content folder, with a ball of the course's size.</summary>
[Collection("Engine")]
public sealed class TestCourseTests : IDisposable
{
    private const float Radius = 0.15f;
    /// <summary>
    /// Climbs four folders above the fixtures' content root and enters content there, so moving
    /// either folder breaks the tests here.
    /// </summary>
    private static readonly string RepositoryContent = Path.GetFullPath(Path.Combine(Fixtures.Fixture.ContentRoot, "..", "..", "..", "..", "content"));

    private readonly Engine engine = new(new EngineOptions
    {
        ContentRoot = RepositoryContent,
        PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-tests", "unused-" + Guid.NewGuid().ToString("N")),
    });

    private readonly List<string> errors;
    private readonly GameObject course;

    public TestCourseTests()
    {
        // Taken before the load, because the first test reads this list for what loading the
        // course reported.
        errors = Content.TestEngines.Errors(engine);
        var template = engine.Resources.Load<Template>("Levels/TestCourse");
        Assert.NotNull(template);
        course = template.Instantiate();
        engine.Frame(0.02f);
    }

    public void Dispose() => engine.Dispose();

    private Rigidbody Ball(Vector3 position, out PhysicsSpy spy)
    {
        var go = new GameObject("Ball") { Layer = 3 };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = Radius;
        // A slick ball, so a gentle putt carries across several pieces.
        sphere.Material = new PhysicsMaterial("ball") { dynamicFriction = 0.02f, staticFriction = 0.02f, frictionCombine = PhysicsMaterialCombine.Minimum };
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        spy = go.AddComponent<PhysicsSpy>();
        return rb;
    }

    [Fact]
    public void The_test_course_loads_without_errors_with_ground_under_every_spawn_and_borders_on_layer_8()
    {
        // This engine knows only the runtime's types: the game's level, hole and magnet components stay placeholders
        // here (tests/Game.Tests loads them for real).
        Assert.DoesNotContain(errors, e => !e.Contains("'Game.Match.", StringComparison.Ordinal));
        var spawns = course.Transform.Find("Spawns")!;
        Assert.Equal(6, spawns.ChildCount);
        var level = engine.Layers.NameToLayer("Level");
        foreach (var spawn in spawns.Children)
        {
            Assert.True(engine.Physics.Raycast(spawn.Position, -Vector3.UnitY, out var hit, 1f), $"nothing under {spawn.Name}");
            Assert.True(level == hit.Collider!.GameObject.Layer, $"{spawn.Name} stands on {hit.Collider.GameObject.Name} ({hit.Collider.GameObject.Layer}) at {hit.Point}");
            // A spawn marks the centre of a resting ball: the ground lies one radius, 0.15, below
            // it, compared to three decimals.
            Assert.Equal(Radius, hit.Distance, 3);
        }
        var borders = course.GetComponentsInChildren<BoxCollider>().Where(b => b.GameObject.Layer == 8).ToList();
        Assert.True(borders.Count >= 16, $"{borders.Count} borders");
        Assert.All(borders, b => Assert.Equal("Border", b.GameObject.Tag));
        Assert.Equal(2, course.GetComponentsInChildren<Rigidbody>().Count(r => r.IsKinematic));
    }

    [Fact]
    public void A_putt_from_the_start_crosses_the_tile_seams_smoothly_and_climbs_the_bump()
    {
        // The lowest point starts at y -0.004, slightly into ground at height 0, so the ball does
        // not begin with a drop that would count as vertical speed.
        var ball = Ball(new Vector3(-0.6f, Radius - 0.004f, -1f), out _);
        engine.Frame(0.02f);
        ball.Velocity = new Vector3(0f, 0f, 3f);
        var worstVertical = 0f;
        var highest = 0f;
        // Stops at z 3.3, ahead of the bump, so that the climb does not count as a seam kick. The
        // 4.3 units take about 72 frames at 3 units/s, which leaves room within 100 for friction.
        for (var i = 0; i < 100 && ball.Position.Z < 3.3f; i++)
        {
            engine.Frame(0.02f);
            worstVertical = Math.Max(worstVertical, Math.Abs(ball.Velocity.Y));
        }
        Assert.True(ball.Position.Z >= 3.3f, $"the ball stopped at z {ball.Position.Z}");
        Assert.True(worstVertical < 0.05f, $"a seam kicked the ball up at {worstVertical} units/s");
        for (var i = 0; i < 40; i++)
        {
            engine.Frame(0.02f);
            highest = Math.Max(highest, ball.Position.Y);
        }
        Assert.True(highest > Radius + 0.1f, $"the ball did not climb the bump ({highest})");
        Assert.True(ball.Position.Z > 4.4f, $"the ball did not pass the bump ({ball.Position.Z})");
    }

    [Fact]
    public void A_ball_dropped_over_the_cup_falls_in_through_the_magnet_into_the_hole_trigger()
    {
        var cup = course.Transform.Find("Cup")!;
        var ball = Ball(cup.Position + new Vector3(0f, 0.5f, 0f), out var spy);
        engine.RunFrames(60, 0.02f);
        Assert.Equal(1, spy.Count("trigger-enter HoleMagnet"));
        Assert.Equal(1, spy.Count("trigger-enter Trigger"));
        // No exit means the ball is still in the hole at the end and did not fall through or
        // bounce out.
        Assert.Equal(0, spy.Count("trigger-exit Trigger"));
        Assert.InRange(ball.Position.Y, cup.Position.Y - 0.35f, cup.Position.Y - 0.1f);
    }

    [Fact]
    public void Water_and_the_catch_floor_are_solid_reset_surfaces_on_their_layers()
    {
        var water = course.Transform.Find("Water")!;
        var wet = Ball(water.Position + new Vector3(0f, 0.3f, 0f), out var wetSpy);
        // Far off to the side, so it misses the course and falls about 4 units to the catch floor,
        // in roughly 0.9 s of the 3 s run.
        var lost = Ball(new Vector3(30f, 1f, 30f), out var lostSpy);
        engine.RunFrames(150, 0.02f);
        var hitWater = Assert.Single(wetSpy.Entered);
        Assert.True(hitWater.GameObject.Layer == 4, $"hit {hitWater.GameObject.Name} at {hitWater.GetContact(0).Point}, ball at {wet.Position}");
        Assert.Equal(engine.Layers.NameToLayer("Water"), hitWater.GameObject.Layer);
        Assert.True(wet.Position.Y > water.Position.Y - 0.1f, "water is solid");
        var hitFloor = Assert.Single(lostSpy.Entered);
        Assert.Equal(0, hitFloor.GameObject.Layer);
        // The range is for the ball's centre, one radius above a floor top between -3.1 and -2.8.
        Assert.InRange(lost.Position.Y, -3.1f + Radius, -2.8f + Radius);
    }
}
