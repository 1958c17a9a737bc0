using Runtime.Tweening;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>
/// A full-screen black cover: <see cref="Show(float)"/> fades it in after a delay of unscaled time, <see cref="Hide"/>
/// fades it out. The fade is the window's own transition; the match covers level changes with it.
/// </summary>
public class BlackWindow : BaseHudWindow<BaseWindowView>
{
    private Sequence? delayedShow;

    /// <summary>Fades to black after <paramref name="delay"/> seconds (at once for 0 or less).</summary>
    public void Show(float delay)
    {
        delayedShow?.Kill();
        delayedShow = null;
        if (delay <= 0f)
        {
            Show();
            return;
        }
        delayedShow = Tweens.DelayedCall(delay, () =>
        {
            delayedShow = null;
            Show();
        }, unscaled: true);
    }

    /// <summary>Fades back; a show still waiting for its delay is dropped.</summary>
    public new void Hide()
    {
        delayedShow?.Kill();
        delayedShow = null;
        base.Hide();
    }

    protected override void Deinitialize()
    {
        delayedShow?.Kill();
        delayedShow = null;
        base.Deinitialize();
    }
}
