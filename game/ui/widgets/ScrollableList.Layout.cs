/*
 * Works out the row size, fits the list to whole rows, creates the row copies and sets the
 * content's length. Rebuild destroys the rows and makes new ones, while Rescale keeps them and
 * places them again. Both run SetSizes, Resize and a sync before PrepareContent, which derives the
 * slot counts and the two recycling points that Recycle compares rows with. Directions depends on
 * the sizes being set, and RebuildRects has to follow a change of the rows, because Scale works on
 * rects.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Widgets;

// Laying the list out: row size, the list's own size, the rows and the content's length.
public partial class ScrollableList
{
    /// <summary>Lays the list out anew from the template's size.</summary>
    public void Rebuild()
    {
        var template = elementTemplate?.RectTransform
            ?? throw new InvalidOperationException($"The scroll list on '{Name}' needs an element template with a rect transform.");
        Rebuild(template.Rect);
    }

    public void Rebuild(Rect elementSize)
    {
        SetSizes(elementSize, useStepSetting: true);
        Resize();
        // The list's new size must be synced before BuildElements reads its rect to count the
        // visible rows.
        SyncWithList();
        BuildElements();
        if (ScrollRect is { } scroll)
        {
            scroll.Horizontal = !Vertical;
            scroll.Vertical = Vertical;
            if (loop)
                scroll.MovementType = MovementType.Unrestricted;
        }
    }

    /// <summary>Re-lays the existing rows for a new row size, creating and destroying nothing.</summary>
    public void Rescale(Rect elementSize)
    {
        // Unlike in Rebuild, a step setting does not override the given size here.
        SetSizes(elementSize, useStepSetting: false);
        Resize();
        SyncWithList();
        PrepareContent();
        var (b, r) = Directions();
        var first = FirstRowIndex();
        for (var i = 0; i < elements.Count; i++)
            PlaceElement(elements[i], i, first + i, b, r);
        Sync();
        RebuildRects();
        Scale();
        UpdateContentSize();
    }

    private void SetSizes(Rect elementSize, bool useStepSetting)
    {
        // The gap is part of the row size: height 90 and gap 10 give 100. A step other than 0 then
        // replaces that sum along the axis, gap included, but not the size across.
        singleElementSize = (Vertical ? elementSize.Height : elementSize.Width) + gap;
        singleElementSecondarySize = (Vertical ? elementSize.Width : elementSize.Height) + gap;
        if (useStepSetting && step != 0f)
            singleElementSize = step;
    }

    private void Resize()
    {
        ResizeAlong(Vertical, singleElementSize);
        if (grid)
            ResizeAlong(!Vertical, singleElementSecondarySize);
    }

    /// <summary>Fits the list's length along one axis to whole rows, by the resize mode.</summary>
    private void ResizeAlong(bool vertical, float size)
    {
        if (resizeMode == ResizeMode.None || size <= 0f)
            return;
        var rt = ListRect;
        var length = vertical ? rt.Rect.Height : rt.Rect.Width;
        // A list of 450 with rows of 100 holds 4.5: the cut modes take 4, so d is -50; the others
        // take 5, so d is 50. At least one whole row is kept, so a list of 60 grows by 40 even
        // when cutting.
        var n = MathF.Max(length / size, 1f);
        n = resizeMode is ResizeMode.Cut or ResizeMode.CenteredCut ? MathF.Floor(n) : MathF.Ceiling(n);
        var d = n * size - length;
        var min = rt.OffsetMin;
        var max = rt.OffsetMax;
        var centred = resizeMode is ResizeMode.CenteredCut or ResizeMode.CenteredExtend;
        if (vertical)
        {
            // Uncentred, only the far edge moves and the leading edge, where the rows start, stays
            // put; centred, each edge takes half of d.
            min.Y -= centred ? d / 2f : d;
            if (centred)
                max.Y += d / 2f;
        }
        else
        {
            max.X += centred ? d / 2f : d;
            if (centred)
                min.X -= d / 2f;
        }
        rt.OffsetMin = min;
        rt.OffsetMax = max;
    }

    private void BuildElements()
    {
        foreach (var element in elements)
            if (element is { IsAlive: true })
                GameObject.Destroy(element.GameObject);
        elements.Clear();
        // Without a template or content the list ends up with no rows, and rects is emptied to
        // match.
        if (elementTemplate is null || content is not { } parent)
        {
            RebuildRects();
            return;
        }
        PrepareContent();
        var (b, r) = Directions();
        int from, to;
        if (staticList)
        {
            from = 0;
            to = entries.Count - 1;
        }
        else
        {
            var a = additionalVisibleElements;
            // One row beyond the slots is kept at each end as a reserve for recycling. With 5
            // visible rows, 1 additional and S = 1, k runs from -2 to 6: 9 rows for 7 slots.
            from = -(a + 1) * S;
            to = (visibleRows + a + 1) * S - 1;
        }
        for (var k = from; k <= to; k++)
        {
            var copy = Engine.Instantiate(elementTemplate, parent, false);
            // A copy of an inactive template starts inactive too.
            if (!copy.ActiveSelf)
                copy.SetActive(true);
            var element = copy.GetComponent<IScrollableElement>()
                ?? throw new InvalidOperationException($"The element template '{elementTemplate.Name}' of the scroll list on '{Name}' has no IScrollableElement.");
            elements.Add(element);
            PlaceElement(element, elements.Count - 1, k, b, r);
        }
        Sync();
        RebuildRects();
        Scale();
    }

    /// <summary>The first row index k of the element range (one row before the first slot, or 0 for a static list).</summary>
    private int FirstRowIndex() => staticList ? 0 : -(additionalVisibleElements + 1) * S;

    /// <summary>Anchors the content at the leading edge and works out the slots and the two recycling points.</summary>
    private void PrepareContent()
    {
        var c = content!;
        if (Vertical)
        {
            c.AnchorMin = new Vector2(grid ? 0f : c.AnchorMin.X, 1f);
            c.AnchorMax = new Vector2(grid ? 1f : c.AnchorMax.X, 1f);
            c.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            c.AnchorMin = new Vector2(0f, grid ? 0f : c.AnchorMin.Y);
            c.AnchorMax = new Vector2(0f, grid ? 1f : c.AnchorMax.Y);
            c.Pivot = new Vector2(0f, 0.5f);
        }
        // The recycling points below are world positions for a content at rest, so its position
        // and the fold count go back to zero and are synced first.
        c.AnchoredPosition = Vector2.Zero;
        if (grid)
        {
            c.OffsetMin = Vector2.Zero;
            c.OffsetMax = Vector2.Zero;
        }
        foldedScreensCount = 0;
        Sync();

        var list = ListRect.Rect;
        var length = Vertical ? list.Height : list.Width;
        var across = Vertical ? list.Width : list.Height;
        // Rounded up so that a partly visible row counts: 450 / 100 gives 5. A row size of 0 gives
        // no rows instead of a division by zero.
        visibleRows = singleElementSize > 0f ? (int)MathF.Ceiling(MathF.Abs(length / singleElementSize)) : 0;
        secondarySize = grid && singleElementSecondarySize > 0f ? Math.Max(1, (int)MathF.Ceiling(MathF.Abs(across / singleElementSecondarySize))) : 1;
        var a = additionalVisibleElements;
        firstSlotIndex = a;
        lastSlotIndex = visibleRows + a - 1;
        slotsCountValue = visibleRows + 2 * a;

        var (b, r) = Directions();
        var rect = c.Rect;
        float tx, ty;
        var template = elementTemplate?.RectTransform;
        if (Vertical)
        {
            tx = template is null ? 0.5f : Math.Clamp((template.AnchorMin.X + template.AnchorMax.X) / 2f, 0f, 1f);
            ty = 1f;
        }
        else
        {
            tx = 0f;
            ty = template is null ? 0.5f : Math.Clamp((template.AnchorMin.Y + template.AnchorMax.Y) / 2f, 0f, 1f);
        }
        var p = new Vector3(rect.X + tx * rect.Width, rect.Y + ty * rect.Height, 0f);
        // The resting places of the first and last rows, -(a + 1) and visibleRows + a: rows -2 and
        // 6 for 5 visible and 1 additional.
        topPosition = c.TransformPoint(p + b + r * -(a + 1));
        bottomPosition = c.TransformPoint(p + b + r * (visibleRows + a));
    }

    /// <summary>The base position of the first row and the row vector.</summary>
    private (Vector3 B, Vector3 R) Directions()
    {
        var dir = Vertical ? new Vector3(0f, -1f, 0f) : new Vector3(1f, 0f, 0f);
        var o = Vertical ? new Vector3(0f, 1f, 0f) : new Vector3(1f, 0f, 0f);
        var r = singleElementSize * dir;
        // Without a step the first row's centre lies half a row in from the edge: vertically, size
        // 100 and offset 0 put row 0 at Y -50 and row 2 at -250. With a step, initPos alone sets
        // the start.
        var b = step == 0f ? r / 2f + offset * o : initPos * o;
        return (b, r);
    }

    private void PlaceElement(IScrollableElement element, int index, int k, Vector3 b, Vector3 r)
    {
        var rt = element.GameObject.RectTransform!;
        if (Vertical)
        {
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
        }
        else
        {
            rt.AnchorMin = new Vector2(0f, rt.AnchorMin.Y);
            rt.AnchorMax = new Vector2(0f, rt.AnchorMax.Y);
        }
        // In a grid k is negative for the rows before the first slot, where plain C# division
        // rounds toward zero: -1 / 3 is 0, the same row as 1 / 3.
        var row = grid ? FloorDiv(k, S) : k;
        var position = b + r * row;
        if (grid)
        {
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            var w = singleElementSecondarySize;
            // Taken from the place in the list rather than from k, since -1 % 3 is -1 in C#. With
            // a width of 100, column 1 is centred at 150.
            var column = index % S;
            if (Vertical)
                position.X = w / 2f + w * column;
            else
                position.Y = -(w / 2f + w * column);
        }
        rt.AnchoredPosition = new Vector2(position.X, position.Y);
        var local = rt.LocalPosition;
        if (local.Z != position.Z)
            rt.LocalPosition = new Vector3(local.X, local.Y, position.Z);
    }

    /// <summary>
    /// Scale sorts rects in place; this fills it again in the order of the rows.
    /// </summary>
    private void RebuildRects()
    {
        if (rects.Length != elements.Count)
            rects = new RectTransform[elements.Count];
        for (var i = 0; i < elements.Count; i++)
            rects[i] = elements[i].GameObject.RectTransform!;
    }

    /// <summary>The content's length along the axis: the rows the current screens stand for, never shorter than the list.</summary>
    private void UpdateContentSize()
    {
        if (content is not { } c)
            return;
        // A long list gets length for only n * (screensCount + 2) entries at a time, and folding
        // reaches the rest. With n = 9, screensCount 4 and 1000 entries that is 54. At fold 27 the
        // test gives 9 * 114 = 1026, so the remaining 1000 - 972 = 28 are used and the content
        // ends with the last entry.
        var n = elements.Count;
        int represented;
        if (staticList)
            represented = entries.Count;
        else if (n * (screensCount + foldedScreensCount * screensCount + 2) >= entries.Count)
            represented = entries.Count - screensCount * foldedScreensCount * n;
        else
            represented = n * (screensCount + 2);
        var rows = (int)MathF.Ceiling(represented / (float)S);
        var list = ListRect.Rect;
        var length = MathF.Max(rows * singleElementSize, Vertical ? list.Height : list.Width);
        var size = c.SizeDelta;
        var parentSize = c.ParentRect.Size;
        // SizeDelta is the size beyond the anchors' span; PrepareContent makes both anchors equal
        // along the axis, so it becomes the length itself.
        if (Vertical)
            size.Y = length - parentSize.Y * (c.AnchorMax.Y - c.AnchorMin.Y);
        else
            size.X = length - parentSize.X * (c.AnchorMax.X - c.AnchorMin.X);
        if (size != c.SizeDelta)
        {
            c.SizeDelta = size;
            Sync();
        }
    }

    /// <summary>World positions under the list follow the anchored positions just written.</summary>
    private void Sync() => Engine.UI.SyncTransforms(ListRect);

    /// <summary>As <see cref="Sync"/>, with the list itself too (after its own size changed).</summary>
    private void SyncWithList() => Engine.UI.SyncTransforms(ListRect.Parent as RectTransform ?? ListRect);
}
