using System.Numerics;

namespace Runtime.Content;

/// <summary>
/// glTF is right-handed (+x left of a model facing +z); the game is left-handed. Negating x maps one onto the
/// other: positions and normals flip x, rotations keep x and w and flip y and z, matrices are mirrored on both
/// sides, and triangles reverse their winding so front faces stay in front.
/// </summary>
internal static class GltfConventions
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>Texture rows: glTF counts v from the top of the image, the game from the bottom.</summary>
    public static Vector2 Uv(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
