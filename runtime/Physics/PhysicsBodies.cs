/*
 * Mirrors the scene's colliders and rigidbodies as Jitter2 bodies and carries poses both ways
 * around a step. Registering or changing a collider attaches nothing itself: it raises ShapesDirty
 * on the collider and the shared structureDirty flag, and Refresh later finds the body, builds the
 * shapes and attaches them. BeforeStep has to run before the world steps and SyncBodiesOut after
 * it. Between the two, the Synced pose on each PhysicsBody tells a transform moved by someone else
 * from one written here.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>
/// The bodies and colliders of a physics world and the sync of their poses: which Jitter2 body each collider's
/// shapes sit on (its own rigidbody's, or a static one of its own), moved transforms read in before a step,
/// kinematic bodies driven to their targets, dynamic poses written back after it.
/// </summary>
internal sealed class PhysicsBodies
{
    private readonly PhysicsWorld physics;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Filled in Attach and emptied in Detach, so it covers just the shapes now on a body; an id
    /// that has left gives no owner.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// Reused by Attach for each collider and cleared before a build; its content means nothing
    /// outside that method.
    /// </summary>
    private readonly List<RigidBodyShape> shapeScratch = new();
    /// <summary>
    /// Bound once and shared by the bodies, so subscribing makes no new delegate per body. The
    /// constructor therefore needs physics.Contacts to be set already.
    /// </summary>
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    /// <summary>
    /// Lets Refresh return at once when nothing changed. A new rigidbody raises it without any
    /// ShapesDirty, since colliders with good shapes may now belong to another body.
    /// </summary>
    private bool structureDirty;
    private int nextColliderId;
    private float appliedStep;
    private float sleepTime = 0.5f;

    public PhysicsBodies(PhysicsWorld physics, World world, float step)
    {
        this.physics = physics;
        this.world = world;
        beginCollide = physics.Contacts.OnBegin;
        endCollide = physics.Contacts.OnEnd;
        appliedStep = step;
    }

    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Rigidbodies => bodies;

    public float SleepTime
    {
        get => sleepTime;
        set
        {
            // A negative time becomes zero. The new value reaches the existing bodies at once, not
            // at the next step.
            sleepTime = Math.Max(0f, value);
            foreach (var rb in bodies)
                ApplySettings(rb);
        }
    }

    public Collider? OwnerOfShape(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var owner) ? owner : null;

    public Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && shapeOwners.TryGetValue(shape.ShapeId, out var owner) ? owner : null;

    /// <summary>A step of another length changes the bodies' settings that depend on it (damping, sleep).</summary>
    public void UseStepLength(float dt)
    {
        // The comparison is with the last applied length, which small differences leave alone, so
        // a slow drift is still noticed once it adds up to more than 1e-7.
        if (Math.Abs(dt - appliedStep) <= 1e-7f)
            return;
        appliedStep = dt;
        foreach (var rb in bodies)
            ApplySettings(rb);
    }

    /// <summary>Everything the bodies need before a step: the destroyed leave, statics follow, shapes are attached, moved transforms are read in.</summary>
    public void BeforeStep(float dt)
    {
        // The order matters: dead objects leave before anything reads their transforms,
        // SyncStatics marks colliders with a new scale so that Refresh rebuilds them for this same
        // step, and bodies are driven once their shapes are in place.
        PurgeDestroyed();
        SyncStatics();
        Refresh();
        SyncBodiesIn(dt);
    }

    public void Register(Collider collider)
    {
        if (collider.World == physics)
            return;
        collider.World = physics;
        collider.Id = ++nextColliderId;
        collider.ShapesDirty = true;
        colliders.Add(collider);
        structureDirty = true;
    }

    public void Unregister(Collider collider)
    {
        if (collider.World != physics)
            return;
        // Detach comes first because it needs the collider's Body and Shapes; World is cleared
        // last, and makes a second call do nothing.
        Detach(collider);
        colliders.Remove(collider);
        physics.Triggers.Forget(collider);
        collider.World = null;
    }

    public void Register(Rigidbody rb)
    {
        if (rb.World == physics)
            return;
        rb.World = physics;
        var jitter = world.CreateRigidBody();
        var t = rb.Transform;
        jitter.Position = t.Position.J();
        jitter.Orientation = t.Rotation.J();
        // The synced pose starts equal to the transform's, so the first step doesn't take the new
        // body for one that was moved.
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

    public void Unregister(Rigidbody rb)
    {
        if (rb.World != physics || rb.Body is not { } body)
            return;
        // Walks a copy because Detach removes from body.Colliders. The colliders stay registered,
        // without shapes, until Refresh gives them a rigidbody further up or a static body of
        // their own.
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

    public void ColliderChanged(Collider collider, bool contactsEnd)
    {
        collider.ShapesDirty = true;
        structureDirty = true;
        if (contactsEnd)
            physics.Triggers.Forget(collider);
    }

    public void BodyChanged(Rigidbody rb) => ApplySettings(rb);

    private void ApplySettings(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        // One body with settings Jitter2 refuses is logged and skipped, so the loops that call
        // this still reach the others.
        try
        {
            rb.Apply(body.Jitter, appliedStep, sleepTime);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            physics.Engine.Log.Error($"Rigidbody on '{rb.Name}': {ex.Message} Use primitive colliders on dynamic bodies; mesh colliders are for static and kinematic ones.", rb);
        }
    }

    /// <summary>Attaches colliders whose body changed or whose shape must be rebuilt. Runs before steps and queries.</summary>
    public void Refresh()
    {
        if (!structureDirty)
            return;
        // Cleared before the loop, since Detach raises it again when a collider leaves a
        // rigidbody. The next Refresh then makes one more pass and finds nothing to do.
        structureDirty = false;
        HashSet<Rigidbody>? touched = null;
        foreach (var collider in colliders)
        {
            var wanted = FindBody(collider);
            // A static collider's own body has a null Component, which equals a wanted of null, so
            // it is kept as it is.
            if (!collider.ShapesDirty && collider.Body is not null && collider.Body.Component == wanted)
                continue;
            if (collider.Body?.Component is { } previous)
                (touched ??= new()).Add(previous);
            Attach(collider, wanted);
            if (wanted is not null)
                (touched ??= new()).Add(wanted);
        }
        // Shapes come and go with mass and inertia preserved, so settings are applied again after
        // all of them have moved, once per body: three colliders going from one rigidbody to
        // another cost two calls, not six.
        if (touched is not null)
            foreach (var rb in touched)
                ApplySettings(rb);
    }

    /// <summary>
    /// The nearest rigidbody wins, starting with the collider's own object. One that has no Body
    /// yet is passed over and the search goes on to the parent.
    /// </summary>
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
        // Shapes are placed relative to the body: with an unrotated body at x = 1 and the collider
        // at x = 3, the offset is 2. For a static body both transforms are the same, which leaves
        // no offset or turn, just the scale.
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
            physics.Engine.Log.Error($"Collider '{collider.Name}' has no usable shape: {ex.Message}", collider);
            // Drops shapes added before the failure. The collider still gets its Body and a
            // cleared ShapesDirty below, so the build isn't tried, or logged, again until
            // something changes.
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
        physics.Contacts.Forget(collider);
        foreach (var shape in collider.Shapes)
        {
            body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners.Remove(shape.ShapeId);
        }
        collider.Shapes.Clear();
        body.Colliders.Remove(collider);
        collider.Body = null;
        // A static body serves this one collider and leaves the world with it; a rigidbody's body
        // stays.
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
        // Backwards, because Unregister removes from the list being walked. Living colliders of a
        // dead rigidbody are attached elsewhere by the Refresh that follows in BeforeStep.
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
            // The parent is compared too, as two chains can have the same sum: 3 + 4 under one
            // parent and 2 + 5 under another both give 7.
            if (version == collider.SyncedVersion && t.Parent == collider.SyncedParent)
                continue;
            collider.SyncedVersion = version;
            collider.SyncedParent = t.Parent;
            // Scale is built into the shapes, so a new one needs a rebuild; Attach then also reads
            // the current pose.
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
            // Driven every step, moved or not: a body already at its target gets zero velocity,
            // which ends the motion of the step before.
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
            // Taken after the moves above, so a jump to a new place isn't part of the swept path.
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
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way.
        // W = -0.966 would read as 330 degrees, and flipped it is 30 the other way.
        if (turn.W < 0)
            turn = -turn;
        // Rounding can push W just past 1, where Acos gives NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        // A long move or a turn above 90 degrees is a jump, not a motion: 10 units in a 0.02 s
        // step would mean a speed of 500. The body is placed there at rest instead.
        if (rb.Teleported || move.Length() > physics.KinematicTeleportDistance || angle > MathF.PI / 2)
        {
            jitter.Position = targetPosition.J();
            jitter.Orientation = targetRotation.J();
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
            return;
        }
        // Needs dt above zero. A move of 0.1 in 0.02 s gives a speed of 5.
        jitter.Velocity = (move / dt).J();
        var sin = MathF.Sqrt(Math.Max(0f, 1f - turn.W * turn.W));
        // With almost no turn the sine is near zero and the axis undefined; a zero axis avoids the
        // division and gives no spin.
        var axis = sin > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) / sin : Vector3.Zero;
        jitter.AngularVelocity = (axis * (angle / dt)).J();
    }

    public void SyncBodiesOut()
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
                // A pending target holds for one step; after that the transform itself is the
                // target.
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
            // Read back from the transform rather than taken from Jitter2: setting a world pose
            // under a parent can round it, and the exact comparison before the next step would
            // take the difference for a move.
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
        }
    }
}
