using System.Numerics;

namespace Lightmapper;

/// <summary>
/// Deterministic sampling: every texel and pass draws from its own stream, found from the seed alone, so a bake
/// repeats byte for byte whatever the order the threads take the texels in. Directions follow a stratified
/// sequence shifted per texel, which is smoother than independent draws at the same count.
/// </summary>
internal static class Sampling
{
    /// <summary>A number in [0, 1) for (seed, texel, stream) from a 64-bit mix.</summary>
    public static float Hash01(int seed, int texel, int stream)
    {
        var x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)texel * 0xC2B2AE3D27D4EB4FUL ^ (ulong)(uint)stream * 0x165667B19E3779F9UL;
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (x >> 40) / (float)(1UL << 24);
    }

    /// <summary>The i-th of n points of the unit square (Hammersley), shifted by a per-texel offset and wrapped.</summary>
    public static Vector2 Point(int i, int n, Vector2 shift)
    {
        var x = (i + 0.5f) / n + shift.X;
        var y = RadicalInverse((uint)i) + shift.Y;
        return new Vector2(x - MathF.Floor(x), y - MathF.Floor(y));
    }

    /// <summary>A direction about <paramref name="normal"/> with density proportional to the cosine to it.</summary>
    public static Vector3 CosineHemisphere(Vector3 normal, Vector2 point)
    {
        var (tangent, bitangent) = Basis(normal);
        var r = MathF.Sqrt(point.X);
        var (sin, cos) = MathF.SinCos(2f * MathF.PI * point.Y);
        var z = MathF.Sqrt(MathF.Max(0f, 1f - point.X));
        return Vector3.Normalize(tangent * (r * cos) + bitangent * (r * sin) + normal * z);
    }

    private static (Vector3, Vector3) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var tangent = Vector3.Normalize(Vector3.Cross(helper, n));
        return (tangent, Vector3.Cross(n, tangent));
    }

    private static float RadicalInverse(uint bits)
    {
        bits = (bits << 16) | (bits >> 16);
        bits = ((bits & 0x55555555u) << 1) | ((bits & 0xAAAAAAAAu) >> 1);
        bits = ((bits & 0x33333333u) << 2) | ((bits & 0xCCCCCCCCu) >> 2);
        bits = ((bits & 0x0F0F0F0Fu) << 4) | ((bits & 0xF0F0F0F0u) >> 4);
        bits = ((bits & 0x00FF00FFu) << 8) | ((bits & 0xFF00FF00u) >> 8);
        return bits * 2.3283064365386963e-10f;
    }
}
