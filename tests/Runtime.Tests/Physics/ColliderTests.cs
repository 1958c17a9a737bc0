/*
 * Checks that colliders agree with the scene objects that carry them: their scale, position,
 * parent body and active state. Each test builds its own PhysicsScene, changes a transform or
 * component, and then asks the world through ray casts, or a ball left to fall, where the shape
 * now is. Where a change is picked up by the simulation, fixed steps run between the change and
 * the question. The last test reads the debug drawing of the world instead.
 */
using System.Numerics;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel. Game objects here are
/// created without being told which engine they belong to, so keep new engine tests in this
/// collection.
/// </summary>
[Collection("Engine")]
public sealed class ColliderTests
{
    [Fact]
    public void A_mesh_collider_takes_its_triangles_from_a_mesh_and_follows_its_object_scale()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Ground") { Layer = 9 };
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        go.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(4f, 4f, 8);
        // 4 x 4 scaled by 2: the plane reaches x = 3.9 but not 4.1.
        Assert.True(scene.World.Raycast(new Vector3(3.9f, 3f, 0f), -Vector3.UnitY, out var hit));
        // The ray starts at y = 3 and the object stands at y = 1, so a distance of 2 shows that
        // the position is applied along with the scale.
        Assert.Equal(2f, hit.Distance, 3);
        Assert.False(scene.World.Raycast(new Vector3(4.1f, 3f, 0f), -Vector3.UnitY, out _));

        // Falling the 0.45 to the surface takes about 0.3 s of the 1.2 s simulated, so the ball
        // has settled by the check. The range of 1.041 to 1.05 allows it to sink slightly.
        var ball = scene.Ball(new Vector3(1f, 1.5f, 1f));
        scene.Run(60);
        Assert.InRange(ball.Position.Y, 1f + PhysicsScene.RestingHeight - 0.005f, 1f + PhysicsScene.BallRadius);
    }

    // Static colliders follow their transforms before each step; a scale change rebuilds the shape.
    [Fact]
    public void A_moved_or_rescaled_static_collider_is_where_its_transform_says_after_the_next_step()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Box", Vector3.Zero, Vector3.One);
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var before));
        Assert.Equal(4.5f, before.Distance, 3);
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        // The final distance needs both changes: centre 1 plus half of height 3 puts the top at
        // 2.5. The move alone or the scale alone would put it at 1.5 and give 3.5.
        box.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        scene.Run(1);
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var after));
        Assert.Equal(2.5f, after.Distance, 3);
    }

    // A collider belongs to the nearest body above it; without one (or once the body is gone) it is static.
    [Fact]
    public void A_child_collider_moves_with_the_body_of_its_parent_and_stays_behind_when_the_body_is_removed()
    {
        using var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var root = new GameObject("Cart");
        var child = new GameObject("Bumper");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // The collider exists before the body does, so the attachment must be found from a body
        // added later, higher up.
        var sphere = child.AddComponent<SphereCollider>();
        var body = root.AddComponent<Rigidbody>();
        scene.Run(1);
        Assert.Same(body, sphere.AttachedRigidbody);
        body.Velocity = new Vector3(1f, 0f, 0f);
        // 50 steps of 0.02 s at 1 unit/s carry the child to x = 1, where the next ray looks for
        // it.
        scene.Run(50);
        Assert.Equal(1f, child.Transform.Position.X, 1);
        Assert.True(scene.World.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);

        GameObject.Destroy(body);
        scene.Run(2);
        Assert.Null(sphere.AttachedRigidbody);
        Assert.True(scene.World.Raycast(new Vector3(child.Transform.Position.X, 5f, 1f), -Vector3.UnitY, out hit));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void Hiding_a_ball_takes_it_out_of_the_world_and_showing_it_puts_it_back()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(10f, 4);
        var ball = scene.Ball(new Vector3(0f, PhysicsScene.RestingHeight, 0f));
        scene.Run(2);
        ball.GameObject.SetActive(false);
        // The mask admits only layer 3, so the floor on layer 9 cannot answer for the ball. No
        // step runs after either SetActive call: the queries must see the change at once.
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 2f, 1 << 3));
        ball.GameObject.SetActive(true);
        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out hit, 2f, 1 << 3));
        Assert.Same(ball.GameObject, hit.Collider!.GameObject);
    }

    [Fact]
    public void The_debug_lines_outline_colliders_and_triggers_and_show_contact_normals()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        scene.Box("Zone", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);
        scene.Ball(new Vector3(0f, PhysicsScene.RestingHeight, 0f));
        scene.Run(5);
        var lines = new List<(Vector3 From, Vector3 To, PhysicsDebugLine Kind)>();
        scene.World.DrawDebug((a, b, kind) => lines.Add((a, b, kind)));
        // The zone spans y = 0.5 to 1.5, clear of the ball below it, so it adds trigger lines but
        // no contact.
        Assert.Contains(lines, l => l.Kind == PhysicsDebugLine.Trigger && l.From.Y >= 0.49f);
        // Only the ground, which reaches x = 2 on either side, has outline points this far out.
        Assert.Contains(lines, l => l.Kind == PhysicsDebugLine.Collider && Math.Abs(l.From.X) > 1.9f);
        var contact = Assert.Single(lines, l => l.Kind == PhysicsDebugLine.Contact);
        Assert.True(contact.To.Y > contact.From.Y, "the ground's contact normal points up at the ball");
    }
}
