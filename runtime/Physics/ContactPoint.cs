using System.Numerics;

namespace Runtime.Physics;

/// <summary>One point of a contact, seen from the collider that receives the callback.</summary>
public readonly record struct ContactPoint(
    Vector3 Point,
    Vector3 Normal,
    float Separation,
    float Impulse,
    Collider ThisCollider,
    Collider OtherCollider);
