using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets that are drawn, inside their masks,
/// and not under a canvas group that lets rays through. Results come topmost first (later in depth-first
/// order is on top).
/// </summary>
public sealed class GraphicRaycaster : Component
{
    [SerializeField] private bool ignoreReversedGraphics = true;

    public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    public Canvas? Canvas => GetComponent<Canvas>();

    public void Raycast(Vector2 screenPoint, List<RaycastResult> results, int canvasOrder) =>
        Raycast(Canvas, screenPoint, results, canvasOrder);

    /// <summary>Raycasts a canvas with this raycaster's settings (nested canvases that sort on their own use their root's raycaster unless they have one).</summary>
    public void Raycast(Canvas? canvas, Vector2 screenPoint, List<RaycastResult> results, int canvasOrder)
    {
        if (canvas is null || !canvas.IsActiveAndEnabled)
            return;
        var project = ProjectionFor(canvas.RootCanvas);
        var hits = new List<RaycastResult>();
        var depth = 0;
        UIDrawList.Walk(canvas, (graphic, clip, _) =>
        {
            depth++;
            if (!graphic.RaycastTarget)
                return;
            if (clip is { } c && !c.Contains(screenPoint))
                return;
            if (!Contains(graphic.RectTransform, screenPoint, project))
                return;
            if (!CanvasGroup.Effective(graphic.GameObject).BlocksRaycasts)
                return;
            if (!graphic.IsRaycastLocationValid(screenPoint))
                return;
            hits.Add(new RaycastResult(graphic.GameObject, graphic, canvas, canvasOrder, depth, screenPoint));
        });
        hits.Reverse();
        results.AddRange(hits);
    }

    /// <summary>Screen positions of a canvas's world points: none for canvases whose world units are pixels, the camera's projection otherwise.</summary>
    public static Func<Vector3, Vector2?>? ProjectionFor(Canvas root)
    {
        if (UIGeometry.ViewingCamera(root) is { } camera)
            return world => UIGeometry.WorldToScreen(camera, world);
        return root.RenderMode == RenderMode.WorldSpace ? static _ => null : null;
    }

    private static bool Contains(RectTransform rect, Vector2 point, Func<Vector3, Vector2?>? project)
    {
        if (project is null)
            return UIGeometry.ContainsScreenPoint(rect, point);
        // Seen through a camera: inside the projected quad.
        var corners = UIGeometry.WorldCorners(rect);
        var screen = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (project(corners[i]) is not { } p)
                return false;
            screen[i] = p;
        }
        // Inside a convex quad: the same side of every edge.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = screen[i];
            var b = screen[(i + 1) % 4];
            var cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0)
                continue;
            if (sign == 0)
                sign = s;
            else if (s != sign)
                return false;
        }
        return true;
    }
}
