using System.Numerics;

namespace Veltrane.UI;

/// <summary>How a canvas is fitted: the scaler's reference and match, and the insets of its "SafeArea" rectangle.</summary>
public readonly record struct SafeAreaResult(
    Vector2 ScalerPadding,
    Vector2 HorizontalPadding,
    Vector2 VerticalPadding,
    Vector2 ReferenceResolution,
    float MatchWidthOrHeight,
    bool Shrank)
{
    public float Left => HorizontalPadding.X;

    public float Right => HorizontalPadding.Y;

    public float Top => VerticalPadding.X;

    public float Bottom => VerticalPadding.Y;
}
