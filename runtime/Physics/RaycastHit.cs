/*
 * Holds one query result as plain data; the body and transform are read through the collider at
 * each access.
 */
using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>
    /// Null on a miss, and also when the collider hit has no attached body.
    /// </summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => Collider is null ? "no hit" : $"{Collider} at {Distance:0.###}";
}
