using System.Numerics;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or a single static
/// collider. Static colliders get a body each, so every contact knows both colliders' materials.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Transform transform, Rigidbody? component)
    {
        Jitter = jitter;
        Transform = transform;
        Component = component;
        jitter.Tag = this;
    }

    public RigidBody Jitter { get; }

    /// <summary>Where the body's pose comes from and goes to.</summary>
    public Transform Transform { get; }

    /// <summary>The body component; null for a static collider's own body.</summary>
    public Rigidbody? Component { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>The pose last read from or written to the transform; a different pose there means someone moved it.</summary>
    public Vector3 SyncedPosition;

    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>The pose before the running step, for the continuous sweep.</summary>
    public JVector StepStart;

    public JQuaternion StepStartOrientation = JQuaternion.Identity;

    public bool IsDynamic => Component is { IsKinematic: false };

    public bool IsKinematic => Component is { IsKinematic: true };
}
