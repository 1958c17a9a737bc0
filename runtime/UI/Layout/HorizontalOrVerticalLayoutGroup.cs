/*
 * Lays children out in a line for both rows and columns; isVertical tells the shared code which
 * axis is the stacking one. CalcAlongAxis adds up the children's sizes along that axis, takes the
 * largest across it, and stores the totals in LayoutGroup. SetChildrenAlongAxis reads those totals
 * back to share out the real size, so it must run after CalcAlongAxis for the same axis. Both get
 * child sizes from ChildSizes, which keeps measuring and placing in agreement.
 */
namespace Runtime.UI;

/// <summary>Children in a row or a column with spacing; optionally sized and stretched by the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;

    public float Spacing { get => spacing; set => UISystem.SetLayout(this, ref spacing, value); }

    [SerializeField] private bool childForceExpandWidth = true;

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => UISystem.SetLayout(this, ref childForceExpandWidth, value); }

    [SerializeField] private bool childForceExpandHeight = true;

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => UISystem.SetLayout(this, ref childForceExpandHeight, value); }

    [SerializeField] private bool childControlWidth = true;

    public bool ChildControlWidth { get => childControlWidth; set => UISystem.SetLayout(this, ref childControlWidth, value); }

    [SerializeField] private bool childControlHeight = true;

    public bool ChildControlHeight { get => childControlHeight; set => UISystem.SetLayout(this, ref childControlHeight, value); }

    [SerializeField] private bool reverseArrangement;

    public bool ReverseArrangement { get => reverseArrangement; set => UISystem.SetLayout(this, ref reverseArrangement, value); }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when this axis crosses the stacking direction: the width of a column or the height
        // of a row.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = ChildSizes(children[i], axis, control, expand);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Spacing is added after every child and the last one removed below: three
                // children of minimum 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190.
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis depends on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = AxisOf(RectTransform.Rect.Size, axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        // Reads the anchor as a 3 by 3 table, column by remainder and row by quotient, giving 0,
        // 0.5 or 1. Value 5 yields 1 horizontally and 0.5 vertically.
        var alignment = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        // Reverses the shared list in place, which lasts only until RectChildren is next read and
        // refilled. Reading that property inside the loops below would clear the list being
        // enumerated.
        if (ReverseArrangement)
            children.Reverse();
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis, control, expand);
                // A flexible child may fill the inner space, others stop at their preferred size:
                // with 180 inside, a child preferring 120 gets 120, or 180 if flexible.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is only shifted within its slot: a slot of 180,
                    // a child of 100 and alignment 0.5 move it by 40.
                    var current = AxisOf(child.SizeDelta, axis);
                    SetChildAlongAxis(child, axis, start + (required - current) * alignment);
                }
            }
            return;
        }
        var pos = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var totalMin = GetTotalMinSize(axis);
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        // With spare room and no child to take it, the whole block is aligned. Padding is
        // subtracted because GetStartOffset adds it again.
        if (totalFlexible == 0f && totalPreferred < size)
            pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
        // Below the preferred total, children grow evenly from minimum to preferred: size 150
        // between totals 100 and 200 gives 0.5. Equal totals would divide by zero, so they use 0.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        // Space beyond the preferred total is split per flexible unit: 100 spare over a total of 2
        // gives 50 each.
        var flexibleMultiplier = size > totalPreferred && totalFlexible > 0f ? (size - totalPreferred) / totalFlexible : 0f;
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis, control, expand);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var current = AxisOf(child.SizeDelta, axis);
                SetChildAlongAxis(child, axis, pos + (childSize - current) * alignment);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child still takes
            // up its share.
            pos += childSize + Spacing;
        }
    }

    private static (float Min, float Preferred, float Flexible) ChildSizes(Scenes.RectTransform child, int axis, bool control, bool expand)
    {
        float min, preferred, flexible;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes make the interpolation return the child's current
            // size.
            min = preferred = AxisOf(child.SizeDelta, axis);
            flexible = 0f;
        }
        // Expanding gives a child at least one share of the spare space, while a larger flexible
        // value is kept.
        if (expand)
            flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }
}
