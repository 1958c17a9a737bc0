using System.Numerics;

namespace Runtime.Tweening;

/// <summary>Unclamped interpolations of the tweenable value types (beyond 1 they extrapolate, as incremental loops need).</summary>
public static class Lerps
{
    public static float Float(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Whole numbers, rounded to the nearest (halves away from zero), exact beyond the 24 bits of a float.</summary>
    public static long Long(long a, long b, float t) => a + (long)Math.Round((b - a) * (double)t, MidpointRounding.AwayFromZero);

    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector4 Vector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    /// <summary>Spherical, the shortest way round.</summary>
    public static Quaternion Rotation(Quaternion a, Quaternion b, float t) =>
        System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t));
}
