using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Rect transforms in world and screen space. An overlay canvas (or a camera canvas without a camera) maps
/// world units straight to screen pixels; a camera canvas with its camera and a world-space canvas are seen
/// through that camera, so their screen points come from its projection and back through a ray.
/// </summary>
public static class UIGeometry
{
    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public static Vector3[] WorldCorners(RectTransform rect)
    {
        var r = rect.Rect;
        var m = rect.LocalToWorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
    }

    /// <summary>The camera a rect transform's canvas is seen through, or null when world units are screen pixels.</summary>
    public static Camera? ViewingCamera(RectTransform rect)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        return canvas is null ? null : ViewingCamera(canvas.RootCanvas);
    }

    public static Camera? ViewingCamera(Canvas root) => root.RenderMode switch
    {
        RenderMode.WorldSpace => root.WorldCamera ?? Camera.Main,
        RenderMode.ScreenSpaceCamera when root.WorldCamera is { IsActiveAndEnabled: true } camera => camera,
        _ => null,
    };

    /// <summary>A world point on the screen (pixels, origin bottom left); null behind the camera.</summary>
    public static Vector2? WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera is null)
            return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>The screen bounding box of a rect transform (empty when it is behind its camera).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var camera = ViewingCamera(rect);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in WorldCorners(rect))
        {
            if (WorldToScreen(camera, corner) is not { } p)
                return default;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>A screen point in the rect transform's local space (relative to its pivot), through its camera if it has one.</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inverse))
            return false;
        var camera = ViewingCamera(rect);
        if (camera is null)
        {
            var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
            local = new Vector2(p.X, p.Y);
            return true;
        }
        // The ray from the camera through the point, met with the rectangle's plane.
        var near = camera.ScreenToWorldPoint(new Vector3(screenPoint, camera.NearClipPlane));
        var far = camera.ScreenToWorldPoint(new Vector3(screenPoint, camera.NearClipPlane + 1f));
        var direction = far - near;
        var normal = rect.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-9f)
            return false;
        var t = Vector3.Dot(rect.Position - near, normal) / denominator;
        if (t < 0f)
            return false;
        var hit = Vector3.Transform(near + direction * t, inverse);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPoint(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.MinMax(min, Vector2.Max(min, max));
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
