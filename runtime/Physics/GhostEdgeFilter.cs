using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// Keeps a ball rolling from one static piece of ground onto the next (two boxes side by side) from catching the
/// edge of the next piece. A contact with a static solid whose normal is not one of the solid's face normals is an
/// edge contact. When the other body's centre is over that face, the contact takes the face normal; when another
/// surface lies flush with the face under the centre, the edge is inside a continuous floor and the contact is
/// dropped. A real edge (the end of a track) keeps its contact.
/// </summary>
internal sealed class GhostEdgeFilter(PhysicsWorld world, INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    // Cosine of about 2 degrees: closer to a face normal than this is a face contact.
    private const float FaceCosine = 0.9994f;
    private const float FlushTolerance = 0.01f;

    private RigidBodyShape? excluded;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (next is not null && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        RigidBodyShape solid, mover;
        if (IsStaticSolid(shapeA) && shapeB.RigidBody.MotionType == MotionType.Dynamic)
            (solid, mover) = (shapeA, shapeB);
        else if (IsStaticSolid(shapeB) && shapeA.RigidBody.MotionType == MotionType.Dynamic)
            (solid, mover) = (shapeB, shapeA);
        else
            return true;

        var body = solid.RigidBody;
        var moverBox = mover.WorldBoundingBox;
        var center = (moverBox.Min + moverBox.Max) * 0.5f;
        var solidBox = solid.WorldBoundingBox;
        var outward = JVector.Dot(normal, center - (solidBox.Min + solidBox.Max) * 0.5f) >= 0f ? normal : -normal;

        // The face of the solid the contact leans towards.
        var orientation = body.Orientation;
        var best = JVector.Zero;
        var bestDot = float.MinValue;
        // Three axes by index, not an array: the filter runs for every contact pair of every step.
        for (var a = 0; a < 3; a++)
        {
            var axis = a == 0 ? orientation.GetBasisX() : a == 1 ? orientation.GetBasisY() : orientation.GetBasisZ();
            var d = JVector.Dot(outward, axis);
            if (Math.Abs(d) > bestDot)
            {
                bestDot = Math.Abs(d);
                best = d >= 0f ? axis : -axis;
            }
        }
        if (bestDot >= FaceCosine)
            return true;

        // Height of the face plane: the solid's support point along the face normal.
        solid.SupportMap(JVector.ConjugatedTransform(best, orientation), out var localSupport);
        var support = JVector.Transform(localSupport, orientation) + body.Position;
        var height = JVector.Dot(center - support, best);
        if (height <= 0f)
            return true;
        // Over the face itself (the narrow phase may tilt the normal near an edge): the face decides.
        var down = -best;
        if (solid.RayCast(in center, in down, out var ownNormal, out _) && JVector.Dot(ownNormal, best) > FaceCosine)
        {
            normal = JVector.Dot(outward, normal) > 0f ? best : -best;
            return true;
        }
        excluded = solid;
        var found = world.Jitter.DynamicTree.RayCast(center, -best, height + FlushTolerance, AcceptSurface, null,
            out _, out var hitNormal, out var lambda);
        excluded = null;
        var flush = found && Math.Abs(lambda - height) <= FlushTolerance && JVector.Dot(hitNormal, best) > FaceCosine;
        return !flush;
    }

    private bool IsStaticSolid(RigidBodyShape shape) =>
        shape is not TriangleShape && shape.RigidBody.MotionType == MotionType.Static && world.OwnerOf(shape) is { IsTrigger: false };

    private bool AcceptSurface(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape != excluded && shape.RigidBody.MotionType == MotionType.Static
        && world.OwnerOf(proxy) is { IsTrigger: false };
}
