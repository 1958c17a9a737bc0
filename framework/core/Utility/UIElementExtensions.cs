using Runtime.Rendering;
using Runtime.UI.Elements;
using ElementLabel = Runtime.UI.Elements.Label;

namespace Veltrane.Utility;

/// <summary>Styling shortcuts the debug panels build their rows with; each returns the element it was given (or made).</summary>
public static class UIElementExtensions
{
    public static ElementLabel SetFontSize(this ElementLabel label, float size)
    {
        label.style.fontSize = size;
        return label;
    }

    public static T SetOpacity<T>(this T element, float opacity) where T : VisualElement
    {
        element.style.opacity = opacity;
        return element;
    }

    public static ElementLabel SetColor(this ElementLabel label, Color color)
    {
        label.style.color = color;
        return label;
    }

    /// <summary>A new label, appended to <paramref name="content"/> when one is given.</summary>
    public static ElementLabel AddLabel(this VisualElement? content, string text)
    {
        var label = new ElementLabel(text);
        content?.Add(label);
        return label;
    }

    /// <summary>A small, dimmed label: font size 10, opacity 0.65, padding 4 left and right.</summary>
    public static ElementLabel AddLabelSmall(this VisualElement? content, string text)
    {
        var label = content.AddLabel(text).SetFontSize(10f).SetOpacity(0.65f);
        label.style.paddingLeft = 4f;
        label.style.paddingRight = 4f;
        return label;
    }

    /// <summary>A header label: font size 16.</summary>
    public static ElementLabel AddLabelHeader(this VisualElement? content, string text) => content.AddLabel(text).SetFontSize(16f);

    /// <summary>An empty element of that height, appended to <paramref name="content"/> when one is given.</summary>
    public static VisualElement AddSpace(this VisualElement? content, float height)
    {
        var space = new VisualElement();
        space.style.height = height;
        content?.Add(space);
        return space;
    }

    /// <summary>A grey rounded bubble: background (0.35, 0.35, 0.35, 0.35), radius 5, padding and margin 5, clipped, then 4 left and right.</summary>
    public static T MakeElementBubble<T>(this T content) where T : VisualElement
    {
        content.style.backgroundColor = new Color(0.35f, 0.35f, 0.35f, 0.35f);
        content.SetBorderRadius(5f).SetPadding(5f).SetMargin(5f);
        content.style.overflow = Overflow.Hidden;
        content.style.paddingLeft = 4f;
        content.style.paddingRight = 4f;
        return content;
    }

    public static T SetBorderRadius<T>(this T element, float radius) where T : VisualElement
    {
        var s = element.style;
        s.borderTopLeftRadius = s.borderTopRightRadius = s.borderBottomLeftRadius = s.borderBottomRightRadius = radius;
        return element;
    }

    public static T SetPadding<T>(this T element, float padding) where T : VisualElement
    {
        var s = element.style;
        s.paddingTop = s.paddingRight = s.paddingBottom = s.paddingLeft = padding;
        return element;
    }

    public static T SetMargin<T>(this T element, float margin) where T : VisualElement
    {
        var s = element.style;
        s.marginTop = s.marginRight = s.marginBottom = s.marginLeft = margin;
        return element;
    }

    public static T SetBorder<T>(this T element, float width) where T : VisualElement => element.SetBorderWidth(width);

    public static T SetBorderWidth<T>(this T element, float width) where T : VisualElement
    {
        var s = element.style;
        s.borderTopWidth = s.borderRightWidth = s.borderBottomWidth = s.borderLeftWidth = width;
        return element;
    }

    public static T SetBorderColor<T>(this T element, Color color) where T : VisualElement
    {
        var s = element.style;
        s.borderTopColor = s.borderRightColor = s.borderBottomColor = s.borderLeftColor = color;
        return element;
    }
}
