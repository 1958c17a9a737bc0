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

    private readonly Collector collector = new();

    /// <summary>Raycasts a canvas with this raycaster's settings (nested canvases that sort on their own use their root's raycaster unless they have one).</summary>
    public void Raycast(Canvas? canvas, Vector2 screenPoint, List<RaycastResult> results, int canvasOrder)
    {
        if (canvas is null || !canvas.IsActiveAndEnabled)
            return;
        var root = canvas.RootCanvas;
        // A collector of this call when a raycast runs inside another (a handler raycasting), else the kept one.
        var c = collector.Busy ? new Collector() : collector;
        c.Begin(canvas, screenPoint, canvasOrder, UIGeometry.ViewingCamera(root), projects: UIGeometry.ViewingCamera(root) is not null || root.RenderMode == RenderMode.WorldSpace);
        try
        {
            UIDrawList.Walk(canvas, c);
            for (var i = c.Hits.Count - 1; i >= 0; i--)
                results.Add(c.Hits[i]);
        }
        finally
        {
            c.End();
        }
    }

    /// <summary>The hits of one canvas in draw order, gathered during a walk.</summary>
    private sealed class Collector : UIDrawList.IGraphicVisitor
    {
        public readonly List<RaycastResult> Hits = new();
        private Canvas canvas = null!;
        private Vector2 point;
        private int order;
        private int depth;
        private Camera? camera;
        private bool projects;

        public bool Busy { get; private set; }

        public void Begin(Canvas canvas, Vector2 point, int order, Camera? camera, bool projects)
        {
            Busy = true;
            this.canvas = canvas;
            this.point = point;
            this.order = order;
            this.camera = camera;
            this.projects = projects;
            depth = 0;
            Hits.Clear();
        }

        public void End()
        {
            Hits.Clear();
            canvas = null!;
            camera = null;
            Busy = false;
        }

        public void Visit(Graphic graphic, Rect? clip, float alpha)
        {
            depth++;
            if (!graphic.RaycastTarget)
                return;
            if (clip is { } c && !c.Contains(point))
                return;
            if (!Contains(graphic.RectTransform, point, projects, camera))
                return;
            if (!CanvasGroup.Effective(graphic.GameObject).BlocksRaycasts)
                return;
            if (!graphic.IsRaycastLocationValid(point))
                return;
            Hits.Add(new RaycastResult(graphic.GameObject, graphic, canvas, order, depth, point));
        }
    }

    /// <summary>Screen positions of a canvas's world points: none for canvases whose world units are pixels, the camera's projection otherwise.</summary>
    public static Func<Vector3, Vector2?>? ProjectionFor(Canvas root)
    {
        if (UIGeometry.ViewingCamera(root) is { } camera)
            return world => UIGeometry.WorldToScreen(camera, world);
        return root.RenderMode == RenderMode.WorldSpace ? static _ => null : null;
    }

    private static bool Contains(RectTransform rect, Vector2 point, bool projects, Camera? camera)
    {
        if (!projects)
            return UIGeometry.ContainsScreenPoint(rect, point);
        // A world canvas with no camera to see it through: nothing is under the pointer.
        if (camera is null)
            return false;
        // Seen through a camera: inside the projected quad.
        var r = rect.Rect;
        var m = rect.LocalToWorldMatrix;
        Span<Vector2> screen = stackalloc Vector2[4];
        Span<Vector3> corners =
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
        for (var i = 0; i < 4; i++)
        {
            if (UIGeometry.WorldToScreen(camera, corners[i]) is not { } p)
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
