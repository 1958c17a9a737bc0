using Tarvik.UI;

namespace UI.Windows;

/// <summary>The big round texts of a match ("ready", the round number, "start", "timeOut", the hole result).</summary>
public class AnnouncerWindow : BaseHudWindow<AnnouncerWindowView>
{
    /// <summary>Shows the window, then plays the view's sequence; <paramref name="callback"/> runs when the sequence ends.</summary>
    public void Show(string announcerText, float displayDuration, Action? callback)
    {
        Show();
        if (view is null)
        {
            callback?.Invoke();
            return;
        }
        view.Show(announcerText, displayDuration, callback);
    }

    /// <summary>Stops a text being announced and takes the window down at once (the way out of a match).</summary>
    public void HideNow()
    {
        view?.Stop();
        if (!IsHidden)
            HideWithoutTransition();
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}
