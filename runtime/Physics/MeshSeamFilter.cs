using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// Keeps balls from bumping where mesh triangles meet. Jitter2's edge filter still lets a rolling sphere catch
/// the edge of the next triangle of a flat floor and jump. Here a contact with a triangle takes the triangle's face
/// normal when the other body's centre lies over the face; when it lies beyond an edge whose neighbour is flat or
/// bends up, the contact is dropped, since the neighbour reports the proper one. Edges at a border or a ridge keep
/// Jitter2's normal, so balls still roll off them.
/// </summary>
internal sealed class MeshSeamFilter(INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    // Neighbours closer to flat than this (cosine of about 3 degrees) count as one surface.
    private const float FlatCosine = 0.9986f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (next is not null && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        TriangleShape triangle;
        RigidBodyShape other;
        if (shapeA is TriangleShape ta && shapeB is not TriangleShape)
            (triangle, other) = (ta, shapeB);
        else if (shapeB is TriangleShape tb && shapeA is not TriangleShape)
            (triangle, other) = (tb, shapeA);
        else
            return true;

        triangle.GetWorldVertices(out var a, out var b, out var c);
        var face = JVector.Cross(b - a, c - a);
        var area = face.Length();
        if (area < 1e-12f)
            return true;
        face *= 1f / area;
        var box = other.WorldBoundingBox;
        var center = (box.Min + box.Max) * 0.5f;
        var height = JVector.Dot(center - a, face);
        if (height <= 0f)
            return true;
        var q = center - face * height;
        // Barycentric weights of the projected centre: the weight of a vertex is the area opposite it.
        var wa = JVector.Dot(JVector.Cross(c - b, q - b), face) / area;
        var wb = JVector.Dot(JVector.Cross(a - c, q - c), face) / area;
        var wc = 1f - wa - wb;
        const float inside = -1e-5f;
        if (wa >= inside && wb >= inside && wc >= inside)
        {
            normal = JVector.Dot(normal, face) >= 0f ? face : -face;
            return true;
        }
        var mesh = triangle.Mesh;
        var own = mesh.Indices[triangle.Index];
        if ((wa < inside && !SmoothAcross(mesh, own, own.NeighborA)) ||
            (wb < inside && !SmoothAcross(mesh, own, own.NeighborB)) ||
            (wc < inside && !SmoothAcross(mesh, own, own.NeighborC)))
            return true;
        return false;
    }

    /// <summary>True when the neighbour across an edge continues the surface flat or bends up (a valley).</summary>
    private static bool SmoothAcross(TriangleMesh mesh, in TriangleMesh.Triangle own, int neighbor)
    {
        if (neighbor < 0)
            return false;
        var other = mesh.Indices[neighbor];
        var n = own.Normal;
        if (JVector.Dot(n, other.Normal) >= FlatCosine)
            return true;
        var vertices = mesh.Vertices;
        var origin = vertices[own.IndexA];
        // The neighbour's vertex that is not on the shared edge decides: above our plane is a valley.
        foreach (var index in new[] { other.IndexA, other.IndexB, other.IndexC })
        {
            if (index == own.IndexA || index == own.IndexB || index == own.IndexC)
                continue;
            return JVector.Dot(vertices[index] - origin, n) > 0f;
        }
        return true;
    }
}
