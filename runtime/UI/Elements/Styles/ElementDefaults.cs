using System.Numerics;
using Runtime.Rendering;
using Runtime.UI.Fonts;

namespace Runtime.UI.Elements;

/// <summary>The look and structure the controls give their parts, below every sheet. Built once; never changed after.</summary>
internal static class ElementDefaults
{
    public static readonly StyleValues FillParent = Of(
        (StyleProperty.Position, StyleValue.Enum((int)Position.Absolute)),
        (StyleProperty.Left, StyleValue.Of(new Length(0f))),
        (StyleProperty.Top, StyleValue.Of(new Length(0f))),
        (StyleProperty.Right, StyleValue.Of(new Length(0f))),
        (StyleProperty.Bottom, StyleValue.Of(new Length(0f))));

    public static StyleValues Of(params (StyleProperty Id, StyleValue Value)[] values)
    {
        var result = new StyleValues();
        foreach (var (id, value) in values)
            result.Set(id, value);
        return result;
    }

    public static (StyleProperty, StyleValue) Number(StyleProperty id, float value) => (id, StyleValue.Number(value));

    public static (StyleProperty, StyleValue) Size(StyleProperty id, Length value) => (id, StyleValue.Of(value));

    public static (StyleProperty, StyleValue) Colour(StyleProperty id, Color value) => (id, StyleValue.Of(value));

    public static (StyleProperty, StyleValue) Enum<T>(StyleProperty id, T value) where T : struct, System.Enum => (id, StyleValue.Enum(Convert.ToInt32(value)));

    public static (StyleProperty, StyleValue) Picture(string path) => (StyleProperty.BackgroundImage, StyleValue.Of(Background.FromPath(path)));

    public static (StyleProperty, StyleValue)[] Padding(float top, float right, float bottom, float left) =>
    [
        Number(StyleProperty.PaddingTop, top), Number(StyleProperty.PaddingRight, right),
        Number(StyleProperty.PaddingBottom, bottom), Number(StyleProperty.PaddingLeft, left),
    ];

    public static (StyleProperty, StyleValue)[] Margin(float top, float right, float bottom, float left) =>
    [
        Number(StyleProperty.MarginTop, top), Number(StyleProperty.MarginRight, right),
        Number(StyleProperty.MarginBottom, bottom), Number(StyleProperty.MarginLeft, left),
    ];

    public static (StyleProperty, StyleValue)[] Border(float width, Color colour) =>
    [
        Number(StyleProperty.BorderTopWidth, width), Number(StyleProperty.BorderRightWidth, width),
        Number(StyleProperty.BorderBottomWidth, width), Number(StyleProperty.BorderLeftWidth, width),
        Colour(StyleProperty.BorderTopColor, colour), Colour(StyleProperty.BorderRightColor, colour),
        Colour(StyleProperty.BorderBottomColor, colour), Colour(StyleProperty.BorderLeftColor, colour),
    ];

    public static (StyleProperty, StyleValue)[] Radius(float radius) =>
    [
        Number(StyleProperty.BorderTopLeftRadius, radius), Number(StyleProperty.BorderTopRightRadius, radius),
        Number(StyleProperty.BorderBottomLeftRadius, radius), Number(StyleProperty.BorderBottomRightRadius, radius),
    ];

    public static (StyleProperty, StyleValue) Scale(Vector2 scale) => (StyleProperty.Scale, StyleValue.Of(scale));

    public static (StyleProperty, StyleValue) Align(TextAnchor anchor) => Enum(StyleProperty.TextAlign, anchor);
}
