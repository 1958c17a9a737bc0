/*
 * Turns a screen's pixel size and DPI into a canvas's pixels-per-unit factor, by one of three
 * policies. Apply hands the screen's figures to ComputeScaleFactor, which only reads the settings,
 * and writes the result to the canvas. The setters here just store their value, so a change shows
 * only after the next Apply.
 */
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
    [SerializeField] private ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;

    public ScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }

    [SerializeField] private float scaleFactor = 1f;

    /// <summary>
    /// Read only in constant pixel size mode; the other modes compute their own factor.
    /// </summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }

    [SerializeField] private Vector2 referenceResolution = new(800, 600);

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    [SerializeField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 matches the width, 1 the height, in between blends them logarithmically.</summary>
    [SerializeField] private float matchWidthOrHeight;

    /// <summary>
    /// Stored as given and clamped to 0..1 when the factor is computed.
    /// </summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = value; }

    [SerializeField] private float referencePixelsPerUnit = 100f;

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>The DPI assumed when the screen reports none (constant physical size).</summary>
    [SerializeField] private float fallbackScreenDpi = 96f;

    public float FallbackScreenDpi { get => fallbackScreenDpi; set => fallbackScreenDpi = value; }

    /// <summary>The DPI at which one canvas unit is one pixel (constant physical size).</summary>
    [SerializeField] private float defaultSpriteDpi = 96f;

    public float DefaultSpriteDpi { get => defaultSpriteDpi; set => defaultSpriteDpi = value; }

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight, float dpi)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                {
                    var reference = ReferenceResolution;
                    // Leaves both ratios positive, as the logarithms below need.
                    if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
                        return 1f;
                    var sx = screenWidth / reference.X;
                    var sy = screenHeight / reference.Y;
                    // With an 800x600 reference and a 1600x900 screen, sx is 2 and sy 1.5. Expand
                    // takes 1.5, so the canvas (about 1067x600) is never smaller than the
                    // reference; Shrink takes 2, so it (800x450) is never larger. A match of 0.5
                    // gives about 1.73. Blending logarithms lets a doubling and a halving cancel
                    // to 1, where a plain average gives 1.25.
                    return ScreenMatchMode switch
                    {
                        ScreenMatchMode.Expand => MathF.Min(sx, sy),
                        ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                        _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
                    };
                }
            case ScaleMode.ConstantPhysicalSize:
                // Screen size plays no part: 192 DPI over 96 gives 2.
                return (dpi > 0f ? dpi : FallbackScreenDpi) / DefaultSpriteDpi;
            default:
                // Zero, negative and NaN become 1, since the canvas's setter throws on them.
                return ScaleFactor > 0f ? ScaleFactor : 1f;
        }
    }

    internal void Apply(Canvas canvas, Screen screen)
    {
        // Both canvas setters return early on an equal value, so repeating this with nothing
        // changed marks no layout.
        canvas.ScaleFactor = ComputeScaleFactor(screen.Width, screen.Height, screen.Dpi);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
