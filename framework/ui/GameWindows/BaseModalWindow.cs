/*
 * Exposes two public fields and the inherited canvas group through IBaseWindow, so unlike the HUD
 * base each modal decides whether the fade ignores it.
 */
using Runtime.UI;
using Veltrane.UI;

namespace Tarvik.UI;

/// <summary>A game modal window holding its view.</summary>
public abstract class BaseModalWindow<TView> : ModalWindow, IBaseWindow where TView : BaseWindowView
{
    public bool isFullScreenWindow;
    public bool isIgnoredByFade;
    public TView? view;

    public bool IsFullScreenWindow => isFullScreenWindow;

    public bool IsIgnoredByFade => isIgnoredByFade;

    public CanvasGroup? BaseCanvasGroup => CanvasGroup;
}
