using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI.Fonts;

/// <summary>Everything a text layout depends on; equal settings give the same layout.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    FontStyle Style,
    Color Color,
    TextAnchor Alignment,
    float LineSpacing,
    bool RichText,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    Rect Rect);
