using System.Numerics;
using Runtime.Rendering;
using Runtime.UI.Fonts;

namespace Runtime.UI.Elements;

/// <summary>
/// An element's own style values (<c>element.style</c>), applied over its type's defaults and the style sheets.
/// Each property reads null while unset; setting null takes the value out again.
/// </summary>
public sealed class InlineStyle
{
    private readonly VisualElement owner;

    internal InlineStyle(VisualElement owner) => this.owner = owner;

    internal StyleValues Values { get; } = new();

    public DisplayStyle? display { get => GetEnum<DisplayStyle>(StyleProperty.Display); set => SetEnum(StyleProperty.Display, value); }
    public float? opacity { get => GetNumber(StyleProperty.Opacity); set => SetNumber(StyleProperty.Opacity, value); }
    public Color? backgroundColor { get => GetColor(StyleProperty.BackgroundColor); set => SetColor(StyleProperty.BackgroundColor, value); }
    public Background? backgroundImage { get => Values.TryGet(StyleProperty.BackgroundImage, out var v) ? v.Background : null; set => Set(StyleProperty.BackgroundImage, value is { } b ? StyleValue.Of(b) : null); }
    public Color? backgroundImageTintColor { get => GetColor(StyleProperty.BackgroundImageTintColor); set => SetColor(StyleProperty.BackgroundImageTintColor, value); }
    public Color? color { get => GetColor(StyleProperty.Color); set => SetColor(StyleProperty.Color, value); }
    public float? fontSize { get => GetNumber(StyleProperty.FontSize); set => SetNumber(StyleProperty.FontSize, value); }
    public FontStyle? fontStyle { get => GetEnum<FontStyle>(StyleProperty.FontStyle); set => SetEnum(StyleProperty.FontStyle, value); }
    public TextAnchor? textAlign { get => GetEnum<TextAnchor>(StyleProperty.TextAlign); set => SetEnum(StyleProperty.TextAlign, value); }
    public Color? borderLeftColor { get => GetColor(StyleProperty.BorderLeftColor); set => SetColor(StyleProperty.BorderLeftColor, value); }
    public Color? borderRightColor { get => GetColor(StyleProperty.BorderRightColor); set => SetColor(StyleProperty.BorderRightColor, value); }
    public Color? borderTopColor { get => GetColor(StyleProperty.BorderTopColor); set => SetColor(StyleProperty.BorderTopColor, value); }
    public Color? borderBottomColor { get => GetColor(StyleProperty.BorderBottomColor); set => SetColor(StyleProperty.BorderBottomColor, value); }
    public float? borderLeftWidth { get => GetNumber(StyleProperty.BorderLeftWidth); set => SetNumber(StyleProperty.BorderLeftWidth, value); }
    public float? borderRightWidth { get => GetNumber(StyleProperty.BorderRightWidth); set => SetNumber(StyleProperty.BorderRightWidth, value); }
    public float? borderTopWidth { get => GetNumber(StyleProperty.BorderTopWidth); set => SetNumber(StyleProperty.BorderTopWidth, value); }
    public float? borderBottomWidth { get => GetNumber(StyleProperty.BorderBottomWidth); set => SetNumber(StyleProperty.BorderBottomWidth, value); }
    public float? borderTopLeftRadius { get => GetNumber(StyleProperty.BorderTopLeftRadius); set => SetNumber(StyleProperty.BorderTopLeftRadius, value); }
    public float? borderTopRightRadius { get => GetNumber(StyleProperty.BorderTopRightRadius); set => SetNumber(StyleProperty.BorderTopRightRadius, value); }
    public float? borderBottomLeftRadius { get => GetNumber(StyleProperty.BorderBottomLeftRadius); set => SetNumber(StyleProperty.BorderBottomLeftRadius, value); }
    public float? borderBottomRightRadius { get => GetNumber(StyleProperty.BorderBottomRightRadius); set => SetNumber(StyleProperty.BorderBottomRightRadius, value); }
    public float? marginLeft { get => GetNumber(StyleProperty.MarginLeft); set => SetNumber(StyleProperty.MarginLeft, value); }
    public float? marginRight { get => GetNumber(StyleProperty.MarginRight); set => SetNumber(StyleProperty.MarginRight, value); }
    public float? marginTop { get => GetNumber(StyleProperty.MarginTop); set => SetNumber(StyleProperty.MarginTop, value); }
    public float? marginBottom { get => GetNumber(StyleProperty.MarginBottom); set => SetNumber(StyleProperty.MarginBottom, value); }
    public float? paddingLeft { get => GetNumber(StyleProperty.PaddingLeft); set => SetNumber(StyleProperty.PaddingLeft, value); }
    public float? paddingRight { get => GetNumber(StyleProperty.PaddingRight); set => SetNumber(StyleProperty.PaddingRight, value); }
    public float? paddingTop { get => GetNumber(StyleProperty.PaddingTop); set => SetNumber(StyleProperty.PaddingTop, value); }
    public float? paddingBottom { get => GetNumber(StyleProperty.PaddingBottom); set => SetNumber(StyleProperty.PaddingBottom, value); }
    public Length? width { get => GetLength(StyleProperty.Width); set => SetLength(StyleProperty.Width, value); }
    public Length? height { get => GetLength(StyleProperty.Height); set => SetLength(StyleProperty.Height, value); }
    public Length? minWidth { get => GetLength(StyleProperty.MinWidth); set => SetLength(StyleProperty.MinWidth, value); }
    public Length? minHeight { get => GetLength(StyleProperty.MinHeight); set => SetLength(StyleProperty.MinHeight, value); }
    public Position? position { get => GetEnum<Position>(StyleProperty.Position); set => SetEnum(StyleProperty.Position, value); }
    public Length? left { get => GetLength(StyleProperty.Left); set => SetLength(StyleProperty.Left, value); }
    public Length? right { get => GetLength(StyleProperty.Right); set => SetLength(StyleProperty.Right, value); }
    public Length? top { get => GetLength(StyleProperty.Top); set => SetLength(StyleProperty.Top, value); }
    public Length? bottom { get => GetLength(StyleProperty.Bottom); set => SetLength(StyleProperty.Bottom, value); }
    public FlexDirection? flexDirection { get => GetEnum<FlexDirection>(StyleProperty.FlexDirection); set => SetEnum(StyleProperty.FlexDirection, value); }
    public float? flexGrow { get => GetNumber(StyleProperty.FlexGrow); set => SetNumber(StyleProperty.FlexGrow, value); }
    public float? flexShrink { get => GetNumber(StyleProperty.FlexShrink); set => SetNumber(StyleProperty.FlexShrink, value); }
    public Align? alignItems { get => GetEnum<Align>(StyleProperty.AlignItems); set => SetEnum(StyleProperty.AlignItems, value); }
    public Justify? justifyContent { get => GetEnum<Justify>(StyleProperty.JustifyContent); set => SetEnum(StyleProperty.JustifyContent, value); }
    public Overflow? overflow { get => GetEnum<Overflow>(StyleProperty.Overflow); set => SetEnum(StyleProperty.Overflow, value); }
    public Vector2? scale { get => Values.TryGet(StyleProperty.Scale, out var v) ? v.Vector : null; set => Set(StyleProperty.Scale, value is { } s ? StyleValue.Of(s) : null); }

    /// <summary>Sets every value of <paramref name="values"/> (a layout's inline style).</summary>
    internal void Apply(StyleValues values)
    {
        var changed = false;
        for (var i = 0; i < values.Count; i++)
            changed |= Values.Set(values[i].Id, values[i].Value);
        if (changed)
            owner.StyleChanged();
    }

    private float? GetNumber(StyleProperty id) => Values.TryGet(id, out var v) ? v.A : null;

    private Length? GetLength(StyleProperty id) => Values.TryGet(id, out var v) ? v.Length : null;

    private Color? GetColor(StyleProperty id) => Values.TryGet(id, out var v) ? v.Color : null;

    private T? GetEnum<T>(StyleProperty id) where T : struct, Enum => Values.TryGet(id, out var v) ? (T)Enum.ToObject(typeof(T), v.N) : null;

    private void SetNumber(StyleProperty id, float? value) => Set(id, value is { } n ? StyleValue.Number(n) : null);

    private void SetLength(StyleProperty id, Length? value) => Set(id, value is { } l ? StyleValue.Of(l) : null);

    private void SetColor(StyleProperty id, Color? value) => Set(id, value is { } c ? StyleValue.Of(c) : null);

    private void SetEnum<T>(StyleProperty id, T? value) where T : struct, Enum => Set(id, value is { } e ? StyleValue.Enum(Convert.ToInt32(e)) : null);

    private void Set(StyleProperty id, StyleValue? value)
    {
        var changed = value is { } v ? Values.Set(id, v) : Values.Unset(id);
        if (changed)
            owner.StyleChanged();
    }
}
