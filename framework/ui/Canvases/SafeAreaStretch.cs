using System.Numerics;
using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>A piece of a window (a background) that reaches past the safe-area insets to the screen edges again.</summary>
public class SafeAreaStretch : Component
{
    public bool alwaysAddSmallPadding = true;
    public float smallPadding = 2;
    public bool stretchToTheRight = true;
    public bool stretchToTheLeft = true;
    public bool stretchToTheTop = true;
    public bool stretchToTheBottom = true;

    /// <summary>Anchors the rectangle to its whole parent, extended by the window's canvas insets and the small padding.</summary>
    public void Apply(Window window)
    {
        float left = 0, right = 0, top = 0, bottom = 0;
        if (Core.UI is { IsShrankToSafeArea: true })
        {
            var fit = CanvasUtility.CalculateSafeArea(window.alternativeCanvas);
            (left, right, top, bottom) = (fit.Left, fit.Right, fit.Top, fit.Bottom);
        }
        if (alwaysAddSmallPadding)
        {
            left += smallPadding;
            right += smallPadding;
            top += smallPadding;
            bottom += smallPadding;
        }
        if (!stretchToTheLeft)
            left = 0;
        if (!stretchToTheRight)
            right = 0;
        if (!stretchToTheTop)
            top = 0;
        if (!stretchToTheBottom)
            bottom = 0;
        if (GameObject.RectTransform is not { } rect)
            return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(-left, -bottom);
        rect.OffsetMax = new Vector2(right, top);
    }
}
