using System.Numerics;
using Runtime.Rendering;
using Runtime.UI.Fonts;

namespace Runtime.UI.Elements;

/// <summary>
/// The values an element is laid out and drawn with (<c>element.resolvedStyle</c>): its type's defaults, then the
/// sheets' type rules, then their class rules, then its inline style; unset inherited properties (colour, font
/// size and style, text alignment) come from the parent, others from their initial values.
/// </summary>
public sealed class ResolvedStyle
{
    public DisplayStyle display { get; private set; }
    public float opacity { get; private set; } = 1f;
    public Color backgroundColor { get; private set; } = Color.Clear;
    public Background backgroundImage { get; private set; }
    public Color backgroundImageTintColor { get; private set; } = Color.White;
    public Color color { get; private set; } = Color.White;
    public float fontSize { get; private set; } = 12f;
    public FontStyle fontStyle { get; private set; }
    public TextAnchor textAlign { get; private set; }
    public Color borderLeftColor { get; private set; } = Color.Clear;
    public Color borderRightColor { get; private set; } = Color.Clear;
    public Color borderTopColor { get; private set; } = Color.Clear;
    public Color borderBottomColor { get; private set; } = Color.Clear;
    public float borderLeftWidth { get; private set; }
    public float borderRightWidth { get; private set; }
    public float borderTopWidth { get; private set; }
    public float borderBottomWidth { get; private set; }
    public float borderTopLeftRadius { get; private set; }
    public float borderTopRightRadius { get; private set; }
    public float borderBottomLeftRadius { get; private set; }
    public float borderBottomRightRadius { get; private set; }
    public float marginLeft { get; private set; }
    public float marginRight { get; private set; }
    public float marginTop { get; private set; }
    public float marginBottom { get; private set; }
    public float paddingLeft { get; private set; }
    public float paddingRight { get; private set; }
    public float paddingTop { get; private set; }
    public float paddingBottom { get; private set; }
    public Length width { get; private set; } = Length.Auto();
    public Length height { get; private set; } = Length.Auto();
    public Length minWidth { get; private set; } = Length.Auto();
    public Length minHeight { get; private set; } = Length.Auto();
    public Position position { get; private set; }
    public Length left { get; private set; } = Length.Auto();
    public Length right { get; private set; } = Length.Auto();
    public Length top { get; private set; } = Length.Auto();
    public Length bottom { get; private set; } = Length.Auto();
    public FlexDirection flexDirection { get; private set; }
    public float flexGrow { get; private set; }
    public float flexShrink { get; private set; } = 1f;
    public Align alignItems { get; private set; } = Align.Stretch;
    public Justify justifyContent { get; private set; }
    public Overflow overflow { get; private set; }
    public Vector2 scale { get; private set; } = Vector2.One;

    /// <summary>The largest of the four corner radii: the one the rounded picture is drawn with.</summary>
    public float MaxBorderRadius => MathF.Max(MathF.Max(borderTopLeftRadius, borderTopRightRadius), MathF.Max(borderBottomLeftRadius, borderBottomRightRadius));

    private static readonly ResolvedStyle Initial = new();

    /// <summary>
    /// Sets every property from <paramref name="slots"/> (null: inherited from <paramref name="parent"/>, or initial);
    /// returns which changed: bit 0 anything drawn, bit 1 anything laid out, bit 2 an inherited property.
    /// </summary>
    internal int Assign(StyleValue?[] slots, ResolvedStyle? parent)
    {
        var changes = 0;
        for (var i = 0; i < StyleProperties.Count; i++)
        {
            var info = StyleProperties.All[i];
            var source = slots[i] is { } v ? v : info.Inherited && parent is not null ? parent.Get(info.Id) : Initial.Get(info.Id);
            if (Get(info.Id) == source)
                continue;
            Put(info.Id, source);
            changes |= 1;
            if (info.AffectsLayout)
                changes |= 2;
            if (info.Inherited)
                changes |= 4;
        }
        return changes;
    }

    internal StyleValue Get(StyleProperty id) => id switch
    {
        StyleProperty.Display => StyleValue.Enum((int)display),
        StyleProperty.Opacity => StyleValue.Number(opacity),
        StyleProperty.BackgroundColor => StyleValue.Of(backgroundColor),
        StyleProperty.BackgroundImage => StyleValue.Of(backgroundImage),
        StyleProperty.BackgroundImageTintColor => StyleValue.Of(backgroundImageTintColor),
        StyleProperty.Color => StyleValue.Of(color),
        StyleProperty.FontSize => StyleValue.Number(fontSize),
        StyleProperty.FontStyle => StyleValue.Enum((int)fontStyle),
        StyleProperty.TextAlign => StyleValue.Enum((int)textAlign),
        StyleProperty.BorderLeftColor => StyleValue.Of(borderLeftColor),
        StyleProperty.BorderRightColor => StyleValue.Of(borderRightColor),
        StyleProperty.BorderTopColor => StyleValue.Of(borderTopColor),
        StyleProperty.BorderBottomColor => StyleValue.Of(borderBottomColor),
        StyleProperty.BorderLeftWidth => StyleValue.Number(borderLeftWidth),
        StyleProperty.BorderRightWidth => StyleValue.Number(borderRightWidth),
        StyleProperty.BorderTopWidth => StyleValue.Number(borderTopWidth),
        StyleProperty.BorderBottomWidth => StyleValue.Number(borderBottomWidth),
        StyleProperty.BorderTopLeftRadius => StyleValue.Number(borderTopLeftRadius),
        StyleProperty.BorderTopRightRadius => StyleValue.Number(borderTopRightRadius),
        StyleProperty.BorderBottomLeftRadius => StyleValue.Number(borderBottomLeftRadius),
        StyleProperty.BorderBottomRightRadius => StyleValue.Number(borderBottomRightRadius),
        StyleProperty.MarginLeft => StyleValue.Number(marginLeft),
        StyleProperty.MarginRight => StyleValue.Number(marginRight),
        StyleProperty.MarginTop => StyleValue.Number(marginTop),
        StyleProperty.MarginBottom => StyleValue.Number(marginBottom),
        StyleProperty.PaddingLeft => StyleValue.Number(paddingLeft),
        StyleProperty.PaddingRight => StyleValue.Number(paddingRight),
        StyleProperty.PaddingTop => StyleValue.Number(paddingTop),
        StyleProperty.PaddingBottom => StyleValue.Number(paddingBottom),
        StyleProperty.Width => StyleValue.Of(width),
        StyleProperty.Height => StyleValue.Of(height),
        StyleProperty.MinWidth => StyleValue.Of(minWidth),
        StyleProperty.MinHeight => StyleValue.Of(minHeight),
        StyleProperty.Position => StyleValue.Enum((int)position),
        StyleProperty.Left => StyleValue.Of(left),
        StyleProperty.Right => StyleValue.Of(right),
        StyleProperty.Top => StyleValue.Of(top),
        StyleProperty.Bottom => StyleValue.Of(bottom),
        StyleProperty.FlexDirection => StyleValue.Enum((int)flexDirection),
        StyleProperty.FlexGrow => StyleValue.Number(flexGrow),
        StyleProperty.FlexShrink => StyleValue.Number(flexShrink),
        StyleProperty.AlignItems => StyleValue.Enum((int)alignItems),
        StyleProperty.JustifyContent => StyleValue.Enum((int)justifyContent),
        StyleProperty.Overflow => StyleValue.Enum((int)overflow),
        StyleProperty.Scale => StyleValue.Of(scale),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "Not a style property."),
    };

    private void Put(StyleProperty id, StyleValue v)
    {
        switch (id)
        {
            case StyleProperty.Display: display = (DisplayStyle)v.N; break;
            case StyleProperty.Opacity: opacity = v.A; break;
            case StyleProperty.BackgroundColor: backgroundColor = v.Color; break;
            case StyleProperty.BackgroundImage: backgroundImage = v.Background; break;
            case StyleProperty.BackgroundImageTintColor: backgroundImageTintColor = v.Color; break;
            case StyleProperty.Color: color = v.Color; break;
            case StyleProperty.FontSize: fontSize = v.A; break;
            case StyleProperty.FontStyle: fontStyle = (FontStyle)v.N; break;
            case StyleProperty.TextAlign: textAlign = (TextAnchor)v.N; break;
            case StyleProperty.BorderLeftColor: borderLeftColor = v.Color; break;
            case StyleProperty.BorderRightColor: borderRightColor = v.Color; break;
            case StyleProperty.BorderTopColor: borderTopColor = v.Color; break;
            case StyleProperty.BorderBottomColor: borderBottomColor = v.Color; break;
            case StyleProperty.BorderLeftWidth: borderLeftWidth = v.A; break;
            case StyleProperty.BorderRightWidth: borderRightWidth = v.A; break;
            case StyleProperty.BorderTopWidth: borderTopWidth = v.A; break;
            case StyleProperty.BorderBottomWidth: borderBottomWidth = v.A; break;
            case StyleProperty.BorderTopLeftRadius: borderTopLeftRadius = v.A; break;
            case StyleProperty.BorderTopRightRadius: borderTopRightRadius = v.A; break;
            case StyleProperty.BorderBottomLeftRadius: borderBottomLeftRadius = v.A; break;
            case StyleProperty.BorderBottomRightRadius: borderBottomRightRadius = v.A; break;
            case StyleProperty.MarginLeft: marginLeft = v.A; break;
            case StyleProperty.MarginRight: marginRight = v.A; break;
            case StyleProperty.MarginTop: marginTop = v.A; break;
            case StyleProperty.MarginBottom: marginBottom = v.A; break;
            case StyleProperty.PaddingLeft: paddingLeft = v.A; break;
            case StyleProperty.PaddingRight: paddingRight = v.A; break;
            case StyleProperty.PaddingTop: paddingTop = v.A; break;
            case StyleProperty.PaddingBottom: paddingBottom = v.A; break;
            case StyleProperty.Width: width = v.Length; break;
            case StyleProperty.Height: height = v.Length; break;
            case StyleProperty.MinWidth: minWidth = v.Length; break;
            case StyleProperty.MinHeight: minHeight = v.Length; break;
            case StyleProperty.Position: position = (Position)v.N; break;
            case StyleProperty.Left: left = v.Length; break;
            case StyleProperty.Right: right = v.Length; break;
            case StyleProperty.Top: top = v.Length; break;
            case StyleProperty.Bottom: bottom = v.Length; break;
            case StyleProperty.FlexDirection: flexDirection = (FlexDirection)v.N; break;
            case StyleProperty.FlexGrow: flexGrow = v.A; break;
            case StyleProperty.FlexShrink: flexShrink = v.A; break;
            case StyleProperty.AlignItems: alignItems = (Align)v.N; break;
            case StyleProperty.JustifyContent: justifyContent = (Justify)v.N; break;
            case StyleProperty.Overflow: overflow = (Overflow)v.N; break;
            case StyleProperty.Scale: scale = v.Vector; break;
        }
    }
}
