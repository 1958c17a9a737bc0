using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>
/// A contact as one collider of the pair sees it. <see cref="RelativeVelocity"/> is the other body's velocity
/// minus this one's at the contact; on enter it is taken before the solver changes it, so its component along
/// the normal is the approach speed.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Vector3 RelativeVelocity { get; }

    /// <summary>The total impulse the solver applied to this collider's side in the last step.</summary>
    public Vector3 Impulse { get; }

    public int ContactCount => contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    /// <summary>A contact point by index; throws when there is none at that index.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contacts.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {contacts.Length} contact points.");
        return contacts[index];
    }

    /// <summary>The speed of approach along the first contact's normal (|n · v|).</summary>
    public float NormalSpeed => contacts.Length == 0 ? 0f : Math.Abs(Vector3.Dot(contacts[0].Normal, RelativeVelocity));
}
