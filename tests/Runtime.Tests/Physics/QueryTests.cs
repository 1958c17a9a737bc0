/*
 * Checks the world's queries: ray casts, sphere casts and overlap tests, with their layer masks,
 * trigger rules, lengths and result order. Most tests query the row of three boxes that Row
 * builds, and one uses a mesh floor. No simulation step is run, so the queries must find colliders
 * as soon as they have been created.
 */
using System.Numerics;
using Runtime.Physics;

namespace Runtime.Tests.Physics;

[Collection("Engine")]
public sealed class QueryTests
{
    /// <summary>Boxes along +x: Near (x 2, layer 0), a trigger (x 3.5, layer 4), Far (x 5, layer 8). Each is 1 wide.</summary>
    private static PhysicsScene Row(out BoxCollider near, out BoxCollider trigger, out BoxCollider far)
    {
        // The boxes cover x = 1.5 to 2.5, 3 to 4 and 4.5 to 5.5, from which the expected distances
        // follow. The caller owns the scene and disposes it.
        var scene = new PhysicsScene();
        near = scene.Box("Near", new Vector3(2f, 0f, 0f), Vector3.One);
        trigger = scene.Box("Trigger", new Vector3(3.5f, 0f, 0f), Vector3.One, layer: 4, trigger: true);
        far = scene.Box("Far", new Vector3(5f, 0f, 0f), Vector3.One, layer: 8);
        return scene;
    }

    /// <summary>
    /// A ray that starts inside a box does not report that box: from x = 2, inside Near, the first
    /// hit is the trigger's face at 3 or, with triggers ignored, Far's at 4.5. From x = 5, inside
    /// Far, nothing is left to hit. The mask ~1 clears the bit of layer 0 and so hides Near.
    /// </summary>
    [Theory]
    // origin x, layer mask, triggers, expected name, expected distance
    [InlineData(0f, -1, QueryTriggerInteraction.UseGlobal, "Near", 1.5f)]
    [InlineData(2f, -1, QueryTriggerInteraction.Ignore, "Far", 2.5f)]
    [InlineData(2f, -1, QueryTriggerInteraction.Collide, "Trigger", 1f)]
    [InlineData(2f, -1, QueryTriggerInteraction.UseGlobal, "Trigger", 1f)]
    [InlineData(0f, 1 << 8, QueryTriggerInteraction.UseGlobal, "Far", 4.5f)]
    [InlineData(0f, ~1, QueryTriggerInteraction.Ignore, "Far", 4.5f)]
    [InlineData(5f, -1, QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void A_ray_cast_returns_the_nearest_hit_it_may_see(float originX, int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var scene = Row(out _, out _, out _);
        var found = scene.World.Raycast(new Vector3(originX, 0f, 0f), Vector3.UnitX, out var hit, 100f, mask, triggers);
        Assert.Equal(expected is not null, found);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(originX + distance, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Ray_casts_honour_their_length_and_the_global_trigger_switch()
    {
        using var scene = Row(out _, out _, out _);
        // Near's face is at 1.5, between the two lengths tried.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f));
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 1.6f));
        // UseGlobal follows this switch, so the trigger at x = 3 is now passed over without a
        // change to the call.
        scene.World.QueriesHitTriggers = false;
        Assert.True(scene.World.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal("Far", hit.Collider!.Name);
        // A zero direction gives no hit and does not throw.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Ray_cast_all_reports_each_collider_once_nearest_first_and_a_buffer_keeps_the_nearest()
    {
        using var scene = Row(out _, out _, out _);
        var floor = scene.MeshFloor(20f, 10);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The ray falls 2 for every 3 along x. It enters Near at (1.5, 0.33) and meets the floor
        // at x = 2.75, before the trigger begins at 3; from there on it is below the other boxes.
        var all = scene.World.RaycastAll(new Vector3(-1f, 2f, 0f), Vector3.Normalize(new Vector3(1.5f, -1f, 0f)), 20f);
        Assert.Equal(["Near", "Floor"], all.Select(h => h.Collider!.Name));
        Assert.True(all[0].Distance < all[1].Distance);

        var along = scene.World.RaycastAll(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(["Near", "Trigger", "Far"], along.Select(h => h.Collider!.Name));
        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray, but the return value counts the entries written, so it
        // never exceeds the buffer's length.
        Assert.Equal(2, scene.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer));
        Assert.Equal(["Near", "Trigger"], buffer.Select(h => h.Collider!.Name));
        Assert.Equal(1, scene.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, new RaycastHit[1]));

        // Into a list the caller keeps: the same hits, and, as with a buffer, nothing allocated once warm.
        var list = new List<RaycastHit> { default };
        // The list starts with a leftover entry, and the check for exactly three names shows that
        // the call clears it first.
        scene.World.RaycastAll(Vector3.Zero, Vector3.UnitX, list);
        Assert.Equal(["Near", "Trigger", "Far"], list.Select(h => h.Collider!.Name));
        // Both calls measured here have already run once, so buffers that grow on first use are
        // not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.World.RaycastAll(Vector3.Zero, Vector3.UnitX, list);
        scene.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_ray_down_hits_a_mesh_floor_and_a_ray_from_below_does_not()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f, 10);
        // Through a triangle, along a seam, and through a vertex shared by six triangles.
        foreach (var at in new[] { new Vector3(0.3f, 2f, 0.7f), new Vector3(0.5f, 2f, 0f), new Vector3(0f, 2f, 0f) })
        {
            Assert.True(scene.World.Raycast(at, -Vector3.UnitY, out var hit, 5f), $"missed at {at}");
            Assert.Equal(2f, hit.Distance, 3);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            // The points on a seam or vertex touch several triangles, yet the collider must be
            // reported once.
            Assert.Single(scene.World.RaycastAll(at, -Vector3.UnitY, 5f));
        }
        // From below, the ray meets only the back faces of the triangles, which do not count as
        // hits.
        Assert.False(scene.World.Raycast(new Vector3(0.3f, -1f, 0.7f), Vector3.UnitY, 5f));
    }

    [Fact]
    public void Sphere_casts_and_overlaps_find_what_they_touch()
    {
        using var scene = Row(out var near, out var trigger, out var far);
        // The sphere's centre passes 0.2 above the box top, so it touches the top edge when the
        // centre is sqrt(0.3² - 0.2²) = 0.22 short of x = 1.5, a distance of about 1.28.
        Assert.True(scene.World.SphereCast(new Vector3(0f, 0.7f, 0f), 0.3f, Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Near", hit.Collider!.Name);
        Assert.InRange(hit.Distance, 1f, 1.5f);
        // A sphere that misses a box by 0.1 above it.
        Assert.False(scene.World.SphereCast(new Vector3(0f, 0.9f, 0f), 0.3f, Vector3.UnitX, out _, 1.8f, triggers: QueryTriggerInteraction.Ignore));

        // The sphere covers x = 2.35 to 3.15 and reaches into both boxes. Each is 0.25 from its
        // centre, so distance does not settle the expected order.
        Assert.Equal([near, trigger], scene.World.OverlapSphere(new Vector3(2.75f, 0f, 0f), 0.4f));
        Assert.Equal([near], scene.World.OverlapSphere(new Vector3(2.75f, 0f, 0f), 0.4f, triggers: QueryTriggerInteraction.Ignore));
        // The size argument is a half extent: 0.7 - 0.3 = 0.4 is below Far's top at 0.5 and
        // overlaps, while 0.9 - 0.3 = 0.6 in the next check clears it.
        Assert.Equal([far], scene.World.OverlapBox(new Vector3(5f, 0.7f, 0f), new Vector3(0.3f), Quaternion.Identity, 1 << 8));
        Assert.Empty(scene.World.OverlapBox(new Vector3(5f, 0.9f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Identity));
        var buffer = new Collider[1];
        // Two colliders touch the sphere, but the one-slot buffer limits the count to 1.
        Assert.Equal(1, scene.World.OverlapSphereNonAlloc(new Vector3(2.75f, 0f, 0f), 0.4f, buffer));
        Assert.Same(near, buffer[0]);
    }
}
