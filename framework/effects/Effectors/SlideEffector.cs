/*
 * Moves the object along a straight line between a cached origin offset and zero, posting each
 * step to the transformations controller. The play methods call EnsureCalculated, which runs
 * Recalculate until it has gone through once. After that the origin is kept, and another
 * Recalculate call is needed to pick up new data or a changed layout. EdgePosition and
 * CornerPosition supply the points for an off-screen origin.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>
/// Slides the object between an origin offset and its own place (offset zero). The origin is a fixed offset, or a
/// point just beyond the canvas edge in the data's direction.
/// </summary>
public sealed class SlideEffector : TransformEffector
{
    private Vector3 targetPosition;
    private Vector3 originPosition;
    private bool isCalculated;

    public SlideEffectorData? Data { get; private set; }

    /// <summary>The offset the slide starts from (or ends at).</summary>
    public Vector3 OriginPosition => originPosition;

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        Data = CastData<SlideEffectorData>(newData);
        return Data is not null;
    }

    public override void ProcessPlayForward(float t, bool transition)
    {
        if (!EnsureCalculated())
            return;
        // A transition or off-screen slide comes in from the origin, while a plain one goes out to
        // it: with an origin of 100 and t = 0.25 that is 75 against 25.
        if (transition || Data!.OffScreen)
            Post(originPosition + (targetPosition - originPosition) * t);
        else
            Post(targetPosition + (originPosition - targetPosition) * t);
    }

    public override void ProcessPlayReversed(float t, bool transition)
    {
        if (!EnsureCalculated())
            return;
        if (transition || Data!.OffScreen)
            Post(targetPosition + (originPosition - targetPosition) * t);
        else
            Post(originPosition + (targetPosition - originPosition) * t);
    }

    public override void Reset() => Post(originPosition);

    /// <summary>Works out the origin; skipped while there is no data or the component is not active and enabled.</summary>
    public void Recalculate()
    {
        if (Data is null || !IsActiveAndEnabled)
            return;
        // Set before the exits below, so a missing rectangle or canvas leaves a zero origin and
        // isn't looked for again on each step.
        isCalculated = true;
        targetPosition = Vector3.Zero;
        if (!Data.OffScreen)
        {
            originPosition = Data.Offset;
            return;
        }
        originPosition = Vector3.Zero;
        if (GameObject.RectTransform is not { } own || GetComponentInParentExcludingSelf<Canvas>() is not { } canvas)
            return;
        var canvasRect = canvas.RectTransform;
        var d = Data.ReflectedDirection;
        var edge = canvasRect.TransformPoint(EdgePosition(canvasRect, d));
        var corner = canvasRect.TransformPoint(CornerPosition(own, d));
        // Take a rightward slide on a canvas 1000 wide at world 0, with a centred object 100 wide,
        // pivots of 0.5 and no scaling: edge 500 plus corner 50 gives 550, so the object's left
        // side just meets the canvas edge.
        var sum = edge - canvasRect.Position + corner;
        var world = own.Position;
        // An axis the direction doesn't use keeps the object's own world coordinate.
        var p = new Vector3(
            MathF.Abs(d.X) < float.Epsilon ? world.X : sum.X,
            MathF.Abs(d.Y) < float.Epsilon ? world.Y : sum.Y,
            sum.Z);
        originPosition = own.InverseTransformPoint(p);
    }

    public static Vector3 CornerPosition(RectTransform rect, Vector3 d)
    {
        var r = rect.Rect;
        var pivot = rect.Pivot;
        float Axis(float dir, float min, float size, float pivotAxis) =>
            MathF.Abs(dir) < float.Epsilon ? 0f : min + (dir < 0f ? 0f : size) + size * (pivotAxis - 0.5f) * 2f;
        return new Vector3(Axis(d.X, r.X, r.Width, pivot.X), Axis(d.Y, r.Y, r.Height, pivot.Y), 0f);
    }

    public static Vector3 EdgePosition(RectTransform rect, Vector3 d)
    {
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        if (m < float.Epsilon)
            return Vector3.Zero;
        var r = rect.Rect;
        var pivot = rect.Pivot;
        // Dividing by m makes the longer axis 1 or -1, which puts the point on the rectangle's
        // edge. For d = (2, 1) and a pivot of 0.5, Y becomes 0.5 and lands at 0.75 of the height.
        float Axis(float dir, float min, float size, float pivotAxis) =>
            MathF.Abs(dir / m) < float.Epsilon ? 0f : min + Math.Clamp01((dir / m + 1f) * 0.5f) * size + size * (pivotAxis - 0.5f) * 2f;
        return new Vector3(Axis(d.X, r.X, r.Width, pivot.X), Axis(d.Y, r.Y, r.Height, pivot.Y), 0f);
    }

    private bool EnsureCalculated()
    {
        if (!isCalculated)
            Recalculate();
        return Data is not null;
    }

    private T? GetComponentInParentExcludingSelf<T>() where T : class
    {
        // Starts at the parent, so a component on the object itself is passed over; the nearest
        // ancestor wins.
        for (var t = GameObject.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    private void Post(Vector3 offset) => Transform.UpdatePosition(TransformationId, offset);
}
