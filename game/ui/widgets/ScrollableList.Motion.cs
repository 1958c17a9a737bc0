/*
 * Moves the content and keeps a fixed set of rows under it. Positions are handled unfolded:
 * ReadVirtual adds the folded length back, and WriteVirtual takes it off again, shifting the rows
 * so the picture stays still. Recycle carries rows from one end to the other and gives them new
 * entries, while Bind places and fills them all at once. A snap starts in SnapContent, goes
 * through StartSnap and advances with each StepSnap until StopSnap. The pointer handlers and
 * OnContentMoved decide when a snap begins or is broken off.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.Time;
using Runtime.UI;

namespace UI.Widgets;

// Moving the list: recycling rows, the folded position, snapping to rows, the pointer and the row scaling.
public partial class ScrollableList
{
    private const int MaxRecyclePasses = 25;
    /// <summary>
    /// Compared with squared lengths, so changes shorter than 0.00001 are not written.
    /// </summary>
    private const float WriteEpsilon = 1e-10f;

    private bool snapRunning;
    /// <summary>
    /// The target has been written, and the next StepSnap ends the snap.
    /// </summary>
    private bool snapArrived;
    private bool snapStarted;
    /// <summary>
    /// An unfolded position, as ReadVirtual returns it.
    /// </summary>
    private Vector2 snapTarget;
    private Vector2 snapDirection;
    /// <summary>
    /// In rows per second until the first step multiplies it by the row size.
    /// </summary>
    private float snapSpeed;

    private float ScreenLength => elements.Count * singleElementSize;

    /// <summary>
    /// The length one fold takes out of the content's position; foldedScreensCount counts these
    /// folds, not single screens.
    /// </summary>
    private float FoldLength => screensCount * elements.Count * singleElementSize;

    private Vector2 ReadVirtual()
    {
        if (content is not { } c)
            return Vector2.Zero;
        var real = c.AnchoredPosition;
        if (staticList)
            return real;
        var folded = foldedScreensCount * FoldLength;
        return Vertical ? new Vector2(real.X, real.Y + folded) : new Vector2(real.X - folded, real.Y);
    }

    private void WriteVirtual(Vector2 value)
    {
        if (content is not { } c)
            return;
        var real = value;
        var folds = foldedScreensCount;
        if (!staticList)
        {
            var screen = ScreenLength;
            // Vertically, 9 rows of 100 make a screen of 900, and with screensCount 4 a fold is
            // 3600. A value of 5000 gives n = 5, one fold and a real Y of 1400; 4499 gives n = 4
            // and no fold. The first fold therefore comes at 4500 and leaves the content at 900,
            // one screen in.
            var n = screen > 0f ? (int)(Axis(value) / screen) : 0;
            folds = n < 1 || screensCount <= 0 ? 0 : (n - 1) / screensCount;
            var folded = folds * FoldLength;
            if (Vertical)
                real.Y -= folded;
            else
                real.X += folded;
        }
        var moved = false;
        if ((c.AnchoredPosition - real).LengthSquared() >= WriteEpsilon)
        {
            c.AnchoredPosition = real;
            moved = true;
        }
        if (folds != foldedScreensCount)
        {
            // The rows move back by what the content moved, so nothing moves on screen.
            var shift = (foldedScreensCount - folds) * FoldLength;
            var delta = Vertical ? new Vector3(0f, -shift, 0f) : new Vector3(shift, 0f, 0f);
            for (var i = 0; i < elements.Count; i++)
            {
                var t = elements[i].Transform;
                t.LocalPosition += delta;
            }
            // Stored before UpdateContentSize, which works out the length from it.
            foldedScreensCount = folds;
            Sync();
            UpdateContentSize();
            moved = false;
            if (draging && lastPointerData is not null && ScrollRect is { IsActiveAndEnabled: true } scroll)
            {
                // The drag goes on from the content's new place.
                scroll.OnEndDrag(lastPointerData);
                scroll.OnBeginDrag(lastPointerData);
            }
        }
        if (moved)
            Sync();
    }

    /// <summary>Moves the row leaving one end to the other, at most 25 passes a frame, until no row needs to move.</summary>
    private void Recycle()
    {
        var s = S;
        for (var pass = 0; pass < MaxRecyclePasses; pass++)
        {
            var count = elements.Count;
            if (count <= s)
                return;
            var top = topPosition;
            var bottom = bottomPosition;
            // The second row begins at elements[s]. Once it reaches the first row's resting place,
            // the first row is a whole row too far out and can go to the other end.
            var leading = Axis(elements[s].Transform.Position);
            var forward = Vertical ? leading >= top.Y + topPositionShuffleOffset : leading <= top.X + topPositionShuffleOffset;
            if (forward)
            {
                for (var i = 0; i < s; i++)
                {
                    var first = elements[0];
                    elements.RemoveAt(0);
                    elements.Add(first);
                    // The overshoot is carried over: if the row that is now first lies 30 past
                    // topPosition, the moved one lands 30 past bottomPosition, so the spacing
                    // holds.
                    SetAxis(first.Transform, Axis(bottom) + (Axis(elements[s - 1].Transform.Position) - Axis(top)));
                    currentFirst++;
                    currentLast++;
                    first.DisplayValue(GetEntryAtIndex(currentLast));
                }
                continue;
            }
            // The mirror case: the last row goes to the front once the one before it reaches the
            // last row's resting place.
            var trailing = Axis(elements[count - s - 1].Transform.Position);
            var backward = Vertical ? trailing <= bottom.Y + bottomPositionShuffleOffset : trailing >= bottom.X + bottomPositionShuffleOffset;
            if (!backward)
                return;
            for (var i = 0; i < s; i++)
            {
                var last = elements[count - 1];
                elements.RemoveAt(count - 1);
                elements.Insert(0, last);
                SetAxis(last.Transform, Axis(top) + (Axis(elements[count - s].Transform.Position) - Axis(bottom)));
                currentFirst--;
                currentLast--;
                last.DisplayValue(GetEntryAtIndex(currentFirst));
            }
        }
    }

    private void SetAxis(Transform t, float value)
    {
        // Only the scroll axis is written, so a row in a grid keeps its column.
        var p = t.Position;
        if (Vertical)
            p.Y = value;
        else
            p.X = value;
        t.Position = p;
    }

    /// <summary>Binds the rows at once so that entry <paramref name="index"/> sits at slot <paramref name="slotIndex"/>.</summary>
    private void Bind(int index, int slotIndex)
    {
        var target = GetContentAnchoredPositionForEntry(index, slotIndex);
        WriteVirtual(new Vector2(target.X, target.Y));
        if (staticList)
            return;
        if (grid)
            slotIndex *= S;
        // The extra S is the reserve row ahead of the slots. Entry 20 at slot 2 with S = 1 and 9
        // rows gives 17 to 25, so elements[3] shows entry 20.
        currentFirst = index - slotIndex - S;
        currentLast = index + elements.Count - slotIndex - S - 1;
        if (elements.Count > 0)
        {
            // Measured after WriteVirtual, because the rows move with the content. One shift for
            // the whole set keeps the spacing between them.
            var delta = Axis(topPosition) - Axis(elements[0].Transform.Position);
            for (var i = 0; i < elements.Count; i++)
            {
                var t = elements[i].Transform;
                SetAxis(t, Axis(t.Position) + delta);
            }
            for (var i = 0; i < elements.Count; i++)
                elements[i].DisplayValue(GetEntryAtIndex(currentFirst + i));
        }
        if (ScrollRect is { } scroll)
            scroll.Velocity = Vector2.Zero;
        // A snap still under way would pull the content off the entry just bound.
        StopSnap();
        CheckScrollStates(false);
    }

    /// <summary>Snaps to the nearest row (or, after a slow swipe, the next one in its direction).</summary>
    public void SnapContent()
    {
        if (!snappingEnabled || snapRunning || IsContentOutOfBounds() || singleElementSize <= 0f)
            return;
        var position = ReadVirtual();
        // A position of 730 with rows of 100 is 7.3 and snaps to 700, or to 800 when RoundSnap
        // goes up.
        var rounded = RoundSnap(Axis(position) / singleElementSize) * singleElementSize;
        var target = Vertical ? new Vector2(position.X, rounded) : new Vector2(rounded, position.Y);
        StartSnap(target, roundedSnap ? scrollingSpeed : snapingSpeed);
    }

    /// <summary>To the nearest whole number, halves to even; after a slow swipe, in the direction of motion.</summary>
    public float RoundSnap(float value)
    {
        var v = velocity;
        // For 7.3 a negative velocity gives 7 and a positive one 8. At a velocity of exactly 0 the
        // nearest is taken even with roundedSnap set, and 6.5 gives 6.
        if (roundedSnap && v < 0f)
            return MathF.Floor(value);
        if (roundedSnap && v > 0f)
            return MathF.Ceiling(value);
        return MathF.Round(value, MidpointRounding.ToEven);
    }

    private void StartSnap(Vector2 target, float speed)
    {
        StopSnap();
        if (ScrollRect is { Viewport: { } viewport } && !loop)
        {
            // Along the list's axis, and against the unfolded length: the content's real length holds only the
            // screens not folded away, so a target past it would be pulled back to a wrong row.
            var rows = MathF.Ceiling(entries.Count / (float)S);
            var listLength = Vertical ? ListRect.Rect.Height : ListRect.Rect.Width;
            var contentLength = MathF.Max(rows * singleElementSize, listLength);
            // The furthest position that still fills the viewport: 20 rows of 100 in a viewport of
            // 500 give 1500, so a target of 1800 becomes 1500. Horizontal positions run negative,
            // hence the maximum with -most.
            var most = contentLength - (Vertical ? viewport.Rect.Height : viewport.Rect.Width);
            if (Vertical)
                target.Y = MathF.Min(target.Y, most);
            else
                target.X = MathF.Max(target.X, -most);
        }
        snapRunning = true;
        snapStarted = false;
        snapArrived = false;
        snapTarget = target;
        snapSpeed = speed;
        // The first step runs at once, as a started routine's does.
        StepSnap();
    }

    private void StepSnap()
    {
        if (!snapRunning)
            return;
        if (snapArrived)
        {
            StopSnap();
            return;
        }
        // The cap keeps one long frame from carrying the content across many rows.
        var dt = MathF.Min(Engine.Time.UnscaledDeltaTime, EngineTime.MaximumDeltaTime);
        var current = ReadVirtual();
        if (!snapStarted)
        {
            snapStarted = true;
            snaping = true;
            if (ScrollRect is { } scroll)
            {
                // Switched off for the length of the snap, so the scroll view's own motion does
                // not compete for the content.
                scroll.Enabled = false;
                scroll.Velocity = Vector2.Zero;
            }
            snapSpeed *= singleElementSize;
            var toTarget = snapTarget - current;
            snapDirection = toTarget.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(toTarget);
            // Already at the target: there is no direction to move in, and StopSnap gives the
            // scroll view back at once.
            if (snapDirection == Vector2.Zero)
            {
                StopSnap();
                return;
            }
        }
        var stepLength = snapSpeed * dt;
        // When less than a step is left the target is written exactly, which prevents an
        // overshoot. At 10 rows of 100 a second and 0.016 seconds a step is 16, so a remaining 12
        // lands at once.
        if ((snapTarget - current).LengthSquared() < stepLength * stepLength)
        {
            WriteVirtual(snapTarget);
            if (ScrollRect is { } scroll && !blockSwiping)
                scroll.Enabled = true;
            // The snap stays open for one more step, so snaping still keeps OnContentMoved from
            // starting another for this last move.
            snapArrived = true;
            return;
        }
        WriteVirtual(current + snapDirection * stepLength);
    }

    private void StopSnap()
    {
        snapRunning = false;
        snapArrived = false;
        snapStarted = false;
        // Only a snap's own switching off is undone; while swiping is blocked the scroll view
        // stays off.
        if (ScrollRect is { Enabled: false } scroll && !blockSwiping && scroll.IsAlive)
            scroll.Enabled = true;
        snaping = false;
        // The next movement of the content raises ListSwiped again.
        swiping = false;
    }

    /// <summary>Whether the content has been pulled past an end (the scroll view's elasticity brings it back first).</summary>
    public bool IsContentOutOfBounds()
    {
        if (loop || content is not { } c)
            return false;
        var list = ListRect;
        var rect = c.Rect;
        // Vectors are rows in System.Numerics, so the left matrix applies first: content to world,
        // then world to list.
        var toList = c.LocalToWorldMatrix * list.WorldToLocalMatrix;
        var min = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), toList);
        var max = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toList);
        var own = list.Rect;
        const float tolerance = 0.01f;
        // Out of bounds means a gap at either end: a content top at 480 under a list top at 500
        // counts, a difference of 0.005 does not.
        return Vertical
            ? max.Y < own.YMax - tolerance || min.Y > own.Y + tolerance
            : max.X < own.XMax - tolerance || min.X > own.X + tolerance;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (blockSwiping)
            return;
        trackPointer = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (blockSwiping)
            return;
        trackPointer = false;
        // Read before StopSnap, which may enable the view again. A view that was off ignored this
        // begin if it works like ScrollRectWithThreshold, so it is passed on below.
        var wasEnabled = ScrollRect?.Enabled ?? true;
        StopSnap();
        draging = true;
        roundedSnap = swipeToSnap;
        lastPointerData = eventData;
        if (!wasEnabled && ScrollRect is { IsActiveAndEnabled: true } scroll)
            scroll.OnBeginDrag(eventData);
    }

    /// <summary>
    /// Kept so that WriteVirtual can restart the drag when a fold moves the content.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => lastPointerData = eventData;

    public void OnEndDrag(PointerEventData eventData)
    {
        draging = false;
        // A slow release snaps to the nearest row at once, so roundedSnap is cleared first. After
        // a faster one the content runs on, and OnContentMoved snaps it when it has slowed down.
        if (ScrollRect is { } scroll && MathF.Abs(velocity) < 6f * scroll.DecelerationRate)
        {
            roundedSnap = false;
            SnapContent();
        }
        lastPointerData = eventData;
    }

    private void OnContentMoved(Vector2 _)
    {
        // One event for a whole movement: the flag holds until StopSnap clears it.
        if (!swiping)
        {
            ListSwiped?.Invoke();
            swiping = true;
        }
        if (elements.Count < 2)
            return;
        var speed = MathF.Abs(velocity);
        // With rows of 100 the limit is 200: above it a swipe loses its directional rounding,
        // below it the content is slow enough to snap.
        if (speed > 2f * singleElementSize)
            roundedSnap = false;
        if (!draging && !snaping && speed < 2f * singleElementSize)
            SnapContent();
    }

    /// <summary>Rows grow toward the central slot and are drawn over the smaller ones.</summary>
    private void Scale()
    {
        if (centralSlot == -1 || (selectedElementScaleFactor == 1f && unselectedElementScaleFactor == 1f) || elements.Count == 0)
            return;
        // The distance at which a row is fully unselected. With 7 slots, central slot 3 and rows
        // of 100 it is 400, so a row 100 away has e = 0.25; a curve of 1 and factors of 1.2 and
        // 0.8 give it 0.8 + 0.4 * 0.75 = 1.1.
        var reach = singleElementSize * Math.Max(centralSlot, slotsCountValue - centralSlot);
        var centre = Axis(GetSlotLocalPosition(centralSlot));
        var list = ListRect;
        for (var i = 0; i < elements.Count; i++)
        {
            var t = elements[i].Transform;
            var d = MathF.Abs(centre - Axis(list.InverseTransformPoint(t.Position)));
            var e = reach > 0f ? d / reach : 1f;
            // Clamping e first keeps the base of the power from going negative, which gives NaN
            // for a fractional curve.
            var shaped = Math.Clamp(MathF.Pow(1f - Math.Clamp(e, 0f, 1f), scaleCurve), 0f, 1f);
            var scale = unselectedElementScaleFactor + (selectedElementScaleFactor - unselectedElementScaleFactor) * shaped;
            var wanted = new Vector3(scale);
            if ((t.LocalScale - wanted).LengthSquared() >= WriteEpsilon)
                t.LocalScale = wanted;
        }
        // A stable exchange sort by scale, then the drawing order follows it.
        for (var pass = 0; pass < rects.Length - 1; pass++)
            for (var i = 0; i < rects.Length - 1 - pass; i++)
                if (rects[i].LocalScale.X > rects[i + 1].LocalScale.X)
                    (rects[i], rects[i + 1]) = (rects[i + 1], rects[i]);
        // Going up from 0, a row already placed is not displaced by the later ones, and rows in
        // the right place are not written.
        for (var i = 0; i < rects.Length; i++)
            if (rects[i].GetSiblingIndex() != i)
                rects[i].SetSiblingIndex(i);
    }
}
