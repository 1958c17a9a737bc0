using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// The one place where the game's conventions meet a graphics backend's. The world is left-handed (x right,
/// y up, z forward) with clockwise front faces; backends such as OpenGL are right-handed, look down -z and
/// take anticlockwise front faces; pointers and images count rows from the top. Negating z once, in the
/// view matrix, keeps what is on +x on the right of the screen.
/// </summary>
public static class GraphicsConventions
{
    /// <summary>Mirrors z: from the game's left-handed camera space to the right-handed one that looks down -z.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// World to right-handed camera space (row vectors), for a camera at <paramref name="position"/> with
    /// <paramref name="rotation"/>: the camera's forward becomes -z, its right +x, its up +y.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * FlipZ;
    }

    /// <summary>OpenGL-style perspective projection (row vectors; depth -1 at near, +1 at far).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL-style orthographic projection; <paramref name="halfHeight"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) =>
        new(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Triangle indices in the backend's anticlockwise order. The mirror in the view keeps the picture, so a
    /// front face still turns clockwise on screen; swapping two corners makes it anticlockwise.
    /// </summary>
    public static void ToBackendWinding(ReadOnlySpan<int> indices, Span<int> into)
    {
        if (indices.Length % 3 != 0 || into.Length < indices.Length)
            throw new ArgumentException("Triangle lists hold three indices per triangle, and the target must be as long.");
        for (var i = 0; i < indices.Length; i += 3)
        {
            into[i] = indices[i];
            into[i + 1] = indices[i + 2];
            into[i + 2] = indices[i + 1];
        }
    }

    /// <summary>A backend pointer position (origin top left, y down) as the game's screen point (origin bottom left).</summary>
    public static Vector2 PointerToScreen(Vector2 topLeftPixels, int screenHeight) => new(topLeftPixels.X, screenHeight - topLeftPixels.Y);

    /// <summary>The image row (counted from the top) that holds a screen point's y (origin bottom left).</summary>
    public static int ScreenYToImageRow(float screenY, int imageHeight) => Math.Clamp(imageHeight - 1 - (int)MathF.Floor(screenY), 0, imageHeight - 1);
}
