using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// One physics step: the bodies are brought up to date, Jitter2 steps on the main thread, continuous bodies are swept
/// along their path, poses go back to the transforms, then the contact and trigger handlers are called.
/// </summary>
internal sealed class PhysicsStepper(PhysicsWorld physics, PhysicsBodies bodies)
{
    private readonly List<PhysicsEvent> events = new();

    public long StepCount { get; private set; }

    public void Step(float dt)
    {
        bodies.UseStepLength(dt);
        bodies.BeforeStep(dt);
        var contacts = physics.Contacts;
        contacts.BeginStep();
        // Even an empty world's step walks the broad phase's whole pair table, tens of microseconds a step: a scene
        // with no body and no collider (a menu) skips it. Jitter2's own null body is always there.
        var jitter = physics.Jitter;
        if (jitter.RigidBodies.Count > 1 || jitter.DynamicTree.Proxies.Count > 0)
            jitter.Step(dt, multiThread: false);
        ContinuousSweeps();
        bodies.SyncBodiesOut();
        contacts.AfterSolve();
        events.Clear();
        contacts.Collect(events);
        physics.Triggers.Collect(events);
        StepCount++;
        Dispatch();
    }

    private void Dispatch()
    {
        foreach (var e in events)
            e.Deliver(physics.Engine);
        events.Clear();
    }

    // How far into the surface a swept body is left, so the next step finds an ordinary contact.
    private const float SweepPenetration = 0.004f;

    private RigidBodyShape? sweepingShape;

    /// <summary>
    /// Continuous bodies that moved more than a quarter of their size are swept from where the step began to where
    /// it ended; at a hit the body is put back at the surface with its velocity kept, so the next step bounces it
    /// with the full approach speed. (Jitter2's own continuous mode slows the body before contact, which loses the
    /// bounce.)
    /// </summary>
    private void ContinuousSweeps()
    {
        // By index: a foreach over the read-only list would box its enumerator every step.
        var rigidbodies = bodies.Rigidbodies;
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.CollisionDetectionMode == CollisionDetectionMode.Discrete || rb.IsKinematic || rb.Body is not { } body)
                continue;
            var jitter = body.Jitter;
            if (jitter.Shapes.Count == 0)
                continue;
            var start = body.StepStart;
            var path = jitter.Position - start;
            var length = path.Length();
            if (length < 0.25f * SmallestExtent(jitter))
                continue;
            var orientation = body.StepStartOrientation;
            var best = float.MaxValue;
            foreach (var shape in jitter.Shapes)
            {
                sweepingShape = shape;
                var s = shape;
                if (physics.Jitter.DynamicTree.SweepCast(in s, in orientation, in start, in path, 1f, AcceptSweepCandidate, AcceptSweepHit,
                        out _, out _, out _, out _, out var lambda) && lambda < best)
                    best = lambda;
            }
            sweepingShape = null;
            if (best > 1f)
                continue;
            var direction = path * (1f / length);
            ref var data = ref jitter.Data;
            data.Position = start + path * best + direction * SweepPenetration;
        }
    }

    private bool AcceptSweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || sweepingShape is null || shape.RigidBody == sweepingShape.RigidBody)
            return false;
        var other = bodies.OwnerOf(proxy);
        var self = bodies.OwnerOf(sweepingShape);
        // A collider the body already touches is the discrete solver's business: the floor under a rolling
        // ball would otherwise stop it at the next triangle seam.
        return other is not null && self is not null && !other.IsTrigger
            && physics.Matrix.Collides(self.GameObject.Layer, other.GameObject.Layer)
            && !physics.Contacts.Touching(self, other);
    }

    private static bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 1e-4f;

    private static float SmallestExtent(Jitter2.Dynamics.RigidBody body)
    {
        var smallest = float.MaxValue;
        foreach (var shape in body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            var size = box.Max - box.Min;
            smallest = Math.Min(smallest, Math.Min(size.X, Math.Min(size.Y, size.Z)));
        }
        return smallest;
    }
}
