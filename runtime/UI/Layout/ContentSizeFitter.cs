/*
 * Sizes an object to fit its own content: the layout pass calls the setters per axis, and Fit asks
 * LayoutUtility for the chosen size and writes it to the rect transform.
 */
using Runtime.Scenes;

namespace Runtime.UI;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rect transform to the minimum or preferred size its layout elements offer.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    [SerializeField] private FitMode horizontalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => UISystem.SetLayout(this, ref horizontalFit, value); }

    [SerializeField] private FitMode verticalFit;

    public FitMode VerticalFit { get => verticalFit; set => UISystem.SetLayout(this, ref verticalFit, value); }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps the size it has, and an object without a rect transform is
        // passed over without an error.
        if (mode == FitMode.Unconstrained || GameObject.RectTransform is not { } rect)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
