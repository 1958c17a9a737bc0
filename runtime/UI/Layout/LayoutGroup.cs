using System.Numerics;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>
/// Places its active children in the layout pass, writing their anchors, positions and sizes. What it wrote
/// stays in the children when the group is disabled. It is a layout element itself, offering the sizes its
/// children need.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    [SerializeField] private RectOffset padding = new();

    public RectOffset Padding
    {
        get
        {
            // Whoever changes the padding's sides through the group marks the group's layout.
            padding.Owner = this;
            return padding;
        }
        set
        {
            if (padding == value)
                return;
            padding = value ?? throw new ArgumentNullException(nameof(value));
            padding.Owner = this;
            UISystem.MarkLayout(this);
        }
    }

    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    public TextAnchor ChildAlignment { get => childAlignment; set => UISystem.SetLayout(this, ref childAlignment, value); }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The layout group on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
    public int LayoutPriority => 0;

    private readonly List<RectTransform> rectChildren = new();

    /// <summary>The children this group places: active, and not ignoring layout (one list, filled anew at each read).</summary>
    protected List<RectTransform> RectChildren
    {
        get
        {
            rectChildren.Clear();
            var children = Transform.ChildList;
            for (var i = 0; i < children.Count; i++)
                if (children[i] is RectTransform rt && rt.GameObject.ActiveInHierarchy && rt.IsAlive && !LayoutUtility.IsIgnored(rt))
                    rectChildren.Add(rt);
            return rectChildren;
        }
    }

    public abstract void CalculateLayoutInputHorizontal();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>Where content of the given size starts along an axis, from the top-left inner corner.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = UIGeometry.Axis(RectTransform.Rect.Size, axis);
        var surplus = available - required;
        var alignment = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * alignment;
    }

    /// <summary>Places a child along an axis, measured from the group's top-left corner, and sizes it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        // Anchored to the top-left corner, as a layout group's children are.
        child.AnchorMin = UIGeometry.WithAxis(child.AnchorMin, axis, axis == 0 ? 0f : 1f);
        child.AnchorMax = UIGeometry.WithAxis(child.AnchorMax, axis, axis == 0 ? 0f : 1f);
        var s = size ?? UIGeometry.Axis(child.SizeDelta, axis);
        child.SizeDelta = UIGeometry.WithAxis(child.SizeDelta, axis, s);
        var pivot = UIGeometry.Axis(child.Pivot, axis);
        var p = axis == 0 ? position + s * pivot : -position - s * (1f - pivot);
        child.AnchoredPosition = UIGeometry.WithAxis(child.AnchoredPosition, axis, p);
    }

    protected static float AxisOf(Vector2 v, int axis) => UIGeometry.Axis(v, axis);
}
