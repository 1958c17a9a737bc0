/*
 * Answers ray, sphere-sweep and overlap questions against the Jitter2 broad-phase tree, and turns
 * Jitter2 shapes back into the colliders that own them. A query first refreshes the world and
 * stores its layer mask and trigger choice in fields, then gathers candidates from the tree,
 * filters them through AcceptCandidate and tests the remaining shapes exactly. A collider may own
 * several shapes, so results are reduced to one entry per collider. The candidate, hit and overlap
 * collections are reused between queries, which means a query must finish with them before the
 * next one starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// The queries of a physics world. They see the bodies as the last step left them. A ray that starts inside a
/// collider does not hit it; triggers are hit unless the query (or <see cref="PhysicsWorld.QueriesHitTriggers"/>) says otherwise.
/// </summary>
internal sealed class PhysicsQueries(PhysicsWorld physics)
{
    /// <summary>
    /// Refilled from the broad phase by ray and overlap queries. The tree appends to the list it is
    /// given, so it is cleared before each fill.
    /// </summary>
    private readonly List<IDynamicTreeProxy> queryCandidates = new();
    /// <summary>
    /// Holds the nearest hit per collider while CollectRayHits runs; keys are compared by
    /// reference, so two colliders never merge through an Equals override.
    /// </summary>
    private readonly Dictionary<Collider, RaycastHit> queryHits = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Overlap leaves its result here, sorted, and the public overlap methods copy it out at once
    /// because the next overlap query clears it.
    /// </summary>
    private readonly List<Collider> overlapScratch = new();
    /// <summary>
    /// The filter settings live in fields because AcceptCandidate is also handed to the sphere
    /// sweep as a callback, which receives nothing but the proxy.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;

    /// <summary>The nearest hit along a ray up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Normalises direction in place, so from here on a lambda along the ray is a distance in
        // world units.
        if (!PrepareRay(ref direction, maxDistance, layerMask, triggers))
            return false;
        var o = origin.J();
        var d = direction.J();
        queryCandidates.Clear();
        // The tree is given no length, so candidates may lie beyond maxDistance; the distance
        // comparison in the loop removes them.
        physics.Jitter.DynamicTree.Query(queryCandidates, in o, in d);
        Collider? best = null;
        // Starting from the range limit lets one comparison reject both hits out of range and hits
        // farther than the best so far.
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        foreach (var proxy in queryCandidates)
        {
            if (!AcceptCandidate(proxy) || proxy is not RigidBodyShape shape || physics.OwnerOf(proxy) is not { } collider)
                continue;
            if (!RayShape(shape, o, d, out var normal, out var lambda) || lambda >= bestDistance)
                continue;
            if (lambda == bestDistance && best is not null && best.Id < collider.Id)
                continue;
            best = collider;
            bestDistance = lambda;
            bestNormal = normal;
        }
        if (best is null)
            return false;
        hit = MakeHit(best, origin, direction, bestNormal, bestDistance);
        return true;
    }

    /// <summary>Every collider along a ray (one hit each, its nearest), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        rayScratch.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, rayScratch);
        return rayScratch.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into a list the caller keeps (cleared first).</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the ray is checked, so an unusable ray leaves an empty list and not the
        // previous results.
        results.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, results);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits along a ray, nearest first, and returns how many;
    /// hits beyond the buffer's length are not reported.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0)
            return 0;
        // With room for one hit, the plain nearest-hit search gives the answer without collecting
        // and sorting the others.
        if (results.Length == 1)
        {
            if (!Raycast(origin, direction, out var nearest, maxDistance, layerMask, triggers))
                return 0;
            results[0] = nearest;
            return 1;
        }
        rayScratch.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, rayScratch);
        // The scratch list is already sorted, so cutting it to the buffer keeps the nearest hits.
        // With 5 hits and 3 slots, the 3 nearest are copied and 3 is returned; slots past the
        // returned count keep their old contents.
        var count = Math.Min(rayScratch.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = rayScratch[i];
        return count;
    }

    /// <summary>
    /// Sweeps a sphere along a ray; the hit is where it first touches a collider. Colliders the sphere overlaps at
    /// the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negation so that NaN is refused along with zero and negative radii.
        if (!(radius > 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a positive radius.");
        if (!PrepareRay(ref direction, maxDistance, layerMask, triggers))
            return false;
        var o = origin.J();
        var d = direction.J();
        // An endless cast is given a finite length of 1e8 units for the sweep.
        var limit = float.IsPositiveInfinity(maxDistance) ? 1e8f : maxDistance;
        if (!physics.Jitter.DynamicTree.SweepCastSphere(radius, in o, in d, limit, AcceptCandidate, RejectStartOverlap,
                out var proxy, out _, out var pointB, out var normal, out var lambda) || proxy is null || physics.OwnerOf(proxy) is not { } collider)
            return false;
        // Distance is how far the sphere's centre travelled before touching. MakeHit therefore
        // computes the centre's position as Point, which the next statement replaces with the
        // contact point on the collider.
        hit = MakeHit(collider, origin, direction, normal.V(), lambda);
        hit.Point = pointB.V();
        return true;
    }

    /// <summary>The colliders that overlap a sphere, in the order they joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var support = SupportPrimitives.CreateSphere(Math.Max(radius, 0f));
        var extent = new Vector3(radius);
        Overlap(ref support, center, Quaternion.Identity, extent, layerMask, triggers);
        return overlapScratch.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var support = SupportPrimitives.CreateSphere(Math.Max(radius, 0f));
        Overlap(ref support, center, Quaternion.Identity, new Vector3(radius), layerMask, triggers);
        return CopyOverlaps(results);
    }

    /// <summary>The colliders that overlap a box given by its centre, half extents and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, QueryTriggerInteraction triggers)
    {
        // Absolute half extents make a negative component act like its positive twin; BoxExtent
        // does the same, so the exact shape and its broad-phase bounds agree.
        var support = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents).J());
        Overlap(ref support, center, rotation, BoxExtent(halfExtents, rotation), layerMask, triggers);
        return overlapScratch.ToArray();
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion rotation, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var support = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents).J());
        Overlap(ref support, center, rotation, BoxExtent(halfExtents, rotation), layerMask, triggers);
        return CopyOverlaps(results);
    }

    /// <summary>
    /// Shared start of the ray and sphere casts: refreshes the bodies, validates the input,
    /// normalises the direction and stores the filters. A false return means there is nothing to
    /// cast and callers report no hit; on a disposed world BeforeQuery throws first.
    /// </summary>
    private bool PrepareRay(ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        physics.BeforeQuery();
        // A direction of (0, 0, 5) has length 5 and becomes (0, 0, 1). Zero or NaN lengths fail
        // the comparison below, which avoids dividing by them.
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(maxDistance))
            return false;
        direction /= length;
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => physics.QueriesHitTriggers,
        };
        return true;
    }

    // The hits of one query before they are copied out; queries run on the main thread, one at a time.
    private readonly List<RaycastHit> rayScratch = new();

    /// <summary>
    /// Expects an empty list, since the final sort covers the whole of it; the callers clear it
    /// beforehand.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        if (!PrepareRay(ref direction, maxDistance, layerMask, triggers))
            return;
        var o = origin.J();
        var d = direction.J();
        queryCandidates.Clear();
        queryHits.Clear();
        physics.Jitter.DynamicTree.Query(queryCandidates, in o, in d);
        foreach (var proxy in queryCandidates)
        {
            if (!AcceptCandidate(proxy) || proxy is not RigidBodyShape shape || physics.OwnerOf(proxy) is not { } collider)
                continue;
            if (!RayShape(shape, o, d, out var normal, out var lambda) || lambda >= maxDistance)
                continue;
            // Another shape of the same collider, such as a neighbouring mesh triangle, replaces
            // the stored hit only when it is strictly nearer.
            if (queryHits.TryGetValue(collider, out var known) && known.Distance <= lambda)
                continue;
            queryHits[collider] = MakeHit(collider, origin, direction, normal, lambda);
        }
        into.AddRange(queryHits.Values);
        // List.Sort is not stable, so equal distances are ordered by collider Id to keep the
        // result independent of candidate order.
        into.Sort(static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider!.Id.CompareTo(y.Collider!.Id));
        // Drops the collider references, so the dictionary does not keep them alive until the next
        // ray query.
        queryHits.Clear();
    }

    /// <summary>
    /// Finds candidates with an axis-aligned box around center, then runs the exact shape test on
    /// each. The extent must enclose the rotated support shape, or colliders near its corners are
    /// missed.
    /// </summary>
    private void Overlap<T>(ref T support, Vector3 center, Quaternion rotation, Vector3 extent, int layerMask, QueryTriggerInteraction triggers)
        where T : ISupportMappable
    {
        physics.BeforeQuery();
        overlapScratch.Clear();
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => physics.QueriesHitTriggers,
        };
        var box = new JBoundingBox((center - extent).J(), (center + extent).J());
        queryCandidates.Clear();
        physics.Jitter.DynamicTree.Query(queryCandidates, in box);
        var orientation = Quaternion.Normalize(rotation).J();
        var position = center.J();
        foreach (var proxy in queryCandidates)
        {
            if (!AcceptCandidate(proxy) || proxy is not RigidBodyShape shape || physics.OwnerOf(proxy) is not { } collider)
                continue;
            // Only colliders already found to overlap are skipped; one whose earlier shapes missed
            // still has its other shapes tested.
            if (overlapScratch.Contains(collider))
                continue;
            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            var s = shape;
            if (NarrowPhase.Overlap(in support, in s, in orientation, in bodyOrientation, in position, in bodyPosition))
                overlapScratch.Add(collider);
        }
        overlapScratch.Sort(static (x, y) => x.Id.CompareTo(y.Id));
    }

    /// <summary>
    /// Copies as many colliders as fit and returns that number. The list is sorted by Id, so a
    /// short buffer receives the lowest Ids.
    /// </summary>
    private int CopyOverlaps(Collider[] results)
    {
        var count = Math.Min(results.Length, overlapScratch.Count);
        for (var i = 0; i < count; i++)
            results[i] = overlapScratch[i];
        return count;
    }

    /// <summary>
    /// Relies on the mask and trigger choice stored by the current query. Layer 3 is tested as bit
    /// 1 &lt;&lt; 3 = 8, so a mask of 8 accepts that layer alone and a mask of 0 accepts nothing.
    /// </summary>
    private bool AcceptCandidate(IDynamicTreeProxy proxy)
    {
        var collider = physics.OwnerOf(proxy);
        return collider is not null && collider.IsAlive
            && (queryMask & (1 << collider.GameObject.Layer)) != 0
            && (queryTriggers || !collider.IsTrigger);
    }

    /// <summary>
    /// One shape against a ray. Triangles are tested here, edges included, so a ray along a seam of the ground
    /// (Jitter2 misses those) still hits it; only their front face counts. A ray starting inside a solid misses it.
    /// </summary>
    private static bool RayShape(RigidBodyShape shape, JVector origin, JVector direction, out Vector3 normal, out float distance)
    {
        if (shape is TriangleShape triangle)
        {
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return RayTriangle(origin.V(), direction.V(), a.V(), b.V(), c.V(), out normal, out distance);
        }
        normal = Vector3.Zero;
        distance = 0f;
        if (!shape.RayCast(in origin, in direction, out var n, out var lambda))
            return false;
        // A zero distance with a zero normal is how a ray starting inside the shape shows up here,
        // and it counts as a miss.
        if (lambda == 0f && n.LengthSquared() == 0f)
            return false;
        normal = n.V();
        distance = lambda;
        return true;
    }

    /// <summary>
    /// Solves for barycentric coordinates u and v and distance t. For a = (0,0,0), b = (0,0,1), c =
    /// (1,0,0), a ray from (0.25, 2, 0.25) straight down gives det = 1, u = 0.25, v = 0.25 and t =
    /// 2, a hit with normal (0,1,0).
    /// </summary>
    private static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float distance)
    {
        // Measured in barycentric units, not world units. It widens each triangle slightly so that
        // rounding cannot open a gap between two that share an edge.
        const float edgeTolerance = 1e-5f;
        normal = Vector3.Zero;
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var face = Vector3.Cross(e1, e2);
        // The winding of a, b, c decides the front; a ray running along the plane or coming from
        // behind misses.
        if (Vector3.Dot(face, direction) >= 0f)
            return false;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        // Guards the division below against degenerate triangles and nearly parallel rays.
        if (Math.Abs(det) < 1e-12f)
            return false;
        var inverse = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < -edgeTolerance || u > 1f + edgeTolerance)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < -edgeTolerance || u + v > 1f + edgeTolerance)
            return false;
        var t = Vector3.Dot(e2, q) * inverse;
        if (t < 0f)
            return false;
        normal = Vector3.Normalize(face);
        distance = t;
        return true;
    }

    /// <summary>
    /// Passed to the sweep as its hit filter, where true keeps the hit: despite the name, it
    /// returns false for a start overlap.
    /// </summary>
    private static bool RejectStartOverlap(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// Expects a unit direction, so that lambda serves as Distance as well as the step to Point. A
    /// zero normal is passed through, because normalising it would give NaN.
    /// </summary>
    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 direction, Vector3 normal, float lambda)
    {
        // Normals face the caster.
        if (Vector3.Dot(normal, direction) > 0f)
            normal = -normal;
        return new RaycastHit
        {
            Collider = collider,
            Distance = lambda,
            Point = origin + direction * lambda,
            Normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal,
        };
    }

    /// <summary>
    /// Half size of the axis-aligned box around a rotated box. System.Numerics multiplies row
    /// vectors, so each world axis sums a matrix column: half extents (2, 1, 1) turned 90 degrees
    /// about Z give (1, 2, 1).
    /// </summary>
    private static Vector3 BoxExtent(Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        var h = Vector3.Abs(halfExtents);
        return new Vector3(
            Math.Abs(m.M11) * h.X + Math.Abs(m.M21) * h.Y + Math.Abs(m.M31) * h.Z,
            Math.Abs(m.M12) * h.X + Math.Abs(m.M22) * h.Y + Math.Abs(m.M32) * h.Z,
            Math.Abs(m.M13) * h.X + Math.Abs(m.M23) * h.Y + Math.Abs(m.M33) * h.Z);
    }
}
