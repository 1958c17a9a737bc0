/*
 * Turns a sprite or plain colour into quads and triangles for the UI mesh, and reports preferred
 * sizes to the layout. PopulateMesh picks the shape from Type and hands the rectangle and the
 * sprite's texture area to Sliced, Tiled or Filled, or adds one quad itself. PixelsPerUnit links
 * the two roles, converting sprite pixels to canvas units for borders, tiles and preferred sizes.
 * Geometry has y pointing up, and angles run counter-clockwise from the right.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// A sprite (or plain colour) drawn in the rectangle: simple (stretched, optionally keeping its aspect),
/// sliced (the sprite's border kept, the centre stretched), tiled, or filled (a share of it, horizontally,
/// vertically or radially).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField] private float fillAmount = 1f;

    [SerializeField] private Sprite? sprite;

    public Sprite? Sprite { get => sprite; set => UISystem.SetLayout(this, ref sprite, value); }

    [SerializeField] private ImageType type = ImageType.Simple;

    public ImageType Type { get => type; set => UISystem.SetLayout(this, ref type, value); }

    [SerializeField] private bool preserveAspect;

    public bool PreserveAspect { get => preserveAspect; set => UISystem.SetLayout(this, ref preserveAspect, value); }

    [SerializeField] private bool fillCenter = true;

    /// <summary>
    /// A plain assignment, like the fill settings: these change only the geometry, which is rebuilt
    /// whenever the image is drawn, and not the preferred size.
    /// </summary>
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }

    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;

    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    public float FillAmount
    {
        get => fillAmount;
        // Math.Clamp passes NaN through, and NaN would also slip past the zero check in Filled, so
        // it becomes 0 first.
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    [SerializeField] private bool fillClockwise = true;

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    [SerializeField] private int fillOrigin;

    /// <summary>
    /// What the number means depends on FillMethod. It is not range-checked: straight fills treat
    /// anything but 1 as the start, and the radial lookups treat unlisted values as their last
    /// case.
    /// </summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>Scales the sprite's border for sliced and tiled images.</summary>
    [SerializeField] private float pixelsPerUnitMultiplier = 1f;

    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => UISystem.SetLayout(this, ref pixelsPerUnitMultiplier, value); }

    public override Texture2D? MainTexture => Sprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Both fallbacks are 100, so no canvas and no sprite gives a ratio of 1 before the
            // multiplier. A 200-per-unit sprite on a 100-per-unit canvas gives 2, so 64 sprite
            // pixels span 32 units.
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return (Sprite?.PixelsPerUnit ?? 100f) / reference * PixelsPerUnitMultiplier;
        }
    }

    public float MinWidth => 0f;
    /// <summary>
    /// Sliced and tiled images ask only for room for their left and right borders, since the middle
    /// can take any width: borders of 10 and 10 at 2 pixels per unit give 10.
    /// </summary>
    public float PreferredWidth => Sprite is null ? 0f : Type is ImageType.Sliced or ImageType.Tiled ? (Sprite.Border.X + Sprite.Border.Z) / PixelsPerUnit : Sprite.Rect.Width / PixelsPerUnit;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Sprite is null ? 0f : Type is ImageType.Sliced or ImageType.Tiled ? (Sprite.Border.Y + Sprite.Border.W) / PixelsPerUnit : Sprite.Rect.Height / PixelsPerUnit;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare in either pass, because the preferred sizes are computed each time they
    /// are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        var rt = RectTransform;
        // With both anchors at one point, SizeDelta is the full size instead of an addition to a
        // stretched span. A 128 by 64 sprite at 2 pixels per unit becomes 64 by 32.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) / PixelsPerUnit;
    }

    public override void PopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        // Sliced and Tiled read the sprite without a null check, so without one they fall back to
        // a plain quad. Filled needs only the rectangle and texture area, so it keeps its type.
        switch (Sprite is null && Type is ImageType.Sliced or ImageType.Tiled ? ImageType.Simple : Type)
        {
            case ImageType.Sliced:
                Sliced(mesh, rect, uv);
                break;
            case ImageType.Tiled:
                Tiled(mesh, rect, uv);
                break;
            case ImageType.Filled:
                Filled(mesh, PreserveAspect ? Fit(rect) : rect, uv);
                break;
            default:
                mesh.AddQuad(PreserveAspect ? Fit(rect) : rect, uv, Color);
                break;
        }
    }

    /// <summary>The largest rectangle with the sprite's aspect inside <paramref name="rect"/>, placed by the pivot.</summary>
    private Rect Fit(Rect rect)
    {
        // Without a sprite there is no aspect to keep, and an empty rectangle would divide by zero
        // below.
        if (Sprite is null || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        // The rectangle is too wide, so height decides. For 200 by 100 and aspect 1 the width
        // becomes 100, and pivot 0.5 moves it right by (200 - 100) * 0.5 = 50.
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        // Otherwise width decides, and the spare height is shared out by the pivot in the same
        // way.
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    private void Sliced(UIMesh mesh, Rect rect, Rect uv)
    {
        var sprite = Sprite!;
        // Border X, Y, Z and W are used as left, bottom, right and top, here converted to canvas
        // units.
        var b = sprite.Border / PixelsPerUnit;
        // When the rectangle is smaller than both borders, they shrink in proportion.
        var sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        // For example, borders of 30 and 30 in a height of 40 scale by 40 / 60, giving 20 each and
        // a middle row of zero height.
        var sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        // Four cut positions per axis make the 3 by 3 grid; the arrays of texture positions below
        // use the same indices.
        float[] xs = [rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        float[] ys = [rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        var tw = sprite.Texture.Width;
        var th = sprite.Texture.Height;
        // Texture cuts divide by the texture's size, not the sprite's, because the sprite may be
        // one part of it: 16 pixels of 256 is 0.0625. They ignore the shrink factor, so a squeezed
        // border still shows its whole picture.
        float[] us = [uv.X, uv.X + sprite.Border.X / tw, uv.XMax - sprite.Border.Z / tw, uv.XMax];
        float[] vs = [uv.Y, uv.Y + sprite.Border.Y / th, uv.YMax - sprite.Border.W / th, uv.YMax];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter)
                    continue;
                mesh.AddQuad(Rect.MinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1])),
                    Rect.MinMax(new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1])), Color);
            }
    }

    private void Tiled(UIMesh mesh, Rect rect, Rect uv)
    {
        var sprite = Sprite!;
        var tile = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / PixelsPerUnit;
        // An empty tile would divide by zero in the counts below.
        if (tile.X <= 0f || tile.Y <= 0f)
            return;
        // Bounded so a tiny tile on a huge rectangle cannot flood the draw list.
        var cols = Math.Min((int)MathF.Ceiling(rect.Width / tile.X), 256);
        // Partial tiles count as whole ones here and are trimmed below. Anything beyond 256 tiles
        // on an axis stays undrawn.
        var rows = Math.Min((int)MathF.Ceiling(rect.Height / tile.Y), 256);
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                var x0 = rect.X + x * tile.X;
                var y0 = rect.Y + y * tile.Y;
                // The last tile is cut at the edge: width 100 with tiles of 30 gives 4 columns,
                // the last starting at 90 and 10 wide.
                var w = MathF.Min(tile.X, rect.XMax - x0);
                var h = MathF.Min(tile.Y, rect.YMax - y0);
                // The texture area shrinks by the same share as the tile, so an edge tile is
                // cropped, not squashed.
                mesh.AddQuad(new Rect(x0, y0, w, h), new Rect(uv.X, uv.Y, uv.Width * w / tile.X, uv.Height * h / tile.Y), Color);
            }
    }

    private void Filled(UIMesh mesh, Rect rect, Rect uv)
    {
        var amount = fillAmount;
        // Nothing is drawn at zero; going on would make Radial emit one triangle without area.
        if (amount <= 0f)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                {
                    var axis = FillMethod == FillMethod.Horizontal ? 0 : 1;
                    var fromEnd = FillOrigin == 1;
                    var r = rect;
                    var u = uv;
                    if (axis == 0)
                    {
                        // Rectangle and texture area are cut by the same share, which reveals the
                        // picture instead of squeezing it. For width 200 and amount 0.25, the quad
                        // is 50 wide and starts at the left edge, or at XMax - 50 when filling
                        // from the end.
                        var w = rect.Width * amount;
                        var uw = uv.Width * amount;
                        r = fromEnd ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
                        u = fromEnd ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : uv with { Width = uw };
                    }
                    else
                    {
                        var h = rect.Height * amount;
                        var uh = uv.Height * amount;
                        r = fromEnd ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
                        u = fromEnd ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : uv with { Height = uh };
                    }
                    mesh.AddQuad(r, u, Color);
                    break;
                }
            default:
                Radial(mesh, rect, uv, amount);
                break;
        }
    }

    /// <summary>
    /// Works in a unit square, with (0, 0) at the bottom left, and maps each point to the rectangle
    /// and texture at the end. On a rectangle that is not square, the angles are therefore
    /// stretched along with it.
    /// </summary>
    private void Radial(UIMesh mesh, Rect rect, Rect uv, float amount)
    {
        // A fan from the centre (360), an edge midpoint (180) or a corner (90), swept by angle.
        var (sweep, centre, startAngle) = FillMethod switch
        {
            FillMethod.Radial90 => (90f, Corner(FillOrigin), CornerStart(FillOrigin)),
            FillMethod.Radial180 => (180f, EdgeMid(FillOrigin), EdgeStart(FillOrigin)),
            _ => (360f, new Vector2(0.5f, 0.5f), SideStart(FillOrigin)),
        };
        var total = sweep * amount;
        // One triangle spans at most 6 degrees: half of a 360 fill is 180 degrees, so 30
        // triangles. A tiny amount still gets one.
        var steps = Math.Max(1, (int)MathF.Ceiling(total / 6f));
        // Angles grow counter-clockwise, so a clockwise sweep counts down.
        var direction = FillClockwise ? -1f : 1f;
        Vector2 Point(float degrees)
        {
            var a = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Project the ray onto the unit square around the centre.
            var tx = d.X > 1e-6f ? (1f - centre.X) / d.X : d.X < -1e-6f ? -centre.X / d.X : float.PositiveInfinity;
            // The threshold matters when a ray runs along a side: at 90 degrees the cosine is a
            // tiny non-zero number, and from a centre on the left side dividing by it could give
            // distance 0 and collapse the point onto the centre.
            var ty = d.Y > 1e-6f ? (1f - centre.Y) / d.Y : d.Y < -1e-6f ? -centre.Y / d.Y : float.PositiveInfinity;
            // The shorter distance is the side hit first: from (0.5, 0.5) at 0 degrees it is 0.5,
            // giving (1, 0.5).
            return centre + d * MathF.Min(tx, ty);
        }
        UIVertex V(Vector2 n) => new(new Vector2(rect.X + n.X * rect.Width, rect.Y + n.Y * rect.Height), new Vector2(uv.X + n.X * uv.Width, uv.Y + n.Y * uv.Height), Color);
        var c = V(centre);
        for (var i = 0; i < steps; i++)
        {
            // Both angles come from the step number rather than a running sum, so neighbouring
            // triangles share exactly the same edge.
            var a0 = startAngle + direction * total * i / steps;
            var a1 = startAngle + direction * total * (i + 1) / steps;
            mesh.AddTriangle(c, V(Point(a0)), V(Point(a1)));
        }
    }

    /// <summary>
    /// Corners in order are bottom left, top left, top right and bottom right. CornerStart must use
    /// the same order.
    /// </summary>
    private static Vector2 Corner(int origin) => origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };

    /// <summary>
    /// The sweep must stay inside the rectangle, so each direction starts on a different side of
    /// the corner: at the bottom left, clockwise goes from 90 down to 0 and counter-clockwise from
    /// 0 up to 90.
    /// </summary>
    private float CornerStart(int origin) => origin switch { 0 => FillClockwise ? 90f : 0f, 1 => FillClockwise ? 0f : 270f, 2 => FillClockwise ? 270f : 180f, _ => FillClockwise ? 180f : 90f };

    private static Vector2 EdgeMid(int origin) => origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };

    /// <summary>
    /// Follows EdgeMid's order of bottom, left, top and right. From the bottom edge, clockwise runs
    /// from 180 down to 0 and counter-clockwise the other way.
    /// </summary>
    private float EdgeStart(int origin) => origin switch { 0 => FillClockwise ? 180f : 0f, 1 => FillClockwise ? 90f : 270f, 2 => FillClockwise ? 0f : 180f, _ => FillClockwise ? 270f : 90f };

    /// <summary>
    /// A full turn begins on the same ray in either direction, so FillClockwise plays no part. The
    /// order is bottom, right, top and left.
    /// </summary>
    private static float SideStart(int origin) => origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
}
