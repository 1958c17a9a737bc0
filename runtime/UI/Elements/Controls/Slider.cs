/*
 * Turns a press or drag on a track into a float between two bounds, and places a dragger to show
 * that float. A press reaches SetFromPanelPoint through a callback on the input element; a drag
 * reaches it through the SliderDrag component that OnAttached puts on the input's game object.
 * SetFromPanelPoint maps the point to a value, and the value setter clamps it before handing it to
 * the base field. ShowValue does the reverse mapping, from value to dragger position, so the two
 * must use the same DraggerWidth.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>A horizontal slider between <see cref="lowValue"/> and <see cref="highValue"/>: a press or a drag on its track sets the value.</summary>
public class Slider : BaseField<float>
{
    public const string TrackerClass = "slider__tracker";
    public const string DraggerClass = "slider__dragger";
    private const float DraggerWidth = 8f;

    private static readonly StyleValues InputLook = Of(Number(StyleProperty.FlexGrow, 1f), Size(StyleProperty.Height, 18f), Size(StyleProperty.MinWidth, 40f));
    private static readonly StyleValues TrackerLook = Of([
        Enum(StyleProperty.Position, Position.Absolute),
        Size(StyleProperty.Left, 0f),
        Size(StyleProperty.Right, 0f),
        Size(StyleProperty.Top, 7f),
        Size(StyleProperty.Height, 4f),
        Colour(StyleProperty.BackgroundColor, new Color(0.3f, 0.3f, 0.3f)),
        .. Radius(2f),
    ]);
    private static readonly StyleValues DraggerLook = Of([
        Enum(StyleProperty.Position, Position.Absolute),
        Size(StyleProperty.Top, 2f),
        Size(StyleProperty.Width, DraggerWidth),
        Size(StyleProperty.Height, 14f),
        Colour(StyleProperty.BackgroundColor, new Color(0.75f, 0.75f, 0.75f)),
        .. Radius(2f),
    ]);

    private readonly VisualElement input;
    private readonly VisualElement dragger;
    private float low;
    private float high;

    public Slider() : this(null) { }

    public Slider(string? label, float start = 0f, float end = 10f) : base(label, start)
    {
        low = start;
        high = end;
        input = new VisualElement { Defaults = InputLook };
        input.AddToClassList(InputClass);
        HierarchyInsert(1, input);
        var tracker = new VisualElement { Defaults = TrackerLook };
        tracker.AddToClassList(TrackerClass);
        input.HierarchyInsert(0, tracker);
        dragger = new VisualElement { Defaults = DraggerLook };
        dragger.AddToClassList(DraggerClass);
        input.HierarchyInsert(1, dragger);
        input.RegisterCallback<PointerDownEvent>(e => SetFromPanelPoint(e.position));
        ShowValue();
    }

    internal override string TypeName => nameof(Slider);

    public float lowValue
    {
        get => low;
        set
        {
            low = value;
            // Moving a bound can leave the held value outside the range, so it goes through the
            // clamp again, by the path without notification: with value 3, setting lowValue to 5
            // makes it 5.
            SetValueWithoutNotify(rawValue);
        }
    }

    public float highValue
    {
        get => high;
        set
        {
            high = value;
            SetValueWithoutNotify(rawValue);
        }
    }

    /// <summary>Values outside the range are brought inside it.</summary>
    public override float value
    {
        get => base.value;
        set => base.value = Clamp(value);
    }

    public override void SetValueWithoutNotify(float newValue) => base.SetValueWithoutNotify(Clamp(newValue));

    /// <summary>
    /// The bounds may be given in either order, since Math.Clamp throws when its minimum exceeds
    /// its maximum. NaN would pass through Math.Clamp, so it becomes the smaller bound.
    /// </summary>
    private float Clamp(float v) => float.IsNaN(v) ? MathF.Min(low, high) : Math.Clamp(v, MathF.Min(low, high), MathF.Max(low, high));

    /// <summary>
    /// Equal bounds would divide by zero, so they count as 0. A reversed range still works: low 10,
    /// high 0 and value 7.5 give -2.5 / -10 = 0.25.
    /// </summary>
    private float Normalized => high == low ? 0f : Math.Clamp((rawValue - low) / (high - low), 0f, 1f);

    private protected override void ShowValue()
    {
        var n = Normalized;
        dragger.style.left = Length.Percent(n * 100f);
        // Pulls the dragger back by its share of its own width so it stays within the track at
        // both ends. On a track 108 wide with n = 0.25, left is 27 and the margin -2, so its edge
        // is at 25, a quarter of the 100 it can travel.
        dragger.style.marginLeft = -n * DraggerWidth;
    }

    /// <summary>The value under a point of the panel: the dragger's centre follows the pointer along the track.</summary>
    internal void SetFromPanelPoint(Vector2 point)
    {
        var box = input.worldBound;
        var travel = box.Width - DraggerWidth;
        // A track no wider than the dragger leaves no travel to divide by, so the value stays as
        // it is.
        if (travel <= 0f)
            return;
        // Half the dragger's width is taken off so its centre meets the pointer: 29 along a track
        // 108 wide gives (29 - 4) / 100 = 0.25, or 2.5 in a range of 0 to 10.
        var t = Math.Clamp((point.X - box.X - DraggerWidth / 2f) / travel, 0f, 1f);
        value = low + (high - low) * t;
    }

    private protected override void OnAttached() => input.View!.GameObject.AddComponent<SliderDrag>().Slider = this;

    /// <summary>Drags on the track follow the pointer at once (no threshold), wherever it goes.</summary>
    internal sealed class SliderDrag : Component, IInitializePotentialDragHandler, IDragHandler
    {
        internal Slider? Slider { get; set; }

        public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

        public void OnDrag(PointerEventData eventData)
        {
            // Drag events carry a screen position, which must be converted to panel units first.
            // Drags are ignored while the slider is outside a panel or disabled.
            if (Slider is { panel: { } p } slider && slider.enabledInHierarchy)
                slider.SetFromPanelPoint(p.ScreenToPanel(eventData.Position));
        }
    }
}
