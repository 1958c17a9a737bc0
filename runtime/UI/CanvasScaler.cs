using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI;

public enum ScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
    ConstantPhysicalSize = 2,
}

public enum ScreenMatchMode
{
    MatchWidthOrHeight = 0,
    Expand = 1,
    Shrink = 2,
}

/// <summary>Sets its canvas's scale factor from the screen size in the layout pass.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The DPI assumed when the screen reports none (constant physical size).</summary>
    public float FallbackScreenDpi { get; set; } = 96f;

    /// <summary>The DPI at which one canvas unit is one pixel (constant physical size).</summary>
    public float DefaultSpriteDpi { get; set; } = 96f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight, float dpi)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                {
                    var reference = ReferenceResolution;
                    if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
                        return 1f;
                    var sx = screenWidth / reference.X;
                    var sy = screenHeight / reference.Y;
                    return ScreenMatchMode switch
                    {
                        ScreenMatchMode.Expand => MathF.Min(sx, sy),
                        ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                        _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
                    };
                }
            case ScaleMode.ConstantPhysicalSize:
                return (dpi > 0f ? dpi : FallbackScreenDpi) / DefaultSpriteDpi;
            default:
                return ScaleFactor > 0f ? ScaleFactor : 1f;
        }
    }

    internal void Apply(Canvas canvas, Screen screen)
    {
        canvas.ScaleFactor = ComputeScaleFactor(screen.Width, screen.Height, screen.Dpi);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
