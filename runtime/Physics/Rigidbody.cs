using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>
/// Puts an object under physics. Dynamic bodies move by gravity, forces and contacts, and write their pose to the
/// transform after each step. Kinematic bodies follow their transform (or <see cref="MovePosition"/>): the step
/// drives them with the velocity that reaches the new pose, so they push dynamic bodies instead of passing
/// through them; velocity writes and forces on a kinematic body are ignored.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private RigidbodyConstraints constraints;
    [SerializeField] private CollisionDetectionMode collisionDetectionMode;
    [SerializeField] private float sleepThreshold = 0.005f;

    internal PhysicsBody? Body;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal bool Teleported;

    // Forces and accelerations act over the next step (Jitter2's own force accumulator would act a step later).
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            mass = value;
            World?.BodyChanged(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by 1 + drag × step. 0 gives no damping.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            World?.BodyChanged(this);
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            World?.BodyChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            World?.BodyChanged(this);
        }
    }

    /// <summary>Kinematic: moved by its transform, not by forces or contacts. Switching clears nothing but the pending forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            World?.BodyChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            World?.BodyChanged(this);
        }
    }

    /// <summary>Shorthand for all three rotation constraints.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set => collisionDetectionMode = value;
    }

    /// <summary>Mass-normalized kinetic energy below which the body may fall asleep (after <see cref="PhysicsWorld.SleepTime"/>).</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            sleepThreshold = Math.Max(0f, value);
            World?.BodyChanged(this);
        }
    }

    /// <summary>World velocity. Writes to a kinematic body are ignored: it moves with its transform.</summary>
    public Vector3 Velocity
    {
        get => Body?.Jitter.Velocity.V() ?? Vector3.Zero;
        set
        {
            if (Body is null || isKinematic || !IsFinite(value))
                return;
            Body.Jitter.Velocity = value.J();
        }
    }

    /// <summary>World angular velocity in radians per second. Writes to a kinematic body are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Jitter.AngularVelocity.V() ?? Vector3.Zero;
        set
        {
            if (Body is null || isKinematic || !IsFinite(value))
                return;
            Body.Jitter.AngularVelocity = value.J();
        }
    }

    /// <summary>The body's position. Setting it moves body and transform at once, without sweeping (a teleport).</summary>
    public Vector3 Position
    {
        get => Body?.Jitter.Position.V() ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null)
            {
                Body.Jitter.Position = value.J();
                Body.SyncedPosition = Transform.Position;
                Teleported = true;
            }
            PendingPosition = null;
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Jitter.Orientation.Q() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null)
            {
                Body.Jitter.Orientation = Quaternion.Normalize(value).J();
                Body.SyncedRotation = Transform.Rotation;
                Teleported = true;
            }
            PendingRotation = null;
        }
    }

    /// <summary>True while the body sleeps (resting, skipped by the solver until something touches it).</summary>
    public bool IsSleeping => Body is not null && !Body.Jitter.IsActive && !isKinematic;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Moves a kinematic body to a position over the next step, pushing what is in the way; a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic)
            PendingPosition = position;
        else
            Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic)
            PendingRotation = Quaternion.Normalize(rotation);
        else
            Rotation = rotation;
    }

    /// <summary>Adds a force in one of four modes. Ignored on kinematic bodies and for non-finite vectors.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !IsFinite(force))
            return;
        var jitter = Body.Jitter;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                jitter.Velocity = (jitter.Velocity.V() + force / mass).J();
                break;
            case ForceMode.VelocityChange:
                jitter.Velocity = (jitter.Velocity.V() + force).J();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        jitter.SetActivationState(true);
    }

    /// <summary>Adds a torque (Force and Acceleration over the step; Impulse and VelocityChange at once).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || isKinematic || !IsFinite(torque))
            return;
        var jitter = Body.Jitter;
        var inverseInertia = jitter.InverseInertia;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                // An angular acceleration whatever the inertia: its change over one step, at once.
                jitter.AngularVelocity = (jitter.AngularVelocity.V() + torque * (World?.StepSeconds ?? 0.02f)).J();
                break;
            case ForceMode.Impulse:
                var t = torque.J();
                jitter.AngularVelocity = (jitter.AngularVelocity.V() + JVector.Transform(in t, in inverseInertia).V()).J();
                break;
            case ForceMode.VelocityChange:
                jitter.AngularVelocity = (jitter.AngularVelocity.V() + torque).J();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        jitter.SetActivationState(true);
    }

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    public void Sleep()
    {
        if (Body is { } body && !isKinematic)
        {
            body.Jitter.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
            body.Jitter.SetActivationState(false);
        }
    }

    /// <summary>Speed of a point of the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null)
            return Vector3.Zero;
        var j = Body.Jitter;
        return j.Velocity.V() + Vector3.Cross(j.AngularVelocity.V(), worldPoint - j.Position.V());
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Turns the forces added since the last step into this step's change of velocity.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (Body is not { } body || isKinematic)
        {
            PendingAcceleration = Vector3.Zero;
            PendingTorque = Vector3.Zero;
            return;
        }
        var jitter = body.Jitter;
        if (PendingAcceleration != Vector3.Zero)
            jitter.Velocity = (jitter.Velocity.V() + PendingAcceleration * dt).J();
        if (PendingTorque != Vector3.Zero)
        {
            var t = (PendingTorque * dt).J();
            var inverseInertia = jitter.InverseInertia;
            jitter.AngularVelocity = (jitter.AngularVelocity.V() + JVector.Transform(in t, in inverseInertia).V()).J();
        }
        PendingAcceleration = Vector3.Zero;
        PendingTorque = Vector3.Zero;
    }

    /// <summary>Writes the component's settings into the Jitter2 body.</summary>
    internal void Apply(RigidBody jitter, float stepSeconds, float sleepTime)
    {
        var wanted = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jitter.MotionType != wanted)
        {
            var keepVelocity = jitter.Velocity;
            jitter.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
            }
            else
            {
                jitter.Velocity = keepVelocity;
            }
        }
        jitter.AffectedByGravity = useGravity;
        // Movers find the balls in their way before they overlap them, so they push instead of sinking in.
        jitter.EnableCcd = wanted == MotionType.Kinematic;
        jitter.Damping = (StepDamping(drag, stepSeconds), StepDamping(angularDrag, stepSeconds));
        var threshold = MathF.Sqrt(2f * sleepThreshold);
        jitter.DeactivationThreshold = (threshold, threshold);
        jitter.DeactivationTime = TimeSpan.FromSeconds(sleepTime);
        jitter.AllowedMotion = Allowed(constraints);
        if (jitter.Shapes.Count > 0 && wanted == MotionType.Dynamic)
            jitter.SetMassInertia(mass);
    }

    /// <summary>The fraction of velocity lost per step for a drag value: v / (1 + drag dt) = v (1 - f).</summary>
    internal static float StepDamping(float dragValue, float stepSeconds) =>
        dragValue <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + dragValue * stepSeconds), 0f, 1f);

    private static MotionAxes Allowed(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionX)) axes &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionY)) axes &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionZ)) axes &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationX)) axes &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationY)) axes &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationZ)) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
