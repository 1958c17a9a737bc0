using System.Numerics;

namespace Runtime.Scenes;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// A transform laid out in its parent's rectangle by anchors (normalized), a pivot (normalized) and offsets
/// (pixels). Anchored position and size delta are stored; offsets are derived from them.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    // The UI's dirty marks: queued for the next layout pass, and for the next placement from the anchors.
    internal bool LayoutDirty;
    internal bool PlacementDirty;
    // The local position the placement last wrote, to notice code (or a tween) that moved the transform directly.
    internal Vector2 LastPlaced = new(float.NaN);

    public Vector2 AnchorMin { get => anchorMin; set => SetRect(ref anchorMin, value, size: true); }

    public Vector2 AnchorMax { get => anchorMax; set => SetRect(ref anchorMax, value, size: true); }

    // The rectangle moves around the pivot, which places the children anew.
    public Vector2 Pivot { get => pivot; set => SetRect(ref pivot, value, size: true); }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => SetRect(ref anchoredPosition, value, size: false); }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => SetRect(ref sizeDelta, value, size: true); }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            SetSizeAndPosition(size, value + size * pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            SetSizeAndPosition(size, offsetMin + size * pivot);
        }
    }

    /// <summary>Whether the anchors stretch along an axis, so the rectangle's size follows its parent's.</summary>
    internal bool Stretches => anchorMin.X != anchorMax.X || anchorMin.Y != anchorMax.Y;

    /// <summary>The rectangle of the parent this one is laid out in; a root uses its own size delta.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.Rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var parentSize = ParentRect.Size;
            var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var s = sizeDelta;
        if (axis == 0)
            s.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            s.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = s;
    }

    /// <summary>The pivot's position in the parent's local space, as the layout pass places it.</summary>
    public Vector2 PivotPositionInParent()
    {
        var parent = ParentRect;
        var anchorRef = parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
        return anchorRef + anchoredPosition;
    }

    private void SetSizeAndPosition(Vector2 size, Vector2 position)
    {
        var sized = size != sizeDelta;
        if (!sized && position == anchoredPosition)
            return;
        sizeDelta = size;
        anchoredPosition = position;
        RectChanged(sized);
    }

    private void SetRect(ref Vector2 field, Vector2 value, bool size)
    {
        if (field == value)
            return;
        field = value;
        RectChanged(size);
    }

    private void RectChanged(bool size)
    {
        base.Changed();
        if (UIOrNull is { } ui)
        {
            if (size)
                ui.SizeChanged(this);
            else
                ui.PositionChanged(this);
            ui.PlacementChanged(this);
        }
    }

    private UI.UISystem? UIOrNull => GameObjectOrNull?.Engine.UI;

    protected override void Changed()
    {
        base.Changed();
        UIOrNull?.PlacementChanged(this);
    }

    private protected override void ParentChanged(Transform? oldParent)
    {
        if (UIOrNull is not { } ui)
            return;
        if (oldParent is RectTransform old)
            ui.ChildrenChanged(old);
        ui.SizeChanged(this);
        ui.PlacementChanged(this);
        ui.StructureChanged();
    }

    private protected override void SiblingOrderChanged()
    {
        if (UIOrNull is not { } ui)
            return;
        if (Parent is RectTransform parent)
            ui.ChildrenChanged(parent);
        ui.StructureChanged();
    }
}
