using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>Triggers never make contacts: their pairs are dropped before the narrow phase.</summary>
internal sealed class TriggerPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = world.OwnerOf(proxyA);
        var b = world.OwnerOf(proxyB);
        return a is null || b is null || (!a.IsTrigger && !b.IsTrigger);
    }
}

/// <summary>
/// The layer matrix, checked on every detected contact so a change applies to pairs that already overlap, then
/// Jitter2's own triangle-edge filter, which keeps balls from bumping on mesh seams.
/// </summary>
internal sealed class LayerContactFilter(PhysicsWorld world, INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    public INarrowPhaseFilter? Next { get; } = next;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.OwnerOf(shapeA);
        var b = world.OwnerOf(shapeB);
        if (a is not null && b is not null)
        {
            if (a.IsTrigger || b.IsTrigger || !world.Matrix.Collides(a.GameObject.Layer, b.GameObject.Layer))
                return false;
        }
        return Next is null || Next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
