using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>
/// The physics of one engine, over a Jitter2 world. Each fixed step it reads moved transforms into the bodies,
/// drives kinematic bodies towards their new pose, steps Jitter2 on the main thread, sweeps continuous bodies
/// along their path, writes dynamic poses back to the transforms, then calls the contact and trigger handlers.
/// Reach it as <c>engine.Physics</c>. The work is done by three parts: the body registry with its pose sync
/// (<see cref="PhysicsBodies"/>), the step (<see cref="PhysicsStepper"/>) and the queries (<see cref="PhysicsQueries"/>).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    // Jitter2 resolves slower impacts as fully inelastic; this layer adds the bounce for them.
    internal const float SolverRestitutionThreshold = 1f;

    private readonly Engine engine;
    private readonly World world;
    private readonly PhysicsBodies bodies;
    private readonly PhysicsStepper stepper;
    private readonly PhysicsQueries queries;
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
        Contacts = new ContactTracker(this);
        Triggers = new TriggerTracker(this);
        StepSeconds = engine.Time.FixedDeltaTime;
        bodies = new PhysicsBodies(this, world, StepSeconds);
        stepper = new PhysicsStepper(this, bodies);
        queries = new PhysicsQueries(this);
        Matrix.Changed += () => Contacts.RecheckLayers();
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
        get => bodies.SleepTime;
        set => bodies.SleepTime = value;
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
    public long StepCount => stepper.StepCount;

    /// <summary>The length of the step being run, or of the last one.</summary>
    public float StepSeconds { get; private set; }

    /// <summary>How many colliders take part (enabled, on active objects).</summary>
    public int ColliderCount => bodies.Colliders.Count;

    internal Engine Engine => engine;

    internal World Jitter => world;

    internal ContactTracker Contacts { get; }

    internal TriggerTracker Triggers { get; }

    internal IReadOnlyList<Collider> Colliders => bodies.Colliders;

    internal Collider? OwnerOfShape(ulong shapeId) => bodies.OwnerOfShape(shapeId);

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) => bodies.OwnerOf(proxy);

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
        stepper.Step(dt);
    }

    /// <summary>The nearest hit along a ray up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray (one hit each, its nearest), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray (one hit each, its nearest), nearest first, into a list the caller keeps
    /// (cleared first), so a query made every frame allocates nothing.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers, results);

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits along a ray, nearest first, and returns how many;
    /// hits beyond the buffer's length are not reported.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere along a ray; the hit is where it first touches a collider. Colliders the sphere overlaps at
    /// the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The colliders that overlap a sphere, in the order they joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapSphere(center, radius, layerMask, triggers);

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>The colliders that overlap a box given by its centre, half extents and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapBox(center, halfExtents, rotation, layerMask, triggers);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion rotation, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapBoxNonAlloc(center, halfExtents, results, rotation, layerMask, triggers);

    /// <summary>
    /// Hands every collider outline and every live contact normal to <paramref name="line"/> (start, end, kind), for
    /// a debug overlay. Outlines are as the last step left the bodies.
    /// </summary>
    public void DrawDebug(Action<Vector3, Vector3, PhysicsDebugLine> line)
    {
        ArgumentNullException.ThrowIfNull(line);
        ObjectDisposedException.ThrowIf(disposed, this);
        PhysicsDebugDrawing.Draw(bodies.Colliders, Contacts, line);
    }

    /// <summary>Queries see colliders added or changed since the last step.</summary>
    internal void BeforeQuery()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        bodies.Refresh();
    }

    internal void Register(Collider collider) => bodies.Register(collider);

    internal void Unregister(Collider collider) => bodies.Unregister(collider);

    internal void Register(Rigidbody rb) => bodies.Register(rb);

    internal void Unregister(Rigidbody rb) => bodies.Unregister(rb);

    internal void ColliderChanged(Collider collider, bool contactsEnd) => bodies.ColliderChanged(collider, contactsEnd);

    internal void BodyChanged(Rigidbody rb) => bodies.BodyChanged(rb);

    /// <summary>Attaches colliders whose body changed or whose shape must be rebuilt. Runs before steps and queries.</summary>
    internal void Refresh() => bodies.Refresh();

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        engine.Hooks.Remove(Step);
        world.Dispose();
    }
}
