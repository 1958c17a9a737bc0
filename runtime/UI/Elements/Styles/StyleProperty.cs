/*
 * Numbers the style properties and describes each one in a table that is indexed by the enum
 * value. A name from a sheet goes through ByName to a StyleProperty, and Info then gives the row
 * for that id. The same numbers index the slot array that StyleResolver allocates with Count
 * entries and StyleValues.ApplyTo fills. Enum order and table order therefore have to change
 * together: a new property needs a member here and a row at the same place in All.
 */
namespace Runtime.UI.Elements;

/// <summary>The style properties an element can carry, inline or from a sheet.</summary>
public enum StyleProperty
{
    Display,
    Opacity,
    BackgroundColor,
    BackgroundImage,
    BackgroundImageTintColor,
    Color,
    FontSize,
    FontStyle,
    TextAlign,
    BorderLeftColor,
    BorderRightColor,
    BorderTopColor,
    BorderBottomColor,
    BorderLeftWidth,
    BorderRightWidth,
    BorderTopWidth,
    BorderBottomWidth,
    /// <summary>
    /// The corners are numbered row by row, while the border-radius shorthand goes clockwise and
    /// puts bottom right before bottom left, so shorthand positions cannot be turned into ids by
    /// adding an offset.
    /// </summary>
    BorderTopLeftRadius,
    BorderTopRightRadius,
    BorderBottomLeftRadius,
    BorderBottomRightRadius,
    MarginLeft,
    MarginRight,
    MarginTop,
    MarginBottom,
    PaddingLeft,
    PaddingRight,
    PaddingTop,
    PaddingBottom,
    Width,
    Height,
    MinWidth,
    MinHeight,
    Position,
    Left,
    Right,
    Top,
    Bottom,
    FlexDirection,
    FlexGrow,
    FlexShrink,
    AlignItems,
    JustifyContent,
    Overflow,
    /// <summary>
    /// Has to stay the last member, because Count is computed from it: Scale is 44, which gives 45
    /// slots. A member placed after it would index past the end of the slot array.
    /// </summary>
    Scale,
}

/// <summary>How a property's value is stored and read from a sheet.</summary>
internal enum StyleKind
{
    Number,
    /// <summary>
    /// StyleValue keeps the number in A and the LengthUnit, cast to int, in N; one means nothing
    /// without the other.
    /// </summary>
    Length,
    /// <summary>
    /// Red, green, blue and alpha sit in A to D and may lie outside 0 to 1, since ElementView.Clamp
    /// limits them when drawing.
    /// </summary>
    Color,
    /// <summary>
    /// Stored as an int in N while A stays 0; the property's table row names the enumeration in
    /// EnumType.
    /// </summary>
    Enum,
    Scale,
    /// <summary>
    /// StyleValue.Ref holds either a Sprite or a path string, and the sprite wins when a Background
    /// has both.
    /// </summary>
    Image,
}

/// <summary>What the layer knows of each property: its name in sheets, its kind and whether children inherit it.</summary>
internal readonly record struct StylePropertyInfo(StyleProperty Id, string Name, StyleKind Kind, bool Inherited = false, Type? EnumType = null, bool AffectsLayout = true);

/// <summary>
/// Static fields initialise in the order they are written, so All has to stay above ByName, which
/// is built from it.
/// </summary>
internal static class StyleProperties
{
    public const int Count = (int)StyleProperty.Scale + 1;

    /// <summary>
    /// Row n must describe the property numbered n, as Info indexes by position and nothing checks
    /// the match: swapping the width and height rows would make Info(Width) return the row for
    /// height. A row that leaves out the flags counts as not inherited and as affecting layout, so
    /// a property that only changes painting has to say AffectsLayout: false. Each row of kind Enum
    /// also carries its EnumType.
    /// </summary>
    public static readonly StylePropertyInfo[] All =
    [
        new(StyleProperty.Display, "display", StyleKind.Enum, EnumType: typeof(DisplayStyle)),
        new(StyleProperty.Opacity, "opacity", StyleKind.Number, AffectsLayout: false),
        new(StyleProperty.BackgroundColor, "background-color", StyleKind.Color, AffectsLayout: false),
        new(StyleProperty.BackgroundImage, "background-image", StyleKind.Image, AffectsLayout: false),
        new(StyleProperty.BackgroundImageTintColor, "background-image-tint-color", StyleKind.Color, AffectsLayout: false),
        new(StyleProperty.Color, "color", StyleKind.Color, Inherited: true, AffectsLayout: false),
        new(StyleProperty.FontSize, "font-size", StyleKind.Number, Inherited: true),
        new(StyleProperty.FontStyle, "font-style", StyleKind.Enum, Inherited: true, EnumType: typeof(Fonts.FontStyle)),
        new(StyleProperty.TextAlign, "text-align", StyleKind.Enum, Inherited: true, EnumType: typeof(Fonts.TextAnchor), AffectsLayout: false),
        new(StyleProperty.BorderLeftColor, "border-left-color", StyleKind.Color, AffectsLayout: false),
        new(StyleProperty.BorderRightColor, "border-right-color", StyleKind.Color, AffectsLayout: false),
        new(StyleProperty.BorderTopColor, "border-top-color", StyleKind.Color, AffectsLayout: false),
        new(StyleProperty.BorderBottomColor, "border-bottom-color", StyleKind.Color, AffectsLayout: false),
        new(StyleProperty.BorderLeftWidth, "border-left-width", StyleKind.Number),
        new(StyleProperty.BorderRightWidth, "border-right-width", StyleKind.Number),
        new(StyleProperty.BorderTopWidth, "border-top-width", StyleKind.Number),
        new(StyleProperty.BorderBottomWidth, "border-bottom-width", StyleKind.Number),
        new(StyleProperty.BorderTopLeftRadius, "border-top-left-radius", StyleKind.Number, AffectsLayout: false),
        new(StyleProperty.BorderTopRightRadius, "border-top-right-radius", StyleKind.Number, AffectsLayout: false),
        new(StyleProperty.BorderBottomLeftRadius, "border-bottom-left-radius", StyleKind.Number, AffectsLayout: false),
        new(StyleProperty.BorderBottomRightRadius, "border-bottom-right-radius", StyleKind.Number, AffectsLayout: false),
        new(StyleProperty.MarginLeft, "margin-left", StyleKind.Number),
        new(StyleProperty.MarginRight, "margin-right", StyleKind.Number),
        new(StyleProperty.MarginTop, "margin-top", StyleKind.Number),
        new(StyleProperty.MarginBottom, "margin-bottom", StyleKind.Number),
        new(StyleProperty.PaddingLeft, "padding-left", StyleKind.Number),
        new(StyleProperty.PaddingRight, "padding-right", StyleKind.Number),
        new(StyleProperty.PaddingTop, "padding-top", StyleKind.Number),
        new(StyleProperty.PaddingBottom, "padding-bottom", StyleKind.Number),
        new(StyleProperty.Width, "width", StyleKind.Length),
        new(StyleProperty.Height, "height", StyleKind.Length),
        new(StyleProperty.MinWidth, "min-width", StyleKind.Length),
        new(StyleProperty.MinHeight, "min-height", StyleKind.Length),
        new(StyleProperty.Position, "position", StyleKind.Enum, EnumType: typeof(Position)),
        new(StyleProperty.Left, "left", StyleKind.Length),
        new(StyleProperty.Right, "right", StyleKind.Length),
        new(StyleProperty.Top, "top", StyleKind.Length),
        new(StyleProperty.Bottom, "bottom", StyleKind.Length),
        new(StyleProperty.FlexDirection, "flex-direction", StyleKind.Enum, EnumType: typeof(FlexDirection)),
        new(StyleProperty.FlexGrow, "flex-grow", StyleKind.Number),
        new(StyleProperty.FlexShrink, "flex-shrink", StyleKind.Number),
        new(StyleProperty.AlignItems, "align-items", StyleKind.Enum, EnumType: typeof(Align)),
        new(StyleProperty.JustifyContent, "justify-content", StyleKind.Enum, EnumType: typeof(Justify)),
        new(StyleProperty.Overflow, "overflow", StyleKind.Enum, EnumType: typeof(Overflow)),
        new(StyleProperty.Scale, "scale", StyleKind.Scale),
    ];

    /// <summary>Sheet names that set several properties at once, in the order top, right, bottom, left where they differ.</summary>
    public static readonly Dictionary<string, StyleProperty[]> Shorthands = new(StringComparer.Ordinal)
    {
        ["margin"] = [StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft],
        ["padding"] = [StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft],
        ["border-width"] = [StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth, StyleProperty.BorderLeftWidth],
        ["border-color"] = [StyleProperty.BorderTopColor, StyleProperty.BorderRightColor, StyleProperty.BorderBottomColor, StyleProperty.BorderLeftColor],
        ["border-radius"] = [StyleProperty.BorderTopLeftRadius, StyleProperty.BorderTopRightRadius, StyleProperty.BorderBottomRightRadius, StyleProperty.BorderBottomLeftRadius],
    };

    /// <summary>
    /// Holds the single properties only; "margin" and the other shorthands are found in Shorthands
    /// instead. Matching is ordinal, so "Width" does not find "width". Two rows with the same name
    /// would make ToDictionary throw while the class initialises.
    /// </summary>
    public static readonly Dictionary<string, StyleProperty> ByName = All.ToDictionary(p => p.Name, p => p.Id, StringComparer.Ordinal);

    /// <summary>
    /// A plain array index: an id cast from a number outside 0 to Count - 1 throws
    /// IndexOutOfRangeException.
    /// </summary>
    public static StylePropertyInfo Info(StyleProperty id) => All[(int)id];
}
