using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>
/// Turns a canvas into its draw items in draw order (depth first, later on top), with canvas-group alpha
/// applied, masks turned into clip rectangles, and items wholly clipped or transparent left out. Nested
/// canvases that sort on their own are skipped; they are drawn as canvases of their own.
/// </summary>
public static class UIDrawList
{
    /// <summary>The draw items of a canvas; world points reach the screen through its camera when it has one.</summary>
    public static List<UIDrawItem> Build(Canvas canvas) => Build(canvas, GraphicRaycaster.ProjectionFor(canvas.RootCanvas));

    public static List<UIDrawItem> Build(Canvas canvas, Func<Vector3, Vector2?>? project)
    {
        var items = new List<UIDrawItem>();
        var mesh = new UIMesh();
        Visit(canvas.RectTransform, canvas, 1f, null, project, mesh, items, true);
        return items;
    }

    /// <summary>What a walk calls for each graphic, with its clip rectangle and effective alpha.</summary>
    internal interface IGraphicVisitor
    {
        void Visit(Graphic graphic, Rect? clip, float alpha);
    }

    private sealed class ActionVisitor(Action<Graphic, Rect?, float> visit) : IGraphicVisitor
    {
        public void Visit(Graphic graphic, Rect? clip, float alpha) => visit(graphic, clip, alpha);
    }

    /// <summary>The graphics of a canvas in draw order with their clip rectangles and effective alpha (raycasting uses it).</summary>
    internal static void Walk(Canvas canvas, Action<Graphic, Rect?, float> visit) =>
        WalkNode(canvas.RectTransform, 1f, null, new ActionVisitor(visit), true);

    /// <summary>As <see cref="Walk(Canvas, Action{Graphic, Rect?, float})"/>, allocating nothing.</summary>
    internal static void Walk(Canvas canvas, IGraphicVisitor visitor) =>
        WalkNode(canvas.RectTransform, 1f, null, visitor, true);

    private static void WalkNode(Transform node, float alpha, Rect? clip, IGraphicVisitor visitor, bool isRoot)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || !go.IsAlive)
            return;
        var components = go.ComponentList;
        // A nested canvas that sorts on its own is drawn as a canvas of its own; a disabled one hides what it holds.
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.SortsOnItsOwn))
            return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { Destroyed: false, IsActiveAndEnabled: true } group)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Destroyed: false, IsActiveAndEnabled: true } graphic)
                visitor.Visit(graphic, graphic.Maskable ? clip : null, alpha);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IClipper clipper && !components[i].Destroyed && clipper.IsActiveAndEnabled)
                clip = clip is { } c ? UIGeometry.Intersect(c, clipper.ClipRect) : clipper.ClipRect;
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
            WalkNode(children[i], alpha, clip, visitor, false);
    }

    private static void Visit(Transform node, Canvas canvas, float alpha, Rect? clip, Func<Vector3, Vector2?>? project, UIMesh mesh, List<UIDrawItem> items, bool isRoot)
    {
        WalkNode(node, alpha, clip, new ActionVisitor((graphic, graphicClip, groupAlpha) =>
        {
            if (graphic.GetComponent<Mask>() is { IsActiveAndEnabled: true, ShowMaskGraphic: false })
                return;
            if (graphic is Label label)
            {
                // The text, then its inline sprites: one item per texture they come from, since an item has one texture.
                Add(items, Build(graphic, graphicClip, groupAlpha, project, mesh, null, null));
                foreach (var texture in label.InlineSpriteTextures())
                    Add(items, Build(graphic, graphicClip, groupAlpha, project, mesh, texture, m => label.PopulateSprites(m, texture)));
            }
            else
            {
                Add(items, Build(graphic, graphicClip, groupAlpha, project, mesh, graphic.MainTexture, graphic.PopulateMesh));
            }
        }), isRoot);
    }

    private static void Add(List<UIDrawItem> items, UIDrawItem? item)
    {
        if (item is not null)
            items.Add(item);
    }

    /// <summary>An item of a graphic: the triangles <paramref name="populate"/> makes with a texture, or (with none) a label's glyphs.</summary>
    private static UIDrawItem? Build(Graphic graphic, Rect? clip, float alpha, Func<Vector3, Vector2?>? project, UIMesh mesh, Texture2D? texture, Action<UIMesh>? populate)
    {
        if (alpha <= 0f)
            return null;
        if (clip is { Width: <= 0f } or { Height: <= 0f })
            return null;
        var matrix = graphic.Transform.LocalToWorldMatrix;
        Vector2? ToScreen(Vector2 local)
        {
            var world = Vector3.Transform(new Vector3(local, 0f), matrix);
            return project is null ? new Vector2(world.X, world.Y) : project(world);
        }
        mesh.Clear();
        populate?.Invoke(mesh);
        var vertices = new UIVertex[mesh.Vertices.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            if (ToScreen(v.Position) is not { } p)
                return null;
            vertices[i] = v with { Position = p, Color = v.Color with { A = v.Color.A * alpha } };
        }
        IReadOnlyList<ScreenGlyph> glyphs = [];
        if (graphic is Label label && populate is null)
        {
            var layout = label.Layout;
            // Glyph size follows the vertical scale of the transform (canvas scale times local scales).
            var unitUp = ToScreen(new Vector2(0, 1)) - ToScreen(Vector2.Zero);
            var pixelScale = unitUp is { } u ? u.Length() : 1f;
            var list = new List<ScreenGlyph>(layout.Glyphs.Count);
            foreach (var g in layout.Glyphs)
            {
                if (ToScreen(g.Baseline) is not { } at)
                    continue;
                var color = g.Color with { A = g.Color.A * alpha };
                list.Add(label.ColorGradient
                    ? new ScreenGlyph(g.CodePoint, g.Font, g.Size * pixelScale, at, color * label.GradientTopColor, g.SyntheticBold, g.Italic, color * label.GradientBottomColor)
                    : new ScreenGlyph(g.CodePoint, g.Font, g.Size * pixelScale, at, color, g.SyntheticBold, g.Italic));
            }
            glyphs = list;
        }
        if (vertices.Length == 0 && glyphs.Count == 0)
            return null;
        if (clip is { } c && !Overlaps(c, vertices, glyphs))
            return null;
        return new UIDrawItem
        {
            Source = graphic,
            Texture = texture,
            RenderTexture = (graphic as RawImage)?.RenderTexture,
            Vertices = vertices,
            Indices = mesh.Indices.ToArray(),
            Glyphs = glyphs,
            Clip = clip,
            Material = graphic.MaterialForRendering,
        };
    }

    private static bool Overlaps(Rect clip, UIVertex[] vertices, IReadOnlyList<ScreenGlyph> glyphs)
    {
        if (vertices.Length > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
            if (min.X < clip.XMax && max.X > clip.X && min.Y < clip.YMax && max.Y > clip.Y)
                return true;
        }
        foreach (var g in glyphs)
            if (g.Baseline.X < clip.XMax && g.Baseline.X + g.PixelSize > clip.X && g.Baseline.Y - g.PixelSize * 0.3f < clip.YMax && g.Baseline.Y + g.PixelSize > clip.Y)
                return true;
        return false;
    }
}
