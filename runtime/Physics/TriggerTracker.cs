using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// Finds trigger overlaps by testing each trigger's shapes against what its bounds touch, after every step.
/// Jitter2 skips pairs without a dynamic body and pairs of sleeping bodies, so kinematic balls would get no
/// trigger events and a ball resting in a trigger would seem to leave it; testing the shapes directly avoids both.
/// A pair needs a body on at least one side; two triggers never report each other.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld owner)
{
    private readonly Dictionary<long, Overlap> overlaps = new();
    private readonly List<Overlap> order = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly HashSet<long> seen = new();
    private long step;

    public void Collect(List<PhysicsEvent> events)
    {
        step++;
        seen.Clear();
        var tree = owner.Jitter.DynamicTree;
        var colliders = owner.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.Shapes.Count == 0)
                continue;
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, in box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape other || owner.OwnerOf(proxy) is not { } collider)
                        continue;
                    if (collider == trigger || collider.IsTrigger)
                        continue;
                    var key = ((long)trigger.Id << 32) | (uint)collider.Id;
                    if (seen.Contains(key) || !Eligible(trigger, collider) || !Touches(shape, other))
                        continue;
                    seen.Add(key);
                    if (overlaps.TryGetValue(key, out var known))
                    {
                        known.Step = step;
                        events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, trigger, collider, null));
                        events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, collider, trigger, null));
                    }
                    else
                    {
                        var added = new Overlap(trigger, collider, key) { Step = step };
                        overlaps[key] = added;
                        order.Add(added);
                        events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, trigger, collider, null));
                        events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, collider, trigger, null));
                    }
                }
            }
        }
        for (var i = 0; i < order.Count; i++)
        {
            var overlap = order[i];
            if (overlap.Step == step)
                continue;
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, overlap.Trigger, overlap.Other, null));
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, overlap.Other, overlap.Trigger, null));
            overlaps.Remove(overlap.Key);
            order.RemoveAt(i--);
        }
    }

    /// <summary>A collider that left the world drops its overlaps without exit callbacks.</summary>
    public void Forget(Collider collider)
    {
        for (var i = order.Count - 1; i >= 0; i--)
            if (order[i].Trigger == collider || order[i].Other == collider)
            {
                overlaps.Remove(order[i].Key);
                order.RemoveAt(i);
            }
    }

    private bool Eligible(Collider trigger, Collider other) =>
        owner.Matrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer)
        && (trigger.AttachedRigidbody is not null || other.AttachedRigidbody is not null);

    private static bool Touches(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    private sealed class Overlap(Collider trigger, Collider other, long key)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly long Key = key;
        public long Step;
    }
}
