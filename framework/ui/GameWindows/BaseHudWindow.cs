using Runtime.UI;
using Veltrane.UI;

namespace Tarvik.UI;

/// <summary>A game HUD window holding its view; never reacted to by the dimming backdrop.</summary>
public abstract class BaseHudWindow<TView> : HudWindow, IBaseWindow where TView : BaseWindowView
{
    public bool isFullScreenWindow;
    public TView? view;

    public bool IsFullScreenWindow => isFullScreenWindow;

    public bool IsIgnoredByFade => true;

    public CanvasGroup? BaseCanvasGroup => CanvasGroup;
}
