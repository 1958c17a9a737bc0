using System.Numerics;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>Conversions between our vectors and Jitter2's. Both use the same quaternion convention.</summary>
internal static class JitterMath
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 V(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Q(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
