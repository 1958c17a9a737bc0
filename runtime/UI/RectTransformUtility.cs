using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Conversions between screen points and rect transforms, with the camera-taking signatures game code uses.
/// The camera argument may be null: each rect transform is seen through its own canvas's camera, if any.
/// </summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint) =>
        UIGeometry.ScreenPointToLocalPoint(rect, screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        UIGeometry.ContainsScreenPoint(rect, screenPoint);

    /// <summary>A world point on the screen through the camera; with no camera, world units are pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) =>
        UIGeometry.WorldToScreen(camera, worldPoint) ?? new Vector2(float.NaN);

    /// <summary>The world point on the rect transform's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!UIGeometry.ScreenPointToLocalPoint(rect, screenPoint, out var local))
            return false;
        worldPoint = rect.TransformPoint(new Vector3(local, 0f));
        return true;
    }
}
