using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;
using UI.Chests;

namespace UI.Windows;

/// <summary>The waiting window's two images.</summary>
[Serializable]
public class WaitingWindowView : CoverSpinnerView
{
}

/// <summary>
/// The dimmed spinner that blocks input while a backend call is in flight: <see cref="Show(float)"/> right before the
/// call, <see cref="IWaitingWindow.Hide"/> in its completion. Both images fade to 0.75 alpha over 0.2 s after the delay.
/// </summary>
public class WaitingWindow : CoverSpinnerWindow<WaitingWindowView>, IWaitingWindow
{
    public const float ShownAlpha = 0.75f;
    public const float FadeTime = 0.2f;

    public void Show(float delay)
    {
        Show();
        view?.Fade(view.backgroundImage, ShownAlpha, FadeTime, Math.Max(0f, delay));
        view?.Fade(view.spinnerImage, ShownAlpha, FadeTime, Math.Max(0f, delay));
    }

    void IWaitingWindow.Hide() => Hide();
}
