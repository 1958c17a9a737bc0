using System.Numerics;
using Runtime.Physics;

namespace Game.Match.AI;

/// <summary>The bots' line of sight: one ray, the first hit only, triggers ignored.</summary>
public interface IAiRayTester
{
    /// <summary>True when something on <paramref name="layerMask"/> is hit; <paramref name="obstacle"/> is the
    /// dynamic obstacle carried by what was hit, if any.</summary>
    bool Cast(Vector3 origin, Vector3 direction, float length, int layerMask, out AiDynamicObstacle? obstacle);
}

/// <summary>The line of sight on the runtime's physics.</summary>
public sealed class PhysicsAiRayTester : IAiRayTester
{
    private readonly RaycastHit[] hits = new RaycastHit[1];

    public bool Cast(Vector3 origin, Vector3 direction, float length, int layerMask, out AiDynamicObstacle? obstacle)
    {
        obstacle = null;
        // Boost, wind, cannon and slow-motion volumes and the aim collider are triggers: they hide nothing.
        var count = Runtime.Engine.Current.Physics.RaycastNonAlloc(origin, direction, hits, length, layerMask, QueryTriggerInteraction.Ignore);
        if (count == 0)
            return false;
        obstacle = hits[0].Collider?.GetComponentInParent<AiDynamicObstacle>();
        hits[0] = default;
        return true;
    }
}
