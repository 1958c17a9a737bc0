/*
 * Checks the aim view's geometry helpers with numbers worked out by hand. Line length, sway and
 * fade are plain calculations, while the trajectory tests cast rays in a real engine with box
 * colliders as walls. AimGeometry.Trajectory fills the shared points list, which AssertPoints then
 * compares with the expected corners.
 */
using System.Numerics;
using Game.Match;
using Runtime;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Tests.Match.Shot;

/// <summary>The aim view's line lengths, sway, fade and the trajectory bouncing off the borders.</summary>
[Collection("Engine")]
public sealed class AimGeometryTests : IDisposable
{
    /// <summary>
    /// All bits set, so no layer is filtered out of the ray casts.
    /// </summary>
    private const int Mask = ~0;
    private readonly Engine engine = new(new EngineOptions());
    private readonly List<Vector3> points = [];

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(0.3f, 15f, 0.15f)]
    [InlineData(0.65f, 17.5f, 0.3f)]
    [InlineData(1f, 20f, 0.45f)]
    public void At_the_minimum_power_the_lines_are_at_their_shortest_and_grow_to_full_power(float power, float trajectory, float powerLine)
    {
        // The shortest trajectory is 20 * 0.75 = 15, reached at power 0.3. Power 0.65 lies halfway
        // between 0.3 and 1, hence the midpoints 17.5 and 0.3.
        var (t, p) = AimGeometry.Lengths(power, trajectoryMaxDistance: 20f, trajectoryMinPercentage: 0.75f, powerLineMinDistance: 0.15f, powerLineMaxDistance: 0.45f);

        Assert.Equal(trajectory, t, 4);
        Assert.Equal(powerLine, p, 4);
    }

    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void A_sway_of_minus_one_or_plus_one_turns_the_power_line_a_quarter_turn_to_either_side(float sightArrowFactor, float x)
    {
        // Maps the sway from -1..1 to 0..1, so a centred arrow gives 0.5 and no turn.
        var angle = AimGeometry.StabilityRotation((sightArrowFactor + 1f) * 0.5f, maxAngle: 90f);

        var turned = AimGeometry.Turned(Vector3.UnitZ, angle);

        Assert.Equal(x, turned.X, 4);
        // Holds for the three cases used: a quarter turn moves the whole unit length from Z to X.
        // It is not a formula for angles in between.
        Assert.Equal(1f - MathF.Abs(x), turned.Z, 4);
    }

    [Fact]
    public void The_arrow_fades_out_in_a_fifth_of_a_second_at_the_default_speed()
    {
        var alpha = 1f;
        // A step is 5 / 60, about 0.083, so 11 frames leave a little and the 12th, at 0.2 s, lands
        // on exactly 0.
        for (var frame = 1; frame <= 11; frame++)
            alpha = AimGeometry.FadeStep(alpha, 0f, speed: 5f, dt: 1f / 60f);
        Assert.True(alpha > 0f);
        Assert.Equal(0f, AimGeometry.FadeStep(alpha, 0f, 5f, 1f / 60f));
    }

    [Fact]
    public void The_trajectory_bounces_off_borders_with_mirrored_directions_up_to_its_bounces()
    {
        // Walls centred at 2.1 and 0.2 thick have their inner faces at x = -2 and 2, where the
        // line must turn.
        Wall("Left", -2.1f, "Border");
        Wall("Right", 2.1f, "Border");
        engine.Frame(0.02f);
        var start = new Vector3(0, 0.1f, 0);
        var d = Vector3.Normalize(new Vector3(1, 0, 1));

        // The rays run from the second point, at height 0; start is merely the first point drawn.
        // The path to the third wall hit is 10 * sqrt(2), about 14.1, so the bounce limit ends it
        // before the length of 20 does.
        AimGeometry.Trajectory(engine.Physics, start, Vector3.Zero, d, 20f, maxBounces: 3, Mask, "Border", points);

        AssertPoints([start, new(2, 0, 2), new(-2, 0, 6), new(2, 0, 10)]);

        // Out of length between the walls: the line ends in open space at the remaining length from where the next
        // ray started, just past the bounce point.
        AimGeometry.Trajectory(engine.Physics, start, Vector3.Zero, d, 5f, 3, Mask, "Border", points);
        // The first leg uses 2 * sqrt(2), about 2.83, of the 5 units and leaves about 2.17.
        var rest = 5f - 2f * MathF.Sqrt(2f);
        AssertPoints([start, new(2, 0, 2), new Vector3(2, 0, 2) + Vector3.Normalize(new Vector3(-1, 0, 1)) * (rest + AimGeometry.BounceNudge)]);
    }

    [Fact]
    public void The_trajectory_stops_at_the_first_other_collider_and_with_no_bounces_runs_straight_through_walls()
    {
        Wall("Right", 2.1f, "Border");
        var block = new GameObject("Block").AddComponent<BoxCollider>();
        // The block is 1 deep and centred at z = 3.5, so its near face is at 3, where the line
        // stops although bounces remain.
        block.Transform.Position = new Vector3(0, 0, 3.5f);
        block.Size = new Vector3(2, 1, 1);
        engine.Frame(0.02f);

        AimGeometry.Trajectory(engine.Physics, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 20f, 3, Mask, "Border", points);
        AssertPoints([Vector3.Zero, new(0, 0, 3)]);

        // With zero bounces the border at x = 2 is ignored and the line runs its full 6 units.
        AimGeometry.Trajectory(engine.Physics, Vector3.Zero, Vector3.Zero, Vector3.UnitX, 6f, 0, Mask, "Border", points);
        AssertPoints([Vector3.Zero, new(6, 0, 0)]);

        // A negative bounce count draws no segment, leaving just the start point.
        AimGeometry.Trajectory(engine.Physics, Vector3.Zero, Vector3.Zero, Vector3.UnitX, 6f, -1, Mask, "Border", points);
        AssertPoints([Vector3.Zero]);
    }

    private void Wall(string name, float x, string tag)
    {
        var wall = new GameObject(name) { Tag = tag, Layer = 8 }.AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(x, 0, 0);
        // The length of 60 reaches z = 30 either way, well past the farthest expected bounce at z
        // = 10.
        wall.Size = new Vector3(0.2f, 1, 60);
    }

    private void AssertPoints(Vector3[] expected)
    {
        // The count is checked first, which also catches points left in the reused list by an
        // earlier call.
        Assert.Equal(expected.Length, points.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-3f, $"point {i}: expected {expected[i]}, got {points[i]}");
    }
}
