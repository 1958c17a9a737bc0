using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>
/// The physics of one engine, over a Jitter2 world. Each fixed step it reads moved transforms into the bodies,
/// drives kinematic bodies towards their new pose, steps Jitter2 on the main thread, sweeps continuous bodies
/// along their path, writes dynamic poses back to the transforms, then calls the contact and trigger handlers.
/// Reach it as <c>engine.Physics</c>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    // Jitter2 resolves slower impacts as fully inelastic; this layer adds the bounce for them.
    internal const float SolverRestitutionThreshold = 1f;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly ContactTracker contacts;
    private readonly TriggerTracker triggers;
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    private bool structureDirty;
    private int nextColliderId;
    private float appliedStep;
    private float sleepTime = 0.5f;
    private float bounceThreshold = 0.1f;
    private bool disposed;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
        };
        world.BroadPhaseFilter = new TriggerPairFilter(this);
        world.NarrowPhaseFilter = new LayerContactFilter(this, new GhostEdgeFilter(this, new MeshSeamFilter(world.NarrowPhaseFilter)));
        // Results must not depend on thread scheduling: the same scene gives the same positions.
        world.SolveMode = SolveMode.Deterministic;
        contacts = new ContactTracker(this);
        triggers = new TriggerTracker(this);
        beginCollide = contacts.OnBegin;
        endCollide = contacts.OnEnd;
        StepSeconds = engine.Time.FixedDeltaTime;
        appliedStep = StepSeconds;
        Matrix.Changed += () => contacts.RecheckLayers();
        engine.Hooks.AddPhysicsStep(Step);
    }

    public CollisionMatrix Matrix { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity.V();
        set => world.Gravity = value.J();
    }

    /// <summary>
    /// Approach speed (units per second) below which contacts do not bounce, so resting and rolling balls stay calm.
    /// Low by default, so slow putts still bounce off borders.
    /// </summary>
    public float BounceThreshold
    {
        get => bounceThreshold;
        set => bounceThreshold = Math.Max(0f, value);
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Seconds a body must stay below its sleep threshold before it sleeps.</summary>
    public float SleepTime
    {
        get => sleepTime;
        set
        {
            sleepTime = Math.Max(0f, value);
            foreach (var rb in bodies)
                ApplySettings(rb);
        }
    }

    /// <summary>
    /// A kinematic body whose transform moved farther than this in one step is placed there (a teleport) instead of
    /// being driven through everything on the way.
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 1f;

    /// <summary>Solver and relaxation iterations per step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>Steps run since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>The length of the step being run, or of the last one.</summary>
    public float StepSeconds { get; private set; }

    /// <summary>How many colliders take part (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    internal Engine Engine => engine;

    internal World Jitter => world;

    internal IReadOnlyList<Collider> Colliders => colliders;

    internal Collider? OwnerOfShape(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var owner) ? owner : null;

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && shapeOwners.TryGetValue(shape.ShapeId, out var owner) ? owner : null;

    /// <summary>Layer collision shorthand: <see cref="CollisionMatrix.IgnoreLayerCollision"/>.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Matrix.IgnoreLayerCollision(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => Matrix.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds with its callbacks. The engine calls it from the fixed
    /// step; call it yourself only in tools that run no frames.
    /// </summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!(dt > 0f) || float.IsInfinity(dt))
            return;
        StepSeconds = dt;
        if (Math.Abs(dt - appliedStep) > 1e-7f)
        {
            appliedStep = dt;
            foreach (var rb in bodies)
                ApplySettings(rb);
        }
        PurgeDestroyed();
        SyncStatics();
        Refresh();
        SyncBodiesIn(dt);
        contacts.BeginStep();
        world.Step(dt, multiThread: false);
        ContinuousSweeps();
        SyncBodiesOut();
        contacts.AfterSolve();
        events.Clear();
        contacts.Collect(events);
        triggers.Collect(events);
        StepCount++;
        Dispatch();
    }

    internal void Register(Collider collider)
    {
        if (collider.World == this)
            return;
        collider.World = this;
        collider.Id = ++nextColliderId;
        collider.ShapesDirty = true;
        colliders.Add(collider);
        structureDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
            return;
        Detach(collider);
        colliders.Remove(collider);
        triggers.Forget(collider);
        collider.World = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this)
            return;
        rb.World = this;
        var jitter = world.CreateRigidBody();
        var t = rb.Transform;
        jitter.Position = t.Position.J();
        jitter.Orientation = t.Rotation.J();
        var body = new PhysicsBody(jitter, t, rb)
        {
            SyncedPosition = t.Position,
            SyncedRotation = t.Rotation,
        };
        Subscribe(jitter);
        rb.Body = body;
        bodies.Add(rb);
        ApplySettings(rb);
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body)
            return;
        foreach (var collider in body.Colliders.ToArray())
        {
            Detach(collider);
            collider.ShapesDirty = true;
        }
        Unsubscribe(body.Jitter);
        world.Remove(body.Jitter);
        bodies.Remove(rb);
        rb.Body = null;
        rb.World = null;
        structureDirty = true;
    }

    internal void ColliderChanged(Collider collider, bool contactsEnd)
    {
        collider.ShapesDirty = true;
        structureDirty = true;
        if (contactsEnd)
            triggers.Forget(collider);
    }

    internal void BodyChanged(Rigidbody rb) => ApplySettings(rb);

    private void ApplySettings(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        try
        {
            rb.Apply(body.Jitter, appliedStep, sleepTime);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            engine.Log.Error($"Rigidbody on '{rb.Name}': {ex.Message} Use primitive colliders on dynamic bodies; mesh colliders are for static and kinematic ones.", rb);
        }
    }

    /// <summary>Attaches colliders whose body changed or whose shape must be rebuilt. Runs before steps and queries.</summary>
    internal void Refresh()
    {
        if (!structureDirty)
            return;
        structureDirty = false;
        HashSet<Rigidbody>? touched = null;
        foreach (var collider in colliders)
        {
            var wanted = FindBody(collider);
            if (!collider.ShapesDirty && collider.Body is not null && collider.Body.Component == wanted)
                continue;
            if (collider.Body?.Component is { } previous)
                (touched ??= new()).Add(previous);
            Attach(collider, wanted);
            if (wanted is not null)
                (touched ??= new()).Add(wanted);
        }
        if (touched is not null)
            foreach (var rb in touched)
                ApplySettings(rb);
    }

    private static Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is Rigidbody { Body: not null } rb)
                    return rb;
        return null;
    }

    private void Attach(Collider collider, Rigidbody? rb)
    {
        Detach(collider);
        PhysicsBody body;
        if (rb?.Body is { } owner)
        {
            body = owner;
        }
        else
        {
            var jitter = world.CreateRigidBody();
            jitter.MotionType = MotionType.Static;
            var t = collider.Transform;
            jitter.Position = t.Position.J();
            jitter.Orientation = t.Rotation.J();
            body = new PhysicsBody(jitter, t, null)
            {
                SyncedPosition = t.Position,
                SyncedRotation = t.Rotation,
            };
            Subscribe(jitter);
        }
        var bodyRotation = body.Transform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var ct = collider.Transform;
        var pose = new ShapePose(
            Vector3.Transform(ct.Position - body.Transform.Position, inverse),
            Quaternion.Normalize(inverse * ct.Rotation),
            ct.LossyScale);
        shapeScratch.Clear();
        try
        {
            collider.BuildShapes(shapeScratch, pose);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            engine.Log.Error($"Collider '{collider.Name}' has no usable shape: {ex.Message}", collider);
            shapeScratch.Clear();
        }
        foreach (var shape in shapeScratch)
        {
            body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = collider;
            collider.Shapes.Add(shape);
        }
        collider.Body = body;
        collider.BuiltScale = ct.LossyScale;
        collider.ShapesDirty = false;
        body.Colliders.Add(collider);
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        contacts.Forget(collider);
        foreach (var shape in collider.Shapes)
        {
            body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners.Remove(shape.ShapeId);
        }
        collider.Shapes.Clear();
        body.Colliders.Remove(collider);
        collider.Body = null;
        if (body.Component is null)
        {
            Unsubscribe(body.Jitter);
            world.Remove(body.Jitter);
        }
        else
        {
            structureDirty = true;
        }
    }

    private void Subscribe(RigidBody jitter)
    {
        jitter.BeginCollide += beginCollide;
        jitter.EndCollide += endCollide;
    }

    private void Unsubscribe(RigidBody jitter)
    {
        jitter.BeginCollide -= beginCollide;
        jitter.EndCollide -= endCollide;
    }

    /// <summary>
    /// Objects destroyed during a frame leave at its end; a later fixed step of the same frame must already leave
    /// them out (a ball destroyed by a trigger callback stops at once).
    /// </summary>
    private void PurgeDestroyed()
    {
        for (var i = bodies.Count - 1; i >= 0; i--)
            if (!bodies[i].IsAlive)
                Unregister(bodies[i]);
        for (var i = colliders.Count - 1; i >= 0; i--)
            if (!colliders[i].IsAlive)
                Unregister(colliders[i]);
    }

    /// <summary>Static colliders follow their transforms; any collider whose world scale changed is rebuilt.</summary>
    private void SyncStatics()
    {
        foreach (var collider in colliders)
        {
            var t = collider.Transform;
            // Every change of a transform raises its version: an unchanged sum up the chain means nothing moved.
            var version = 0L;
            for (var x = t; x is not null; x = x.Parent)
                version += x.Version;
            if (version == collider.SyncedVersion && t.Parent == collider.SyncedParent)
                continue;
            collider.SyncedVersion = version;
            collider.SyncedParent = t.Parent;
            if (t.LossyScale != collider.BuiltScale)
            {
                collider.ShapesDirty = true;
                structureDirty = true;
                continue;
            }
            if (collider.Body is not { Component: null } body)
                continue;
            var position = t.Position;
            var rotation = t.Rotation;
            if (position == body.SyncedPosition && rotation == body.SyncedRotation)
                continue;
            body.Jitter.Position = position.J();
            body.Jitter.Orientation = rotation.J();
            body.SyncedPosition = position;
            body.SyncedRotation = rotation;
        }
    }

    private void SyncBodiesIn(float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            var jitter = body.Jitter;
            var position = body.Transform.Position;
            var rotation = body.Transform.Rotation;
            if (rb.IsKinematic)
                DriveKinematic(rb, body, rb.PendingPosition ?? position, rb.PendingRotation ?? rotation, dt);
            else if (position != body.SyncedPosition || rotation != body.SyncedRotation)
            {
                // Someone moved the transform: the body goes there at once.
                jitter.Position = position.J();
                jitter.Orientation = rotation.J();
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
            }
            rb.Teleported = false;
            rb.ApplyPendingForces(dt);
            body.StepStart = jitter.Position;
            body.StepStartOrientation = jitter.Orientation;
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to its target pose in one step.</summary>
    private void DriveKinematic(Rigidbody rb, PhysicsBody body, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var jitter = body.Jitter;
        var current = jitter.Position.V();
        var move = targetPosition - current;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(jitter.Orientation.Q()));
        if (turn.W < 0)
            turn = -turn;
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (rb.Teleported || move.Length() > KinematicTeleportDistance || angle > MathF.PI / 2)
        {
            jitter.Position = targetPosition.J();
            jitter.Orientation = targetRotation.J();
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
            return;
        }
        jitter.Velocity = (move / dt).J();
        var sin = MathF.Sqrt(Math.Max(0f, 1f - turn.W * turn.W));
        var axis = sin > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) / sin : Vector3.Zero;
        jitter.AngularVelocity = (axis * (angle / dt)).J();
    }

    private void SyncBodiesOut()
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            var t = body.Transform;
            if (rb.IsKinematic)
            {
                if (rb.PendingPosition is { } p)
                    t.Position = p;
                if (rb.PendingRotation is { } r)
                    t.Rotation = r;
                rb.PendingPosition = null;
                rb.PendingRotation = null;
                // Keep the Jitter2 pose exactly on the target so small float steps never add up.
                ref var data = ref body.Jitter.Data;
                data.Position = t.Position.J();
                data.Orientation = t.Rotation.J();
            }
            else if (body.Jitter.IsActive)
            {
                t.SetPositionAndRotation(body.Jitter.Position.V(), body.Jitter.Orientation.Q());
            }
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
        }
    }

    private void Dispatch()
    {
        foreach (var e in events)
            e.Deliver(engine);
        events.Clear();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        engine.Hooks.Remove(Step);
        world.Dispose();
    }
}
