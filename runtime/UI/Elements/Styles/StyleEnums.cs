namespace Runtime.UI.Elements;

/// <summary>Whether an element takes part in layout and drawing; none takes no space.</summary>
public enum DisplayStyle
{
    Flex = 0,
    None = 1,
}

/// <summary>The main axis children are laid along.</summary>
public enum FlexDirection
{
    Column = 0,
    Row = 1,
}

/// <summary>Where children sit on the cross axis.</summary>
public enum Align
{
    FlexStart = 0,
    Center = 1,
    FlexEnd = 2,
    Stretch = 3,
}

/// <summary>How free space on the main axis is shared out.</summary>
public enum Justify
{
    FlexStart = 0,
    Center = 1,
    FlexEnd = 2,
    SpaceBetween = 3,
}

/// <summary>Relative elements flow with their siblings; absolute ones are placed by their offsets in the parent.</summary>
public enum Position
{
    Relative = 0,
    Absolute = 1,
}

public enum Overflow
{
    Visible = 0,
    Hidden = 1,
}

public enum PickingMode
{
    Position = 0,

    /// <summary>Not hit itself: the document's roots let presses through to the game where nothing of theirs is.</summary>
    Ignore = 1,
}

public enum LengthUnit
{
    Pixel = 0,
    Percent = 1,
    Auto = 2,
}

/// <summary>A size or offset: pixels (canvas units of the panel), a percentage of the parent, or auto.</summary>
public readonly record struct Length(float value, LengthUnit unit = LengthUnit.Pixel)
{
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public static Length Auto() => new(0f, LengthUnit.Auto);

    public bool IsAuto => unit == LengthUnit.Auto;

    public static implicit operator Length(float pixels) => new(pixels);

    /// <summary>The length in pixels against a parent size; null for auto, or for a percentage of an unknown size.</summary>
    public float? Resolve(float? parentSize) => unit switch
    {
        LengthUnit.Pixel => value,
        LengthUnit.Percent => parentSize is { } p ? p * value / 100f : null,
        _ => null,
    };

    public override string ToString() => unit switch
    {
        LengthUnit.Percent => $"{value}%",
        LengthUnit.Auto => "auto",
        _ => $"{value}px",
    };
}
