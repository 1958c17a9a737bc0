using Runtime.Tweening;
using Project.Services;
using Tarvik.UI;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// A full-screen black cover with a spinner over the match's scene changes: <see cref="Show(float)"/> shows the
/// window at once and fades the black in after the delay (the spinner a little later), the will-hide step fades
/// both out. Back never closes it.
/// </summary>
public class BlackWindow : CoverSpinnerWindow<BlackWindowView>, IBackRequestHandler, IBlackWindow
{
    /// <summary>Shows the window and fades the cover in over the show transition, beginning after <paramref name="delay"/> s of unscaled time.</summary>
    public void Show(float delay)
    {
        Show();
        if (view is null)
            return;
        var start = Math.Max(0f, delay);
        view.Fade(view.backgroundImage, 1f, ShowTransitionTime, start);
        view.Fade(view.spinnerImage, 1f, ShowTransitionTime, start + Math.Max(0f, view.spinnerAdditionalShowDelay));
    }

    public void ProcessBackRequest()
    {
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        if (view is null)
            return;
        view.Kill();
        view.Fade(view.backgroundImage, 0f, HideTransitionTime, 0f);
        view.Fade(view.spinnerImage, 0f, HideTransitionTime, 0f);
    }
}
