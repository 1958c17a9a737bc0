using Runtime.Scenes;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// The base of every row that a scroll list shows (a class despite its name): the two edge markers the culling
/// reads, the alpha group it fades, and the hooks a row fills in.
/// </summary>
public class IScrollableElement : Component
{
    public RectTransform? topMargin;
    public RectTransform? bottomMargin;
    public CanvasGroup? canvasGroup;
    public bool isVisible;
    public bool wasSet;

    public RectTransform? TopMargin => topMargin;

    public RectTransform? BottomMargin => bottomMargin;

    /// <summary>Shows an entry; null means this row has no entry and hides its content.</summary>
    public virtual void DisplayValue(object? value) { }

    public virtual void PlayEntryAnimation() { }

    public virtual void PlayExitAnimation() { }

    public virtual void HideContent() { }

    public virtual void OnVisibilityChanged(bool visible) { }

    public void SetVisibility(bool visible)
    {
        if (wasSet && visible == isVisible)
            return;
        if (canvasGroup is not null)
            canvasGroup.Alpha = visible ? 1f : 0f;
        isVisible = visible;
        wasSet = true;
        OnVisibilityChanged(visible);
    }
}
