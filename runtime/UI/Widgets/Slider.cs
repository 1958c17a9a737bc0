/*
 * Turns pointer positions and code assignments into one bounded number and lays out two optional
 * rects to match. A press or drag goes through UpdateDrag, which reduces the screen point to a
 * 0..1 fraction and assigns NormalizedValue; that property, Value and both limits all end in Set,
 * which clamps, stores, redraws and then raises the event. UpdateVisuals derives the anchors from
 * the stored value, so the layout holds no state of its own.
 */
using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle stretched to the value and a handle
/// placed at it; pressing or dragging in its area sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private float value;

    public UIEvent<float> OnValueChanged { get; } = new();

    [SerializeField] private RectTransform? fillRect;

    public RectTransform? FillRect { get => fillRect; set => fillRect = value; }

    [SerializeField] private RectTransform? handleRect;

    public RectTransform? HandleRect { get => handleRect; set => handleRect = value; }

    [SerializeField] private SliderDirection direction;

    public SliderDirection Direction { get => direction; set => direction = value; }

    [SerializeField] private bool wholeNumbers;

    public bool WholeNumbers { get => wholeNumbers; set => wholeNumbers = value; }

    public float MinValue
    {
        get => minValue;
        set
        {
            // The current value is clamped again to the new limits, so moving a limit can raise
            // OnValueChanged: at value 0.2, a minimum of 0.5 makes it 0.5.
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Nearly equal limits give 0 instead of a division by zero.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
            UpdateDrag(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
            UpdateDrag(eventData.Position);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        // The handle's parent is the track when there is one, then the fill's parent, then the
        // slider's own rect.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? RectTransform;
        if (!UIGeometry.ScreenPointToLocalPoint(area, screenPoint, out var local))
            return;
        var rect = area.Rect;
        var size = UIGeometry.Axis(rect.Size, Axis);
        if (size <= 0f)
            return;
        // With a rect starting at -100 and 200 long, a local 50 gives 150 / 200 = 0.75; a reversed
        // slider stores 0.25.
        var t = Math.Clamp((UIGeometry.Axis(local, Axis) - UIGeometry.Axis(rect.Min, Axis)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float input, bool notify)
    {
        // The limits may be given in descending order, and Math.Clamp throws when its minimum
        // exceeds its maximum, so they are sorted first.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        // MathF.Round takes ties to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers)
            clamped = MathF.Round(clamped);
        // An unchanged value raises no event but is still redrawn, because a moved limit changes
        // its fraction.
        if (clamped == value)
        {
            UpdateVisuals();
            return;
        }
        value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is not null)
        {
            // At 0.25 the fill spans 0 to 0.25 on the axis, or 0.75 to 1 when reversed.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
                min = UIGeometry.WithAxis(min, axis, 1f - n);
            else
                max = UIGeometry.WithAxis(max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            // Both anchors get this same coordinate on the axis, while across it they stay at 0
            // and 1.
            var at = Reversed ? 1f - n : n;
            HandleRect.AnchorMin = UIGeometry.WithAxis(new Vector2(0f, 0f), axis, at);
            HandleRect.AnchorMax = UIGeometry.WithAxis(new Vector2(1f, 1f), axis, at);
        }
    }
}
