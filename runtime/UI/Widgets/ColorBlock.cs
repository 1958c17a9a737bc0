/*
 * Carries a selectable's tint per state as an immutable value, beside the enums that name the
 * transition kinds and the states.
 */
using Runtime.Rendering;

namespace Runtime.UI;

/// <summary>The colours a selectable tints its target graphic with in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>
    /// Omits the multiplier, which becomes 1; a plain default(ColorBlock) would have 0.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionTransition
{
    None = 0,
    ColorTint = 1,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
