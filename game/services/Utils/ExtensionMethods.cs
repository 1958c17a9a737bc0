using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Utils;

/// <summary>Small helpers on engine objects the screens share.</summary>
public static class ExtensionMethods
{
    /// <summary>Keeps the colour and replaces its alpha.</summary>
    public static void SetAlpha(this SpriteRenderer renderer, float alpha) => renderer.Color = renderer.Color with { A = alpha };

    /// <summary>Keeps the colour and replaces its alpha.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color with { A = alpha };

    /// <summary>
    /// The screen area of a 3D object in the canvas's units, relative to the screen centre: its renderer's world
    /// bounds projected by the canvas's camera (else the main camera). Zero without a camera, a renderer, or a
    /// rectangle transform on the canvas.
    /// </summary>
    public static Rect GetRect(this Canvas canvas, GameObject go) => GetRect(canvas, go, canvas.WorldCamera ?? Camera.Main);

    /// <summary>
    /// The same through <paramref name="camera"/>: for a canvas drawn by a camera of its own, which sees the UI
    /// only, the object's area is where the camera that draws the object puts it.
    /// </summary>
    public static Rect GetRect(this Canvas canvas, GameObject go, Camera? camera)
    {
        var renderer = go.GetComponent<Renderer>() ?? go.GetComponentInChildren<Renderer>();
        if (camera is null || renderer is null || canvas.GameObject.RectTransform is not { } canvasRect)
            return default;
        var bounds = renderer.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var point = bounds.Center + bounds.Extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var screen = camera.WorldToScreenPoint(point);
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }
        var width = (float)canvas.Engine.Screen.Width;
        var height = (float)canvas.Engine.Screen.Height;
        var scale = width > 0 ? canvasRect.SizeDelta.X / width : 0;
        return new Rect((min.X - width / 2) * scale, (min.Y - height / 2) * scale, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }
}
