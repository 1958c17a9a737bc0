/*
 * Turns resolved styles into boxes in two recursive passes that share one routine. Measure and
 * Arrange both go through Children, which makes a slot for a child in the flow, flexes the slots
 * along the main axis and then settles their cross sizes; only Arrange has it place the result and
 * descend with the boxes. Children calls Measure wherever a size has to come from content, so
 * arranging can measure a subtree before placing it. Boxes are relative to the parent's border-box
 * corner. Nested calls share the slot pool, so an instance must not be used from two threads at
 * once.
 */
using System.Numerics;
using Rect = Runtime.Scenes.Rect;

namespace Runtime.UI.Elements;

/// <summary>
/// The layer's own layout: a subset of flexible boxes over the resolved styles. Children flow in a column or a
/// row inside their parent's content box, with margins, fixed, percent or content sizes, minimum sizes, grow and
/// shrink, main-axis justification and cross-axis alignment; absolute children are placed by their offsets in the
/// parent's padding box; display none takes no space. Measurements are cached per element until something below
/// it changes, and a subtree whose box and contents did not change is not arranged again.
/// </summary>
internal sealed class FlexLayout
{
    /// <summary>
    /// A child's working numbers for one pass, in main and cross terms so that rows and columns
    /// share the same arithmetic. It is a struct: a slot read from the list is a copy, and changes
    /// are lost unless it is written back.
    /// </summary>
    private struct Slot
    {
        public VisualElement Child;
        public float Main, Cross, Basis, MinMain, MinCross, Grow, Shrink;
        public float MarginMainStart, MarginMainEnd, MarginCrossStart, MarginCrossEnd;
        /// <summary>
        /// Null while the cross size depends on content; it is then measured only after flexing has
        /// settled the main size.
        /// </summary>
        public float? CrossDefinite;
        public bool Frozen;
        public float MainPosition, CrossPosition;
    }

    // Lists of slots for the containers being laid out, one per nesting level, kept between passes.
    private readonly Stack<List<Slot>> pool = new();

    /// <summary>The border-box size of <paramref name="e"/> given the sizes its parent already fixed (null: from its content).</summary>
    public Vector2 Measure(VisualElement e, float? width, float? height)
    {
        if (width is { } w0 && height is { } h0)
            return new Vector2(w0, h0);
        // The cache is asked with the same width and height constraints that the result is stored
        // under below, null included.
        if (e.TryGetMeasured(width, height, out var cached))
            return cached;
        var s = e.resolvedStyle;
        var padX = s.paddingLeft + s.paddingRight + s.borderLeftWidth + s.borderRightWidth;
        var padY = s.paddingTop + s.paddingBottom + s.borderTopWidth + s.borderBottomWidth;
        var innerW = width is { } w ? MathF.Max(0f, w - padX) : (float?)null;
        var innerH = height is { } h ? MathF.Max(0f, h - padY) : (float?)null;
        var content = Children(e, innerW, innerH, arrange: false);
        // The element's own content and its children's flow overlap rather than add up: the larger
        // wins on each axis.
        if (e.MeasureContent(innerW, innerH) is { } own)
            content = Vector2.Max(content, own);
        var size = new Vector2(width ?? content.X + padX, height ?? content.Y + padY);
        e.StoreMeasured(width, height, size);
        return size;
    }

    /// <summary>Gives <paramref name="e"/> its box and lays out everything below it.</summary>
    public void Arrange(VisualElement e, Rect box)
    {
        // An equal box alone is not enough to skip: a dirty element, or one marked as not
        // arranged, is laid out again.
        if (!e.LayoutDirty && e.IsArranged && e.layout == box)
            return;
        e.layout = box;
        e.IsArranged = true;
        e.View?.ApplyLayout();
        var s = e.resolvedStyle;
        var innerW = MathF.Max(0f, box.Width - s.paddingLeft - s.paddingRight - s.borderLeftWidth - s.borderRightWidth);
        var innerH = MathF.Max(0f, box.Height - s.paddingTop - s.paddingBottom - s.borderTopWidth - s.borderBottomWidth);
        Children(e, innerW, innerH, arrange: true);
        // Cleared last, so an exception further down leaves the flag set and the test at the top
        // cannot skip this element.
        e.ClearLayoutDirty();
    }

    /// <summary>Sizes (and with <paramref name="arrange"/> places) the children; returns the size their flow takes.</summary>
    private Vector2 Children(VisualElement e, float? innerW, float? innerH, bool arrange)
    {
        var kids = e.HierarchyChildren;
        if (kids.Count == 0)
            return Vector2.Zero;
        var s = e.resolvedStyle;
        var row = s.flexDirection == FlexDirection.Row;
        var innerMain = row ? innerW : innerH;
        var innerCross = row ? innerH : innerW;
        var slots = Rent();
        try
        {
            // By index: an interface's enumerator would be allocated for every container of every pass.
            for (var k = 0; k < kids.Count; k++)
            {
                var child = kids[k];
                var cs = child.resolvedStyle;
                if (cs.display == DisplayStyle.None)
                {
                    // Makes Arrange run when the child is shown again, even if it gets the same
                    // box as before.
                    child.IsArranged = false;
                    continue;
                }
                if (cs.position == Position.Absolute)
                    continue;
                slots.Add(Prepare(child, cs, row, innerMain, innerCross, s.alignItems));
            }
            var used = 0f;
            foreach (var slot in slots)
                used += slot.Basis + slot.MarginMainStart + slot.MarginMainEnd;
            // With no known main size there is nothing to share out or take back, so children keep
            // their basis.
            var free = innerMain is { } m ? m - used : 0f;
            Flex(slots, free);
            var extentMain = 0f;
            var extentCross = 0f;
            for (var i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                // Measured at the flexed main size, not the basis, because content may need a
                // different cross size there, such as text wrapping in a narrowed row item.
                var cross = slot.CrossDefinite ?? CrossOf(Measure(slot.Child, row ? slot.Main : null, row ? null : slot.Main), row);
                slot.Cross = MathF.Max(cross, slot.MinCross);
                slots[i] = slot;
                extentMain += slot.Main + slot.MarginMainStart + slot.MarginMainEnd;
                extentCross = MathF.Max(extentCross, slot.Cross + slot.MarginCrossStart + slot.MarginCrossEnd);
            }
            if (arrange)
            {
                // Both inner sizes are set here because only Arrange passes arrange: true. The
                // free space is counted again from the flexed sizes: if growing used it up,
                // justification has about 0 left.
                Place(slots, s, innerMain!.Value - extentMain, innerCross!.Value);
                var originX = s.borderLeftWidth + s.paddingLeft;
                var originY = s.borderTopWidth + s.paddingTop;
                foreach (var slot in slots)
                {
                    var box = row
                        ? new Rect(originX + slot.MainPosition, originY + slot.CrossPosition, slot.Main, slot.Cross)
                        : new Rect(originX + slot.CrossPosition, originY + slot.MainPosition, slot.Cross, slot.Main);
                    Arrange(slot.Child, box);
                }
                // Absolute children have no slot, so they are found by going through the child
                // list again.
                for (var k = 0; k < kids.Count; k++)
                    if (kids[k].resolvedStyle is { position: Position.Absolute, display: not DisplayStyle.None } cs)
                        Arrange(kids[k], Absolute(s, kids[k], cs, innerW!.Value, innerH!.Value));
            }
            return row ? new Vector2(extentMain, extentCross) : new Vector2(extentCross, extentMain);
        }
        finally
        {
            Return(slots);
        }
    }

    private Slot Prepare(VisualElement child, ResolvedStyle cs, bool row, float? innerMain, float? innerCross, Align align)
    {
        var slot = new Slot
        {
            Child = child,
            Grow = MathF.Max(0f, cs.flexGrow),
            Shrink = MathF.Max(0f, cs.flexShrink),
            MarginMainStart = row ? cs.marginLeft : cs.marginTop,
            MarginMainEnd = row ? cs.marginRight : cs.marginBottom,
            MarginCrossStart = row ? cs.marginTop : cs.marginLeft,
            MarginCrossEnd = row ? cs.marginBottom : cs.marginRight,
            MinMain = (row ? cs.minWidth : cs.minHeight).Resolve(innerMain) ?? 0f,
            MinCross = (row ? cs.minHeight : cs.minWidth).Resolve(innerCross) ?? 0f,
        };
        var fixedMain = (row ? cs.width : cs.height).Resolve(innerMain);
        var crossDefinite = (row ? cs.height : cs.width).Resolve(innerCross);
        // Stretching needs a known cross size and no size of the child's own. With 200 inside and
        // margins of 10 and 10, the child gets 180.
        if (crossDefinite is null && align == Align.Stretch && innerCross is { } ic)
            crossDefinite = MathF.Max(0f, ic - slot.MarginCrossStart - slot.MarginCrossEnd);
        // The minimum is applied before the basis is measured, so the content is measured at the
        // cross size the child will really have.
        if (crossDefinite is { } cd)
            crossDefinite = MathF.Max(cd, slot.MinCross);
        slot.CrossDefinite = crossDefinite;
        var basis = fixedMain ?? MainOf(Measure(child, row ? null : crossDefinite, row ? crossDefinite : null), row);
        slot.Basis = MathF.Max(basis, slot.MinMain);
        slot.Main = slot.Basis;
        return slot;
    }

    /// <summary>Shares out free main-axis space by grow factors, or takes back missing space by shrink factors times basis.</summary>
    private static void Flex(List<Slot> slots, float free)
    {
        if (free > 0f)
        {
            var grow = 0f;
            foreach (var slot in slots)
                grow += slot.Grow;
            // Nobody grows: sizes stay at their basis and the space is left for justification.
            if (grow <= 0f)
                return;
            for (var i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                // Only the ratio of the factors counts. With 90 free, factors 1 and 2 add 30 and
                // 60; a lone child with 0.5 takes all 90.
                slot.Main = slot.Basis + free * slot.Grow / grow;
                slots[i] = slot;
            }
        }
        else if (free < 0f)
        {
            // Items held at their minimum are frozen and the rest of the missing space is taken from the others.
            for (var round = 0; round < slots.Count; round++)
            {
                var weight = 0f;
                var missing = free;
                foreach (var slot in slots)
                    if (slot.Frozen)
                        missing -= slot.Main - slot.Basis;
                    else
                        weight += slot.Shrink * slot.Basis;
                // Nothing left can shrink, so the children overflow the container.
                if (weight <= 0f)
                    return;
                var froze = false;
                for (var i = 0; i < slots.Count; i++)
                {
                    var slot = slots[i];
                    if (slot.Frozen)
                        continue;
                    slot.Main = slot.Basis + missing * slot.Shrink * slot.Basis / weight;
                    if (slot.Main < slot.MinMain)
                    {
                        slot.Main = slot.MinMain;
                        slot.Frozen = true;
                        froze = true;
                    }
                    slots[i] = slot;
                }
                if (!froze)
                    return;
            }
        }
    }

    private static void Place(List<Slot> slots, ResolvedStyle s, float free, float innerCross)
    {
        var position = 0f;
        var gap = 0f;
        // When children fill or overflow the box, they start at its beginning whatever the
        // justification.
        if (free > 0f)
            switch (s.justifyContent)
            {
                case Justify.Center: position = free / 2f; break;
                case Justify.FlexEnd: position = free; break;
                // 60 free among three children gives gaps of 30. The guard avoids dividing by zero
                // for a lone child, which stays at the start.
                case Justify.SpaceBetween when slots.Count > 1: gap = free / (slots.Count - 1); break;
            }
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            position += slot.MarginMainStart;
            slot.MainPosition = position;
            position += slot.Main + slot.MarginMainEnd + gap;
            // Can be negative: a centred child 20 too large then sticks out by 10 on both sides.
            var room = innerCross - slot.Cross - slot.MarginCrossStart - slot.MarginCrossEnd;
            slot.CrossPosition = slot.MarginCrossStart + s.alignItems switch
            {
                Align.Center => room / 2f,
                Align.FlexEnd => room,
                _ => 0f,
            };
            slots[i] = slot;
        }
    }

    /// <summary>An absolute child's box: its offsets from the parent's padding box, its size fixed, stretched between two offsets, or from its content.</summary>
    private Rect Absolute(ResolvedStyle s, VisualElement child, ResolvedStyle cs, float innerW, float innerH)
    {
        var padW = innerW + s.paddingLeft + s.paddingRight;
        var padH = innerH + s.paddingTop + s.paddingBottom;
        var left = cs.left.Resolve(padW);
        var right = cs.right.Resolve(padW);
        var top = cs.top.Resolve(padH);
        var bottom = cs.bottom.Resolve(padH);
        // A size of its own wins over two offsets. With a padding box of 200, left 10, right 20
        // and no margins, the width is 170; null leaves it to the content.
        var width = cs.width.Resolve(padW)
            ?? (left is { } l && right is { } r ? MathF.Max(0f, padW - l - r - cs.marginLeft - cs.marginRight) : (float?)null);
        var height = cs.height.Resolve(padH)
            ?? (top is { } t && bottom is { } b ? MathF.Max(0f, padH - t - b - cs.marginTop - cs.marginBottom) : (float?)null);
        var size = Measure(child, width, height);
        var w = MathF.Max(size.X, cs.minWidth.Resolve(padW) ?? 0f);
        var h = MathF.Max(size.Y, cs.minHeight.Resolve(padH) ?? 0f);
        // Left wins when both offsets are set. Right counts back from the far edge using the width
        // after its minimum: 200 - 10 - 50 puts a 50-wide child at 140. With neither, the child
        // sits at the content box's start.
        var x = left is { } lx ? lx + cs.marginLeft
            : right is { } rx ? padW - rx - w - cs.marginRight
            : s.paddingLeft + cs.marginLeft;
        var y = top is { } ty ? ty + cs.marginTop
            : bottom is { } by ? padH - by - h - cs.marginBottom
            : s.paddingTop + cs.marginTop;
        // Offsets were counted from inside the border, so the border is added to match the boxes
        // of children in the flow.
        return new Rect(s.borderLeftWidth + x, s.borderTopWidth + y, w, h);
    }

    private static float MainOf(Vector2 size, bool row) => row ? size.X : size.Y;

    private static float CrossOf(Vector2 size, bool row) => row ? size.Y : size.X;

    private List<Slot> Rent() => pool.Count > 0 ? pool.Pop() : new List<Slot>(8);

    private void Return(List<Slot> slots)
    {
        // Drops the references to elements and hands the next renter an empty list that keeps its
        // capacity.
        slots.Clear();
        pool.Push(slots);
    }
}
