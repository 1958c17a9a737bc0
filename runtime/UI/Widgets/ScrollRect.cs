/*
 * Scrolls a content rectangle inside a viewport in response to drags, the wheel, leftover speed
 * and normalized positions set by code. Pointer handlers place the content directly, while
 * LateUpdate measures drag speed, then coasts or springs the content once the drag ends, and
 * raises the change event. ContentBounds measures the content in viewport space, and
 * CalculateOffset turns that into the correction needed at the edges. Every move made here ends in
 * SetContentAnchoredPosition, which holds locked axes still. Positions and speeds are in the
 * content's anchored units, so viewport distances are converted by the scale helpers.
 */
using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Unrestricted gets no edge correction at all, Elastic may overshoot and is pulled back in
/// LateUpdate, and Clamped is corrected within each drag, wheel or coasting step.
/// </summary>
public enum MovementType
{
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}

/// <summary>
/// Moves its content inside its viewport by dragging and scrolling: inertia after a release, an elastic
/// pull back (or a hard clamp) at the edges, and a value-changed event with the normalized position
/// (0 at the left or bottom, 1 at the right or top).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In the viewport's local space, whereas contentStartPosition is in anchored units; OnDrag
    /// converts between them.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Content position seen by the last LateUpdate, the baseline for both the drag speed and the
    /// change event.
    /// </summary>
    private Vector2 previousPosition;
    private Vector2 velocity;
    /// <summary>
    /// Carried between frames for SmoothDamp, apart from velocity, which is zeroed on an axis while
    /// the spring works on it.
    /// </summary>
    private Vector2 springVelocity;
    private bool dragging;

    [SerializeField] private RectTransform? content;

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible area; its own rectangle when unset.</summary>
    [SerializeField] private RectTransform? viewport;

    public RectTransform? Viewport { get => viewport; set => viewport = value; }

    [SerializeField] private bool horizontal = true;

    public bool Horizontal { get => horizontal; set => horizontal = value; }

    [SerializeField] private bool vertical = true;

    public bool Vertical { get => vertical; set => vertical = value; }

    [SerializeField] private MovementType movementType = MovementType.Elastic;

    public MovementType MovementType { get => movementType; set => movementType = value; }

    /// <summary>Seconds the elastic pull back takes, roughly.</summary>
    [SerializeField] private float elasticity = 0.1f;

    public float Elasticity { get => elasticity; set => elasticity = value; }

    [SerializeField] private bool inertia = true;

    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Share of the speed kept after one second.</summary>
    [SerializeField] private float decelerationRate = 0.135f;

    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }

    /// <summary>One wheel notch moves the content this many times 20 units.</summary>
    [SerializeField] private float scrollSensitivity = 1f;

    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// In anchored units per second. A value set here moves the content from LateUpdate once no
    /// drag is active, and is dropped there when Inertia is off.
    /// </summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>
    /// Throws when neither a viewport nor an own rect transform exists, so the methods here check
    /// Content for null first and stay idle without content.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? GameObject.RectTransform
        ?? throw new InvalidOperationException($"The scroll view on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            StopMovement();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Each early return leaves dragging false, so the OnDrag calls that follow are ignored.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
            return;
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, out pointerStartLocal))
            return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
            return;
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, out var local))
            return;
        // Measured from the start of the drag rather than the last event, so rounding does not
        // build up and the content stays under the pointer.
        var position = contentStartPosition + (local - pointerStartLocal) * LocalToContentScale();
        // CalculateOffset expects a move relative to where the content is now, not relative to the
        // drag start. Adding the result puts the content exactly on the edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // Gives back part of the overshoot. Offset points back inside, so subtracting the rubber
        // amount moves the content outward again.
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, so LateUpdate carries on from the speed of the drag.
        if (eventData.Button == PointerButton.Left)
            dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
            return;
        var delta = eventData.ScrollDelta;
        // Wheel up shows what is above: content moves down.
        delta.Y *= -1f;
        // With one free axis the stronger wheel component drives it, so a sideways wheel still
        // scrolls a vertical list: (3, 1) becomes (3, -1) after the flip, then (0, 3).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity * 20f;
        // In Elastic mode the wheel may pass the edge; LateUpdate then springs the content back.
        if (MovementType == MovementType.Clamped)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void OnDisable()
    {
        // Without this, a drag cut off by disabling would still count as active after enabling
        // again, and would block coasting and the spring.
        dragging = false;
        StopMovement();
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
            return;
        // Real time, so lists move while the game is paused; capped like game time so a stall does not fling them.
        var dt = MathF.Min(Engine.Time.UnscaledDeltaTime, Time.EngineTime.MaximumDeltaTime);
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var o = UIGeometry.Axis(offset, axis);
                var p = UIGeometry.Axis(position, axis);
                var v = UIGeometry.Axis(velocity, axis);
                // The spring takes priority over inertia on an axis that is out of bounds, and
                // works even with Inertia off.
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    var sv = UIGeometry.Axis(springVelocity, axis);
                    p = SmoothDamp(p, p + o, ref sv, Elasticity, dt);
                    // Ends the spring within half a unit of the edge, which would otherwise be
                    // approached in ever smaller steps.
                    if (MathF.Abs(p - (UIGeometry.Axis(position, axis) + o)) < 0.5f)
                    {
                        p = UIGeometry.Axis(position, axis) + o;
                        sv = 0f;
                    }
                    springVelocity = UIGeometry.WithAxis(springVelocity, axis, sv);
                    v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second. Speeds below 1 are cut
                    // to zero so the motion ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                position = UIGeometry.WithAxis(position, axis, p);
                velocity = UIGeometry.WithAxis(velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0f)
        {
            // Must run before previousPosition is updated below. The blend smooths jitter, with a
            // weight of 0.2 at a dt of 0.02, and holding the pointer still lets the speed fade, so
            // a late release does not fling.
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(dt * 10f, 1f));
        }
        if (Content.AnchoredPosition != previousPosition)
        {
            // Stored before the event is raised, so a handler that moves the content causes
            // another event on the next LateUpdate rather than being missed.
            previousPosition = Content.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to cover the viewport.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
            return Vector2.Zero;
        var view = ViewRect.Rect;
        var (min, max) = ContentBounds();
        var scale = ContentToLocalScale();
        // Bounds are in viewport units, so the anchored delta is scaled on the way in and the
        // result is divided by the same scale on the way out.
        min += delta * scale;
        max += delta * scale;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical)
                continue;
            var vMin = UIGeometry.Axis(view.Min, axis);
            var vMax = UIGeometry.Axis(view.Max, axis);
            var cMin = UIGeometry.Axis(min, axis);
            var cMax = UIGeometry.Axis(max, axis);
            var o = 0f;
            // A gap at the low edge gives a negative offset: view 0 to 100 with content 20 to 320
            // gives -20. A gap at the high edge gives a positive one.
            if (cMin > vMin)
                o = vMin - cMin;
            else if (cMax < vMax)
                o = vMax - cMax;
            offset = UIGeometry.WithAxis(offset, axis, o / MathF.Max(UIGeometry.Axis(scale, axis), 1e-6f));
        }
        return offset;
    }

    /// <summary>The content's rectangle in the viewport's space; a content smaller than the view is grown about its pivot.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var view = ViewRect;
        // Corner by corner, with no array: this runs several times a frame while the content moves.
        var r = Content!.Rect;
        // System.Numerics multiplies row vectors, so the content's matrix comes first: content to
        // world, then world to viewport.
        var toView = Content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Taking all four corners gives an axis-aligned box that also encloses rotated
            // content.
            var corner = new Vector3(i < 2 ? r.X : r.XMax, i is 1 or 2 ? r.YMax : r.Y, 0f);
            var p = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var viewSize = view.Rect.Size;
        var excess = viewSize - (max - min);
        var pivot = Content!.Pivot;
        // The missing size is shared out by pivot: content 60 wide in a view of 100 with pivot
        // 0.25 grows 10 to the left and 30 to the right. With pivot Y at 1 it all goes below, so a
        // short list rests at the top.
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }
        return (min, max);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
            return 0f;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = UIGeometry.Axis(max - min, axis);
        var viewSize = UIGeometry.Axis(view.Size, axis);
        var viewMin = UIGeometry.Axis(view.Min, axis);
        // Nothing is hidden here, so the division below would be by zero or less; the answer is
        // just one end or the other.
        if (contentSize <= viewSize)
            return viewMin > UIGeometry.Axis(min, axis) ? 1f : 0f;
        // View 0 to 100 over content -50 to 250 gives 50 / 200 = 0.25. The result is not clamped,
        // so an elastic overshoot reads below 0 or above 1.
        return (viewMin - UIGeometry.Axis(min, axis)) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
            return;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = UIGeometry.Axis(max - min, axis);
        var viewSize = UIGeometry.Axis(view.Size, axis);
        var hidden = contentSize - viewSize;
        // Inverse of GetNormalized: 0.25 with 200 hidden puts the content's low edge 50 below the
        // view's. Value is not clamped.
        var desiredMin = UIGeometry.Axis(view.Min, axis) - value * hidden;
        var move = (desiredMin - UIGeometry.Axis(min, axis)) / MathF.Max(UIGeometry.Axis(ContentToLocalScale(), axis), 1e-6f);
        // Writing back the current position is ignored, so it does not cancel coasting.
        if (MathF.Abs(move) > 0.001f)
        {
            SetContentAnchoredPosition(UIGeometry.WithAxis(Content.AnchoredPosition, axis, UIGeometry.Axis(Content.AnchoredPosition, axis) + move));
            StopMovement();
        }
    }

    /// <summary>
    /// Callers must have checked Content for null. A locked axis keeps its present value, whatever
    /// was asked for.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (!Horizontal)
            position.X = Content!.AnchoredPosition.X;
        if (!Vertical)
            position.Y = Content!.AnchoredPosition.Y;
        if (position != Content!.AnchoredPosition)
            Content.AnchoredPosition = position;
        Engine.UI.SyncTransforms(ViewRect);
    }

    /// <summary>Viewport units per unit of the content's anchored position (its parent's space).</summary>
    private Vector2 ContentToLocalScale()
    {
        // Anchored position is measured in the parent's space: with a parent scale of 2 and a
        // viewport scale of 1, one anchored unit covers 2 viewport units.
        var parentScale = Content!.Parent?.LossyScale ?? Vector3.One;
        var s = parentScale / ViewRect.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    private Vector2 LocalToContentScale()
    {
        var s = ContentToLocalScale();
        return new Vector2(1f / MathF.Max(s.X, 1e-6f), 1f / MathF.Max(s.Y, 1e-6f));
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below viewSize: 100 past the edge of a
    /// 200 view shows about 43. The sign follows overStretching.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward the target (the game-programming-gems form).</summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Rational approximation of e to the power -x. With smoothTime 0.1 and dt 0.02, x is 0.4
        // and this is about 0.67, so from rest 100 away the distance drops to about 94 in the
        // first step.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step passed the target from either side; it then lands on the target with
        // zero velocity, so the spring does not swing back.
        if (target - current > 0f == output > target)
        {
            output = target;
            currentVelocity = (output - target) / MathF.Max(deltaTime, 1e-6f);
        }
        return output;
    }
}
