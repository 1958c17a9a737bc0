/*
 * Follows collider contacts through a physics step and turns them into events. BeginStep must
 * precede the begin events; OnBegin files each arbiter under its collider pair and notes slow
 * impacts, which AfterSolve acts on once the solver has run. Collect then compares each pair's
 * live arbiters with what was already reported and emits enter, stay or exit. The arbiter map, the
 * collider map and the ordered list share the same Pair objects, so a pair has to leave all of
 * them together.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// Turns Jitter2's per-shape arbiters into contacts between colliders (a mesh collider is many shapes), keeps
/// the approach velocity seen when a pair begins (before the solver changes it), sets each pair's friction and
/// restitution from the two colliders' materials, and adds the bounce Jitter2 leaves out for slow impacts.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld owner)
{
    private readonly Dictionary<Arbiter, Pair> byArbiter = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Pair> byColliders = new();
    /// <summary>
    /// Holds the pairs in the order they began, which Collect follows and a dictionary would not
    /// promise.
    /// </summary>
    private readonly List<Pair> pairs = new();
    private readonly List<SlowBounce> slowBounces = new();

    public void BeginStep() => slowBounces.Clear();

    public void OnBegin(Arbiter arbiter)
    {
        // An arbiter already filed is skipped, so it cannot be counted twice in its pair.
        if (byArbiter.ContainsKey(arbiter))
            return;
        ref var data = ref arbiter.Handle.Data;
        var first = FindOwner(arbiter.Body1, data.Key.Key1, data.Key.Key2);
        var second = FindOwner(arbiter.Body2, data.Key.Key1, data.Key.Key2);
        // With an unknown owner, or one collider on both sides, nothing is tracked and the arbiter
        // keeps the friction and restitution it had.
        if (first is null || second is null || first == second)
            return;
        var materialA = first.EffectiveMaterial;
        var materialB = second.EffectiveMaterial;
        data.Friction = PhysicsMaterial.CombineFriction(materialA, materialB);
        data.Restitution = PhysicsMaterial.CombineBounciness(materialA, materialB);

        // The lower id becomes A, so either order of the bodies finds the same pair. Ids 7 and 3
        // give a = 3, b = 7 and the key 3 * 2^32 + 7 = 12884901895.
        var (a, b) = first.Id < second.Id ? (first, second) : (second, first);
        var key = ((long)a.Id << 32) | (uint)b.Id;
        if (!byColliders.TryGetValue(key, out var pair))
        {
            pair = new Pair(a, b, key);
            byColliders[key] = pair;
            pairs.Add(pair);
        }
        // Body1 can belong to A or to B, so the flag records which, and later code flips the
        // normal by it.
        pair.Arbiters.Add(new Tracked(arbiter, data.Key.Key1, data.Key.Key2, arbiter.Body1 == a.Body?.Jitter));
        byArbiter[arbiter] = pair;

        // Jitter2 set the first contacts' restitution bias from the larger of the two bodies' values before this
        // event; put in the bounce of the combined materials.
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
                continue;
            ref var contact = ref Pair.ContactAt(ref data, i);
            if ((contact.Flag & ContactData.Contact.Flags.NewContact) == 0)
                continue;
            var n = contact.Normal.V();
            // Positive when the surfaces approach: with normal (0,1,0), body 1 at rest and body 2
            // moving at (0,-3,0), closing is 3.
            var closing = -Vector3.Dot(
                PointVelocity(arbiter.Body2, contact.RelativePosition2.V()) - PointVelocity(arbiter.Body1, contact.RelativePosition1.V()), n);
            // Slower contacts keep their bias here; AfterSolve tops up those above
            // BounceThreshold. Above both thresholds, restitution 0.5 and closing 4 give a bias of
            // 2.
            if (closing > PhysicsWorld.SolverRestitutionThreshold)
                contact.Bias = closing > owner.BounceThreshold ? data.Restitution * closing : 0f;
        }

        if ((data.UsageMask & ContactData.MaskContact0) == 0)
            return;
        // Body1 -> Body2 normal; velocities of both surface points before the solve.
        var normal = data.Contact0.Normal.V();
        var r1 = data.Contact0.RelativePosition1.V();
        var r2 = data.Contact0.RelativePosition2.V();
        var v1 = PointVelocity(arbiter.Body1, r1);
        var v2 = PointVelocity(arbiter.Body2, r2);
        var firstIsA = arbiter.Body1 == a.Body?.Jitter;
        var normalAB = firstIsA ? normal : -normal;
        var relativeBA = firstIsA ? v2 - v1 : v1 - v2;
        // Only the first arbiter of a pair not yet reported sets the approach data, so a mesh's
        // further shapes do not overwrite it.
        if (!pair.Touching && pair.Arbiters.Count == 1)
        {
            pair.ApproachVelocity = relativeBA;
            pair.ApproachNormal = normalAB;
            pair.ApproachPoint = arbiter.Body1.Position.V() + r1;
        }
        var approach = -Vector3.Dot(relativeBA, normalAB);
        // The upper bound is inclusive because the bias test above is strict; an impact exactly at
        // the solver's threshold is therefore handled once, here.
        if (data.Restitution > 0f && approach > owner.BounceThreshold && approach <= PhysicsWorld.SolverRestitutionThreshold)
            slowBounces.Add(new SlowBounce(arbiter.Body1, arbiter.Body2, normal, approach * data.Restitution));
    }

    public void OnEnd(Arbiter arbiter)
    {
        if (!byArbiter.Remove(arbiter, out var pair))
            return;
        // The pair stays listed even when this was its last arbiter, so that Collect can still
        // report the exit.
        pair.Arbiters.RemoveAll(t => ReferenceEquals(t.Arbiter, arbiter));
    }

    /// <summary>After the solve: bounces below the solver's threshold, as the materials ask.</summary>
    public void AfterSolve()
    {
        foreach (var bounce in slowBounces)
        {
            var b1 = bounce.Body1;
            var b2 = bounce.Body2;
            // Inverse masses share out the change; a body that is not dynamic gets 0 and is not
            // moved. If both are 0 the pair is skipped, which also avoids dividing by zero.
            var w1 = b1.MotionType == MotionType.Dynamic ? 1f / b1.Mass : 0f;
            var w2 = b2.MotionType == MotionType.Dynamic ? 1f / b2.Mass : 0f;
            if (w1 + w2 <= 0f)
                continue;
            // Velocities are read again for each entry, so an earlier bounce between the same two
            // bodies counts towards this one instead of adding to it. Spin is left out.
            var separating = Vector3.Dot(b2.Velocity.V() - b1.Velocity.V(), bounce.Normal);
            var missing = bounce.Speed - separating;
            if (missing <= 0f)
                continue;
            // Example: wanted speed 0.4 and separating speed 0.1 leave 0.3 missing. With masses 1
            // and 3, body 1 takes 0.225 and body 2 takes 0.075 the opposite way, which keeps the
            // total momentum.
            var change = bounce.Normal * missing;
            if (w2 > 0f)
                b2.Velocity = (b2.Velocity.V() + change * (w2 / (w1 + w2))).J();
            if (w1 > 0f)
                b1.Velocity = (b1.Velocity.V() - change * (w1 / (w1 + w2))).J();
        }
        slowBounces.Clear();
    }

    /// <summary>Enter, stay and exit for every pair that changed or goes on, in the order the pairs began.</summary>
    public void Collect(List<PhysicsEvent> events)
    {
        // Must come first: the counts below decide between stay and exit, and a stale arbiter
        // would keep a finished pair alive.
        DropRemovedArbiters();
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            var active = pair.Arbiters.Count > 0;
            if (active && !pair.Touching)
            {
                pair.Touching = true;
                Emit(events, PhysicsEventKind.CollisionEnter, pair, pair.ApproachVelocity, enter: true);
            }
            else if (active)
            {
                // A sleeping pair stays touching but sends no stay events, and it gets no second
                // enter when it wakes.
                if (!pair.Asleep())
                    Emit(events, PhysicsEventKind.CollisionStay, pair, pair.CurrentRelativeVelocity(), enter: false);
            }
            else
            {
                // An exit carries the velocity from when the pair began, not the current one.
                if (pair.Touching)
                    Emit(events, PhysicsEventKind.CollisionExit, pair, pair.ApproachVelocity, enter: false);
                else
                {
                    // Began and ended within one step: still a contact the game must hear about.
                    Emit(events, PhysicsEventKind.CollisionEnter, pair, pair.ApproachVelocity, enter: true);
                    Emit(events, PhysicsEventKind.CollisionExit, pair, pair.ApproachVelocity, enter: false);
                }
                // Removal shifts the next pair into this index, hence the step back. A later touch
                // makes a new Pair and so a new enter.
                Remove(pair);
                i--;
            }
        }
    }

    /// <summary>Whether two colliders had a contact in the step just run.</summary>
    public bool Touching(Collider x, Collider y)
    {
        var key = x.Id < y.Id ? ((long)x.Id << 32) | (uint)y.Id : ((long)y.Id << 32) | (uint)x.Id;
        // A pair can outlive its last arbiter until Collect runs, so being in the map is not
        // enough.
        return byColliders.TryGetValue(key, out var pair) && pair.Arbiters.Count > 0;
    }

    /// <summary>Each live contact point as a short line along its normal.</summary>
    public void DrawContacts(Action<Vector3, Vector3, PhysicsDebugLine> line)
    {
        foreach (var pair in pairs)
        {
            // A's normals point from B towards A, so subtracting one draws the line towards B.
            var (pointsA, _, _) = pair.Contacts(enter: false);
            foreach (var point in pointsA)
                line(point.Point, point.Point - point.Normal * 0.2f, PhysicsDebugLine.Contact);
        }
    }

    /// <summary>Drops a collider's pairs without callbacks (it left the world).</summary>
    public void Forget(Collider collider)
    {
        // Runs backwards because Remove shrinks the list.
        for (var i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].A == collider || pairs[i].B == collider)
                Remove(pairs[i]);
    }

    /// <summary>After a change of the layer matrix: pairs that may no longer touch end at their next step.</summary>
    public void RecheckLayers()
    {
        // Only the arbiters are removed from the Jitter2 world; the pairs stay listed so that
        // Collect can report their exit.
        foreach (var pair in pairs)
            if (!owner.Matrix.Collides(pair.A.GameObject.Layer, pair.B.GameObject.Layer))
                foreach (var tracked in pair.Arbiters)
                    if (owner.Jitter.GetArbiter(tracked.Key1, tracked.Key2, out var live) && ReferenceEquals(live, tracked.Arbiter))
                        owner.Jitter.Remove(live);
    }

    private void Remove(Pair pair)
    {
        foreach (var tracked in pair.Arbiters)
            byArbiter.Remove(tracked.Arbiter);
        pair.Arbiters.Clear();
        byColliders.Remove(pair.Key);
        pairs.Remove(pair);
    }

    /// <summary>Arbiters that Jitter2 removed without an end event (body moved, shape removed) end here.</summary>
    private void DropRemovedArbiters()
    {
        var world = owner.Jitter;
        foreach (var pair in pairs)
            for (var i = pair.Arbiters.Count - 1; i >= 0; i--)
            {
                var tracked = pair.Arbiters[i];
                // The same keys may by now name a different arbiter, so the instance is compared
                // as well.
                if (world.GetArbiter(tracked.Key1, tracked.Key2, out var live) && ReferenceEquals(live, tracked.Arbiter))
                    continue;
                byArbiter.Remove(tracked.Arbiter);
                pair.Arbiters.RemoveAt(i);
            }
    }

    /// <summary>
    /// Takes B's velocity relative to A and adds one event per side, negating velocity and impulse
    /// to suit each. If either side listens, both events are added.
    /// </summary>
    private static void Emit(List<PhysicsEvent> events, PhysicsEventKind kind, Pair pair, Vector3 relativeBA, bool enter)
    {
        // Most pairs (a ball on the ground) have no listener for stay; skip building their contact lists.
        if (!PhysicsEvent.Wanted(kind, pair.A) && !PhysicsEvent.Wanted(kind, pair.B))
            return;
        var (pointsA, pointsB, impulseOnB) = pair.Contacts(enter);
        events.Add(new PhysicsEvent(kind, pair.A, pair.B, new Collision(pair.A, pair.B, relativeBA, -impulseOnB, pointsA)));
        events.Add(new PhysicsEvent(kind, pair.B, pair.A, new Collision(pair.B, pair.A, -relativeBA, impulseOnB, pointsB)));
    }

    /// <summary>
    /// Tries both shape keys and accepts the collider attached to this body, so key order need not
    /// match body order. Null when neither matches.
    /// </summary>
    private Collider? FindOwner(RigidBody body, ulong key1, ulong key2)
    {
        var c1 = owner.OwnerOfShape(key1);
        if (c1?.Body?.Jitter == body)
            return c1;
        var c2 = owner.OwnerOfShape(key2);
        return c2?.Body?.Jitter == body ? c2 : null;
    }

    /// <summary>
    /// Adds the spin at offset r from the body's position: angular velocity (0,0,2) and r (0,-1,0)
    /// add (2,0,0).
    /// </summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 r) => body.Velocity.V() + Vector3.Cross(body.AngularVelocity.V(), r);

    private readonly record struct SlowBounce(RigidBody Body1, RigidBody Body2, Vector3 Normal, float Speed);

    /// <summary>
    /// The keys are copied so the arbiter can be looked up in the world later without reading its
    /// data.
    /// </summary>
    private readonly record struct Tracked(Arbiter Arbiter, ulong Key1, ulong Key2, bool FirstIsA);

    private sealed class Pair(Collider a, Collider b, long key)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly long Key = key;
        public readonly List<Tracked> Arbiters = new();
        /// <summary>
        /// True once the enter event has been due, whether or not anyone listened; OnBegin then
        /// leaves the approach data alone.
        /// </summary>
        public bool Touching;
        public Vector3 ApproachVelocity;
        public Vector3 ApproachNormal;
        public Vector3 ApproachPoint;

        public bool Asleep()
        {
            var ja = A.Body?.Jitter;
            var jb = B.Body?.Jitter;
            // A side without a body counts as asleep, so one active body is enough to keep stay
            // events coming.
            return (ja is null || !ja.IsActive) && (jb is null || !jb.IsActive);
        }

        public Vector3 CurrentRelativeVelocity()
        {
            // Uses the bodies' linear velocities only, unlike the contact-point velocity stored at
            // the start; a static side counts as zero.
            var va = A.AttachedRigidbody?.Velocity ?? Vector3.Zero;
            var vb = B.AttachedRigidbody?.Velocity ?? Vector3.Zero;
            return vb - va;
        }

        /// <summary>The live contact points as each side sees them, and the impulse the solver gave B.</summary>
        public (ContactPoint[] ForA, ContactPoint[] ForB, Vector3 ImpulseOnB) Contacts(bool enter)
        {
            var forA = new List<ContactPoint>(4);
            var forB = new List<ContactPoint>(4);
            var impulse = Vector3.Zero;
            foreach (var tracked in Arbiters)
            {
                ref var data = ref tracked.Arbiter.Handle.Data;
                var body1 = tracked.Arbiter.Body1;
                var body2 = tracked.Arbiter.Body2;
                for (var i = 0; i < 4; i++)
                {
                    if ((data.UsageMask & (1u << i)) == 0)
                        continue;
                    ref var c = ref ContactAt(ref data, i);
                    var n = c.Normal.V();
                    var p1 = body1.Position.V() + c.RelativePosition1.V();
                    var p2 = body2.Position.V() + c.RelativePosition2.V();
                    // Negative when the surfaces overlap: with normal (0,1,0), p1 at height 0 and
                    // p2 at -0.01 give -0.01. Swapping A and B does not change it.
                    var separation = Vector3.Dot(p2 - p1, n);
                    var normalAB = tracked.FirstIsA ? n : -n;
                    // Sums only the impulses along the normals; friction is not included.
                    impulse += normalAB * c.Impulse;
                    forA.Add(new ContactPoint(p1, -normalAB, separation, c.Impulse, A, B));
                    forB.Add(new ContactPoint(p1, normalAB, separation, c.Impulse, B, A));
                }
            }
            // The points may be gone by the time an enter is reported, so the stored approach
            // stands in with zero separation and impulse. An enter thus has at least one point.
            if (forA.Count == 0 && enter)
            {
                forA.Add(new ContactPoint(ApproachPoint, -ApproachNormal, 0f, 0f, A, B));
                forB.Add(new ContactPoint(ApproachPoint, ApproachNormal, 0f, 0f, B, A));
            }
            return (forA.ToArray(), forB.ToArray(), impulse);
        }

        /// <summary>
        /// Returns a reference, not a copy, so the bias OnBegin writes lands in the arbiter's own
        /// data.
        /// </summary>
        public static ref ContactData.Contact ContactAt(ref ContactData data, int index)
        {
            switch (index)
            {
                case 0: return ref data.Contact0;
                case 1: return ref data.Contact1;
                case 2: return ref data.Contact2;
                default: return ref data.Contact3;
            }
        }
    }
}
