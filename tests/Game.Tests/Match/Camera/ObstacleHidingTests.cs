/*
 * Calls ObstacleHiding directly, without a match. Wall puts a thin box on the z axis, and Test
 * steps the engine by one frame and runs one check from the camera to the ball. The ObstacleHiding
 * instance remembers what it has hidden, so a test that follows a wall over several checks must
 * hand the same instance back to Test.
 */
using System.Numerics;
using Game.Match;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;
using Tests.Support;

namespace Game.Tests.Match.Camera;

/// <summary>The see-through test between a camera at the origin and a ball 10 units ahead on +z.</summary>
[Collection("Engine")]
public sealed class ObstacleHidingTests : IDisposable
{
    private static readonly Vector3 CameraAt = Vector3.Zero;
    private static readonly Vector3 BallAt = new(0f, 0f, 10f);
    private readonly BoundEngine bound = new();
    private readonly Material hidden = new() { Name = "SeeThrough" };

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// The box is 4 wide and 0.2 deep, so a wall at z reaches from z - 0.1 to z + 0.1.
    /// </summary>
    private GameObject Wall(float z, string tag = ObstacleHiding.HideTag, string layer = "Level", int materials = 1)
    {
        var wall = new GameObject("Wall " + z) { Tag = tag, Layer = bound.Engine.Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(0f, 0f, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        wall.AddComponent<MeshRenderer>().SharedMaterials = Enumerable.Range(0, materials).Select(i => new Material { Name = "M" + i }).ToArray();
        return wall;
    }

    /// <summary>
    /// Without an argument it starts with a fresh instance that has hidden nothing. The frame runs
    /// before the check so that a wall just made, moved or destroyed is taken in by the engine
    /// first.
    /// </summary>
    private ObstacleHiding Test(ObstacleHiding? hiding = null)
    {
        hiding ??= new ObstacleHiding(bound.Engine);
        bound.Engine.Frame(1f / 60f);
        hiding.Test(bound.Engine, CameraAt, BallAt, hidden);
        return hiding;
    }

    [Theory]
    [InlineData(ObstacleHiding.HideTag, "Level", true)]
    [InlineData(ObstacleHiding.HideTag, "Default", true)]
    [InlineData(ObstacleHiding.HideTag, "Border", false)]
    [InlineData("Untagged", "Level", false)]
    public void Only_tagged_objects_on_default_or_level_turn_see_through(string tag, string layer, bool hiddenExpected)
    {
        Wall(5f, tag, layer);
        Assert.Equal(hiddenExpected, Test().TransparentObjects.Count == 1);
    }

    /// <summary>
    /// With 0.1 of half depth, -1.9 reaches back just to -2 and -2.5 ends at -2.4, out of range.
    /// The wall at 11.9 lies behind the ball at 10 but within 12 of the camera, so it would be
    /// found if the two extra units were added at the ball's end.
    /// </summary>
    [Theory]
    [InlineData(-1.9f, true)]
    [InlineData(9.5f, true)]
    [InlineData(-2.5f, false)]
    [InlineData(11.9f, false)]
    public void Objects_up_to_two_units_behind_the_camera_are_found_and_none_behind_the_ball(float z, bool found)
    {
        Wall(z);
        Assert.Equal(found, Test().TransparentObjects.Count == 1);
    }

    [Fact]
    public void Every_material_slot_is_swapped_and_all_come_back_once_nothing_blocks()
    {
        var wall = Wall(5f, materials: 3);
        var before = wall.GetComponent<MeshRenderer>()!.SharedMaterials;
        var hiding = Test();
        Assert.All(wall.GetComponent<MeshRenderer>()!.SharedMaterials, m => Assert.Same(hidden, m));
        // A second check while the wall still blocks must not list it twice, nor take the
        // see-through material for the wall's own; the comparison at the end would show the
        // latter.
        Test(hiding);
        Assert.Single(hiding.TransparentObjects);

        // At x = 10 the box covers 8 to 12, far from the line at x = 0.
        wall.Transform.Position = new Vector3(10f, 0f, 5f);
        Test(hiding);
        Assert.Empty(hiding.TransparentObjects);
        Assert.Equal(before, wall.GetComponent<MeshRenderer>()!.SharedMaterials);
    }

    [Fact]
    public void A_destroyed_hidden_object_is_dropped_without_a_restore()
    {
        var wall = Wall(5f);
        var hiding = Test();
        GameObject.Destroy(wall);
        // The same instance still remembers the wall, whose renderer is gone by now, and has to
        // forget it without failing.
        Test(hiding);
        Assert.Empty(hiding.TransparentObjects);
    }
}
