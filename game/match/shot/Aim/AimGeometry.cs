using System.Numerics;
using Runtime.Maths;
using Runtime.Physics;

namespace Game.Match;

/// <summary>
/// The aim view's shapes: the lengths of its two lines by power, the swayed power line, the trajectory bouncing
/// off the course's borders, and the arrow's fade. The prediction is geometric: no gravity, speed or friction.
/// </summary>
public static class AimGeometry
{
    /// <summary>How far past a bounce point the next ray starts, so it does not hit the same border again.</summary>
    public const float BounceNudge = 0.01f;

    /// <summary>
    /// The trajectory's and the power line's reach at this power: from the shortest at the minimum shot power to the
    /// full ones at power 1.
    /// </summary>
    public static (float Trajectory, float PowerLine) Lengths(float power, float trajectoryMaxDistance, float trajectoryMinPercentage, float powerLineMinDistance, float powerLineMaxDistance)
    {
        var t = Math.Clamp((power - ShotInputMath.MinShotPower) / (1f - ShotInputMath.MinShotPower), 0f, 1f);
        var shortest = trajectoryMaxDistance * trajectoryMinPercentage;
        return (shortest + t * (trajectoryMaxDistance - shortest), powerLineMinDistance + t * (powerLineMaxDistance - powerLineMinDistance));
    }

    /// <summary>The sway angle in degrees for a factor of 0 to 1 (0.5 is straight).</summary>
    public static float StabilityRotation(float factor, float maxAngle) => Math.Clamp(factor, 0f, 1f) * 2f * maxAngle - maxAngle;

    /// <summary>The ground direction (x, 0, z) of a shot direction given as (world x, world z), or zero.</summary>
    public static Vector3 GroundDirection(Vector2 worldDirection)
    {
        var d = new Vector3(worldDirection.X, 0f, worldDirection.Y);
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary><paramref name="direction"/> turned about the vertical axis by <paramref name="degrees"/>.</summary>
    public static Vector3 Turned(Vector3 direction, float degrees) => Vector3.Transform(direction, Rotations.Euler(0f, degrees, 0f));

    /// <summary>The arrow's alpha one frame nearer its target, by at most speed × dt.</summary>
    public static float FadeStep(float current, float target, float speed, float dt)
    {
        // A hair of slack, so float steps that add up to the whole way arrive in their last frame.
        var step = speed * dt;
        return MathF.Abs(target - current) <= step * 1.0001f ? target : current + MathF.Sign(target - current) * step;
    }

    // The aim line is traced every frame while aiming; its ray hits go into one list per thread.
    [ThreadStatic]
    private static List<RaycastHit>? Hits;

    /// <summary>
    /// The trajectory's points after <paramref name="start"/>: from <paramref name="origin"/> along
    /// <paramref name="direction"/> for <paramref name="length"/>, reflected at colliders tagged
    /// <paramref name="borderTag"/>, ending at the first other collider, at the last allowed bounce or where the
    /// length runs out. With no bounces allowed it is one straight segment, through walls.
    /// </summary>
    public static void Trajectory(PhysicsWorld physics, Vector3 start, Vector3 origin, Vector3 direction, float length, int maxBounces, int collisionMask, string borderTag, List<Vector3> points)
    {
        points.Clear();
        points.Add(start);
        if (maxBounces == 0)
        {
            points.Add(origin + direction * length);
            return;
        }
        if (maxBounces < 0 || length <= 0f || direction == Vector3.Zero)
            return;
        var remaining = length;
        var p = origin;
        var d = direction;
        for (var i = 1; ; i++)
        {
            var hits = Hits ??= [];
            physics.RaycastAll(p, d, hits, remaining, collisionMask, QueryTriggerInteraction.Ignore);
            if (hits.Count == 0)
            {
                points.Add(p + d * remaining);
                return;
            }
            var nearest = hits[0];
            foreach (var hit in hits)
                if (hit.Distance < nearest.Distance)
                    nearest = hit;
            points.Add(nearest.Point);
            if (nearest.Collider is not { } collider || !collider.GameObject.CompareTag(borderTag) || i >= maxBounces)
                return;
            remaining -= nearest.Distance;
            d = d - 2f * Vector3.Dot(d, nearest.Normal) * nearest.Normal;
            p = nearest.Point + d * BounceNudge;
            if (remaining <= 0f)
                return;
        }
    }
}
