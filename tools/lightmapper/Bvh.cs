/*
 * Answers ray queries against the triangles of a bake by testing boxes before triangles. The
 * constructor flattens the surfaces into parallel arrays, then Build recursively divides the index
 * list order, asking TrySplit where to cut, and lays the nodes out depth first. Occluded and
 * Intersect walk the finished tree with a small stack of their own, using HitsBox to skip subtrees
 * and Triangle to test what the leaves hold. Tracing changes no field; its working state lives in
 * locals.
 */
using System.Numerics;

namespace Lightmapper;

/// <summary>Where a ray met a triangle: the surface and its triangle, the distance, barycentric u and v, and whether
/// it met the front face.</summary>
internal readonly record struct RayHit(int Surface, int Triangle, float Distance, float U, float V, bool Front);

/// <summary>
/// A bounding-volume tree over the triangles of every surface of a bake (binned surface-area splits, four triangles a
/// leaf), for the nearest hit of a ray and for shadow rays that stop at any hit. Read-only once built, so any number
/// of threads may trace at once.
/// </summary>
internal sealed class Bvh
{
    /// <summary>
    /// Ranges of this size or smaller are not split. A leaf can hold more when TrySplit finds no
    /// plane that pays, so this is not an upper limit on Count.
    /// </summary>
    private const int LeafSize = 4;
    private const int Bins = 12;
    /// <summary>
    /// Hits at or below this distance are dropped, so a ray that starts on a triangle does not
    /// report that triangle. Like every distance here it is measured in lengths of the direction
    /// vector, which equals world units only for a unit direction.
    /// </summary>
    private const float MinDistance = 1e-5f;

    /// <summary>
    /// Each triangle is kept as its first corner and the two edges leaving it, the form the hit
    /// test needs. These five arrays share one index and are not reordered after filling.
    /// </summary>
    private readonly Vector3[] v0;
    private readonly Vector3[] e1;
    private readonly Vector3[] e2;
    private readonly int[] surfaceOf;
    private readonly int[] triangleOf;
    /// <summary>
    /// Grows while Build runs; the constructor then copies it to the tree array, whose elements the
    /// traces read by reference instead of copying each node.
    /// </summary>
    private readonly List<Node> nodes = new();
    private readonly Node[] tree;
    /// <summary>
    /// A permutation of the triangle indices. A leaf covers a contiguous range of it, so splitting
    /// rearranges these integers and leaves the triangle data in place.
    /// </summary>
    private readonly int[] order;

    /// <summary>
    /// Count tells the two kinds apart: above zero is a leaf over order[Start] to order[Start +
    /// Count - 1], zero is an inner node whose children are at its own index + 1 and at Right.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Start;
        public int Count;
        /// <summary>For an inner node, the second child; the first follows the node.</summary>
        public int Right;
    }

    public Bvh(IReadOnlyList<BakeSurface> surfaces)
    {
        // Whole division per surface matches the loop below, which also ignores one or two
        // leftover indices; the arrays are therefore filled exactly.
        var count = surfaces.Sum(s => s.Triangles.Length / 3);
        v0 = new Vector3[count];
        e1 = new Vector3[count];
        e2 = new Vector3[count];
        surfaceOf = new int[count];
        triangleOf = new int[count];
        var k = 0;
        for (var s = 0; s < surfaces.Count; s++)
        {
            var surface = surfaces[s];
            for (var t = 0; t + 2 < surface.Triangles.Length; t += 3)
            {
                var a = surface.Positions[surface.Triangles[t]];
                v0[k] = a;
                e1[k] = surface.Positions[surface.Triangles[t + 1]] - a;
                e2[k] = surface.Positions[surface.Triangles[t + 2]] - a;
                surfaceOf[k] = s;
                triangleOf[k] = t / 3;
                k++;
            }
        }
        TriangleCount = count;
        // Starts as the identity and must exist before Build, which reads and permutes it. With no
        // triangles the tree stays empty, and both traces return before touching its root.
        order = Enumerable.Range(0, count).ToArray();
        if (count > 0)
            Build(0, count);
        tree = nodes.ToArray();
    }

    public int TriangleCount { get; }

    /// <summary>Whether anything lies on the ray closer than <paramref name="maxDistance"/>.</summary>
    public bool Occluded(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (TriangleCount == 0)
            return false;
        // Dividing once here lets each box test multiply instead. A zero component becomes an
        // infinity, which pushes that axis's slab distances out to infinity when the origin lies
        // strictly between the planes.
        var inverse = Vector3.One / direction;
        // Visiting an inner node pops one entry and pushes at most two, so the stack grows by at
        // most one per tree level; 64 entries cover a depth of 63.
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref tree[index];
            if (!HitsBox(node.Min, node.Max, origin, inverse, maxDistance, out _))
                continue;
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                    if (Triangle(order[i], origin, direction, maxDistance, out _, out _, out _, out _))
                        return true;
                continue;
            }
            // No sorting by distance here, unlike Intersect: the first hit of any kind ends the
            // search, so which child comes first cannot change the answer.
            stack[top++] = node.Right;
            stack[top++] = index + 1;
        }
        return false;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, if any.</summary>
    public bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (TriangleCount == 0)
            return false;
        var inverse = Vector3.One / direction;
        // Shrinks with each accepted hit and serves as the limit for later box and triangle tests,
        // so whatever is accepted last is the nearest.
        var best = maxDistance;
        var found = -1;
        float bestU = 0, bestV = 0;
        var front = false;
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref tree[index];
            // Tested again although the parent already did so before pushing it: best may have
            // shrunk since then, and this drops a far child that can no longer win.
            if (!HitsBox(node.Min, node.Max, origin, inverse, best, out _))
                continue;
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                    if (Triangle(order[i], origin, direction, best, out var t, out var u, out var v, out var isFront))
                    {
                        best = t;
                        found = order[i];
                        bestU = u;
                        bestV = v;
                        front = isFront;
                    }
                continue;
            }
            // Visit the nearer child first: its hits shorten the search of the other.
            var left = index + 1;
            var right = node.Right;
            var leftNear = HitsBox(tree[left].Min, tree[left].Max, origin, inverse, best, out var leftDistance);
            var rightNear = HitsBox(tree[right].Min, tree[right].Max, origin, inverse, best, out var rightDistance);
            if (leftNear && rightNear)
            {
                // The stack is last in, first out, so the far child goes in first and the near one
                // is popped next.
                var (near, far) = leftDistance <= rightDistance ? (left, right) : (right, left);
                stack[top++] = far;
                stack[top++] = near;
            }
            else if (leftNear)
                stack[top++] = left;
            else if (rightNear)
                stack[top++] = right;
        }
        if (found < 0)
            return false;
        // Translates the flat index back to the caller's terms: the surface's position in the list
        // and the triangle's number within it, whose corners start at three times that number in
        // Triangles.
        hit = new RayHit(surfaceOf[found], triangleOf[found], best, bestU, bestV, front);
        return true;
    }

    private int Build(int start, int count)
    {
        // The slot is reserved before the children are built, so the first child lands at index +
        // 1 as the traces expect. It is filled in at the end, once the second child's index is
        // known.
        var index = nodes.Count;
        nodes.Add(default);
        var (min, max) = Bounds(start, count);
        if (count <= LeafSize || !TrySplit(start, count, min, max, out var middle))
        {
            nodes[index] = new Node { Min = min, Max = max, Start = start, Count = count };
            return index;
        }
        // The returned index is not needed, since it is this node's index + 1. This call must stay
        // ahead of the one for the right half.
        Build(start, middle - start);
        var right = Build(middle, start + count - middle);
        nodes[index] = new Node { Min = min, Max = max, Start = start, Count = 0, Right = right };
        return index;
    }

    private (Vector3 Min, Vector3 Max) Bounds(int start, int count)
    {
        // Starting inside out, with the minimum at plus infinity, lets the first triangle set both
        // corners without a special case.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            var t = order[i];
            min = Vector3.Min(min, Vector3.Min(v0[t], Vector3.Min(v0[t] + e1[t], v0[t] + e2[t])));
            max = Vector3.Max(max, Vector3.Max(v0[t], Vector3.Max(v0[t] + e1[t], v0[t] + e2[t])));
        }
        return (min, max);
    }

    /// <summary>
    /// The mean of the three corners written with edges: (a + (a + e1) + (a + e2)) / 3 is a + (e1 +
    /// e2) / 3.
    /// </summary>
    private Vector3 Centroid(int t) => v0[t] + (e1[t] + e2[t]) / 3f;

    /// <summary>Splits the range at the cheapest of a few planes along the widest axis of the centroids.</summary>
    private bool TrySplit(int start, int count, Vector3 min, Vector3 max, out int middle)
    {
        middle = start;
        var cMin = new Vector3(float.PositiveInfinity);
        var cMax = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            var c = Centroid(order[i]);
            cMin = Vector3.Min(cMin, c);
            cMax = Vector3.Max(cMax, c);
        }
        var extent = cMax - cMin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var low = Axis(cMin, axis);
        var width = Axis(extent, axis);
        // Centroids that coincide cannot be separated, and Bin would divide by zero. The negated
        // comparison also turns away a NaN width.
        if (!(width > 1e-9f))
            return false;
        var binCount = new int[Bins];
        var binMin = new Vector3[Bins];
        var binMax = new Vector3[Bins];
        for (var b = 0; b < Bins; b++)
        {
            binMin[b] = new Vector3(float.PositiveInfinity);
            binMax[b] = new Vector3(float.NegativeInfinity);
        }
        // With low 0 and width 6, a centroid at 3 falls in bin 6, and one at 6 computes 12, which
        // the clamp brings back to the last bin, 11.
        int Bin(int t) => Math.Min(Bins - 1, (int)((Axis(Centroid(t), axis) - low) / width * Bins));
        for (var i = start; i < start + count; i++)
        {
            var t = order[i];
            var b = Bin(t);
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], Vector3.Min(v0[t], Vector3.Min(v0[t] + e1[t], v0[t] + e2[t])));
            binMax[b] = Vector3.Max(binMax[b], Vector3.Max(v0[t], Vector3.Max(v0[t] + e1[t], v0[t] + e2[t])));
        }
        var bestCost = float.PositiveInfinity;
        var bestPlane = -1;
        // Plane p puts bins 0 to p - 1 on the left and the rest on the right, giving 11 candidates
        // for 12 bins.
        for (var plane = 1; plane < Bins; plane++)
        {
            var (leftCount, leftArea) = Side(0, plane);
            var (rightCount, rightArea) = Side(plane, Bins);
            if (leftCount == 0 || rightCount == 0)
                continue;
            var cost = leftCount * leftArea + rightCount * rightArea;
            if (cost < bestCost)
            {
                bestCost = cost;
                bestPlane = plane;
            }
        }
        // The cost is the triangle count weighted by box area, and a split must beat leaving the
        // range whole. Eight triangles in a box of area 10 cost 80; two halves of four with area 6
        // each cost 48, so they split.
        if (bestPlane < 0 || bestCost >= count * Area(min, max))
            return false;
        // Partition in place: triangles of the bins below the plane first, keeping their order.
        var below = order.Skip(start).Take(count).Where(t => Bin(t) < bestPlane).ToArray();
        var above = order.Skip(start).Take(count).Where(t => Bin(t) >= bestPlane).ToArray();
        // Both halves were copied out by ToArray before this write, because the queries read order
        // itself and would otherwise see overwritten entries.
        below.CopyTo(order, start);
        above.CopyTo(order, start + below.Length);
        // Both halves hold at least one triangle, as planes with an empty side were passed over.
        // Build's ranges therefore keep shrinking and its recursion ends.
        middle = start + below.Length;
        return true;

        (int Count, float Area) Side(int from, int to)
        {
            var n = 0;
            var sMin = new Vector3(float.PositiveInfinity);
            var sMax = new Vector3(float.NegativeInfinity);
            for (var b = from; b < to; b++)
            {
                if (binCount[b] == 0)
                    continue;
                n += binCount[b];
                sMin = Vector3.Min(sMin, binMin[b]);
                sMax = Vector3.Max(sMax, binMax[b]);
            }
            return (n, n == 0 ? 0f : Area(sMin, sMax));
        }
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Surface area of a box: sides 1, 2 and 3 give 2 * (2 + 6 + 3) = 22.
    /// </summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float maxDistance, out float entry)
    {
        // Slab test: each axis gives the distances to its two planes, and the ray is inside the
        // box where the three intervals overlap.
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // Clamped at 0, so an origin inside the box enters at 0 and a box behind the ray misses.
        // Capping the exit does the same for boxes too far off: an interval of 2 to 4 with a limit
        // of 1 leaves entry 2 past exit 1.
        entry = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return entry <= exit;
    }

    /// <summary>Möller-Trumbore: the distance and barycentrics of the ray's hit on triangle t, nearer than maxDistance.</summary>
    private bool Triangle(int t, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out float u, out float v, out bool front)
    {
        distance = u = v = 0f;
        var edge1 = e1[t];
        var edge2 = e2[t];
        var p = Vector3.Cross(direction, edge2);
        var det = Vector3.Dot(edge1, p);
        // The outward normal is edge1 x edge2, so a positive determinant means the ray meets the front face.
        front = det > 0f;
        // The ray runs parallel to the triangle, or the triangle has no area. The absolute value
        // lets back faces count as hits too; callers tell them apart by front.
        if (MathF.Abs(det) < 1e-14f)
            return false;
        var inv = 1f / det;
        var s = origin - v0[t];
        // The hit point is v0 + u * edge1 + v * edge2, so u weighs the second corner, v the third
        // and 1 - u - v the first.
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(s, edge1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
            return false;
        distance = Vector3.Dot(edge2, q) * inv;
        // Both bounds are strict, so of two hits at the same distance Intersect keeps the one it
        // found first.
        return distance > MinDistance && distance < maxDistance;
    }
}
