/*
 * Finds its rectangle in Awake and sizes it once in Start, along the chosen axis only.
 */
using Runtime.Scenes;

namespace UI.Widgets;

/// <summary>Stretches its rectangle to the screen's width (or height) in pixels when it starts.</summary>
public sealed class StretchingComponent : Component
{
    public enum StretchAxis
    {
        X = 0,
        Y = 1,
    }

    public StretchAxis stretchAxis = StretchAxis.X;
    [NonSerialized] public RectTransform? trans;

    protected override void Awake() => trans = GameObject.RectTransform;

    protected override void Start()
    {
        // An object without a live RectTransform is left as it is.
        if (trans is not { IsAlive: true } rect)
            return;
        var screen = GameObject.Engine.Device;
        // The first argument picks the axis, 0 for width and 1 for height.
        if (stretchAxis == StretchAxis.X)
            rect.SetSizeWithCurrentAnchors(0, screen.ScreenWidth);
        else
            rect.SetSizeWithCurrentAnchors(1, screen.ScreenHeight);
    }
}
