/*
 * Draws a horizontal progress bar from plain elements: a caption above a track, with an absolutely
 * placed fill inside the track. The constructor builds the elements first and then runs the
 * IsWarning and RightToLeft setters, which give the fill its first colour, side and width. Percent
 * and RightToLeft both end in the NormalizedValue setter, the one place where the value is limited
 * and turned into a width.
 */
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.TesterGUI.Elements;

namespace Veltrane.TesterGUI.Foldouts;

/// <summary>A caption over a track with a fill: green, or gold while a warning; dimmed while inactive.</summary>
public sealed class ProgressBar : VisualElement, IProgressBar
{
    private readonly Label label;
    private readonly VisualElement? box;
    private readonly VisualElement boxParent;
    private bool rightToLeft;
    private float normalizedValue;
    private bool isWarning;
    private bool isActive;

    public ProgressBar(IElementFactory factory, string name)
    {
        ArgumentNullException.ThrowIfNull(factory);
        isActive = true;
        label = factory.GetLabel(name);
        Text = name;
        boxParent = factory.GetLabel("");
        boxParent.style.marginBottom = 10f;
        // An empty label measures no line: the track keeps a height of its own.
        boxParent.style.minHeight = 12f;
        box = new VisualElement();
        box.style.position = Position.Absolute;
        box.style.top = 1f;
        box.style.bottom = 1f;
        // These setters style both fill and track, so they come after both elements exist.
        // RightToLeft also sets the first width, from the value 0.
        IsWarning = false;
        RightToLeft = false;
        boxParent.Add(box);
        Add(label);
        Add(boxParent);
    }

    public static Color fillColor => new(0f, 0.65f, 0f, 0.65f);

    public static Color fillBgColor => new(0f, 0.3f, 0f, 0.3f);

    public static Color fillColorWarning => new(0.65f, 0.5990196f, 0.0101961f, 0.65f);

    public static Color fillBgColorWarning => new(0.3f, 0.2764706f, 0.0047059f, 0.3f);

    /// <summary>The fill, for tests and tools.</summary>
    public VisualElement? Fill => box;

    /// <summary>The track the fill runs in.</summary>
    public VisualElement Track => boxParent;

    public string Text
    {
        get => label.text;
        set
        {
            label.text = value ?? "";
            // An empty caption is taken out of the layout, so it leaves no gap above the track.
            label.style.display = label.text.Length == 0 ? DisplayStyle.None : null;
        }
    }

    public bool IsWarning
    {
        get => isWarning;
        set
        {
            isWarning = value;
            if (box is not null)
                box.style.backgroundColor = value ? fillColorWarning : fillColor;
            boxParent.style.backgroundColor = value ? fillBgColorWarning : fillBgColor;
        }
    }

    public bool RightToLeft
    {
        get => rightToLeft;
        set
        {
            rightToLeft = value;
            if (box is not null)
            {
                // Only one side is pinned at a time, so the percentage width grows from that side.
                box.style.right = value ? 1f : null;
                box.style.left = value ? null : 1f;
            }
            // The width depends on the direction, so the stored value is applied again.
            NormalizedValue = normalizedValue;
        }
    }

    public float NormalizedValue
    {
        get => normalizedValue;
        set
        {
            if (box is null)
                return;
            // NaN counts as 0 and anything outside 0 to 1 is cut to the nearer end. At 0.25 the
            // fill is 25% wide, or 75% when right to left.
            normalizedValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            // Right to left paints what is left, as the bar always did.
            box.style.width = Length.Percent(rightToLeft ? 100f - normalizedValue * 100f : normalizedValue * 100f);
        }
    }

    public int Percent
    {
        // Halves round to the even number, so 0.125 reads as 12. Setting 250 ends as 100, because
        // NormalizedValue limits it.
        get => (int)MathF.Round(normalizedValue * 100f, MidpointRounding.ToEven);
        set => NormalizedValue = value / 100f;
    }

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            style.opacity = value ? 1f : 0.4f;
        }
    }

    public VisualElement GetPanelElement() => this;
}
