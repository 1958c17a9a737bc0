/*
 * Checks that AiZoneNode.Initialize moves a node's centre and available positions into the world
 * by the level root's transform, in place, while a copy made beforehand keeps the untransformed
 * points.
 */
using System.Numerics;
using Game.Match.AI;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

[Collection("Engine")]
public sealed class AiZoneNodeTests
{
    [Fact]
    public void Initialize_under_a_placed_level_gives_the_template_points_transformed_by_its_root()
    {
        using var rig = new CourseRig();
        var root = new GameObject("Level");
        root.Transform.Position = new Vector3(3f, 0.5f, -7f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathF.PI / 180f);
        root.Transform.LocalScale = new Vector3(1.25f);
        var node = new AiZoneNode { centerPosition = new Vector3(1, 0, 2), availablePositions = [new(0, 0, 4), new(-1, 0.2f, 3)] };
        // Copied before Initialize overwrites the node, to serve as the input for the expected
        // values.
        var template = new AiZoneNode(node);

        node.Initialize(root.Transform);

        // System.Numerics multiplies row vectors from the left, so the product reads in order of
        // application: scale, then rotation, then translation.
        var m = Matrix4x4.CreateScale(1.25f) * Matrix4x4.CreateFromQuaternion(root.Transform.Rotation) * Matrix4x4.CreateTranslation(root.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Transform(template.centerPosition, m), node.centerPosition) < 1e-4f);
        Assert.Equal(2, node.availablePositions.Count);
        for (var i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(Vector3.Transform(template.availablePositions[i], m), node.availablePositions[i]) < 1e-4f);
        // The copy must own its list; a shared one would have been transformed along with the
        // node's.
        Assert.Equal(new Vector3(0, 0, 4), template.availablePositions[0]);
    }
}
