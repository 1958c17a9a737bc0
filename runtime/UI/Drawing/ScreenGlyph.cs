using System.Numerics;
using Runtime.Rendering;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>A glyph on the screen: pen position on the baseline in pixels (origin bottom left) and pixel size. With a
/// <see cref="BottomColor"/> the glyph shades from <see cref="Color"/> at its top to that colour at its bottom.</summary>
public readonly record struct ScreenGlyph(int CodePoint, Font Font, float PixelSize, Vector2 Baseline, Color Color, bool SyntheticBold, bool Italic, Color? BottomColor = null);
