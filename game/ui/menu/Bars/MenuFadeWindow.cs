using Tarvik.UI;
using Veltrane;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>The fade layer's view: the dimming image only.</summary>
[Serializable]
public class MenuFadeWindowView : BaseWindowView
{
}

/// <summary>
/// The dimming layer behind modal windows: shown when the first one opens, always directly behind the topmost,
/// hidden when the last has closed. It lives beside the windows it follows, so its place among their siblings is
/// its place in the drawing order.
/// </summary>
public class MenuFadeWindow : BaseHudWindow<MenuFadeWindowView>, IMenuFadeWindow
{
    private int semapfore;
    private UIService? listened;

    /// <summary>The open modal windows the layer follows.</summary>
    public int Semaphore => semapfore;

    public void UiOnWindowWillShow(IWindow window)
    {
        if (!Counts(window))
            return;
        if (!window.IsVisible)
            semapfore++;
        if (semapfore == 1 && !IsVisible && !IsShowing)
            Show();
        else if (semapfore == 1 && IsHiding)
            Show();
        PlaceBehind(window);
    }

    public void UiOnWindowWillHide(IWindow window)
    {
        if (Counts(window) && semapfore > 0)
            semapfore--;
    }

    public void UiOnWindowHidden(IWindow window)
    {
        if (!Counts(window))
            return;
        if (semapfore > 0)
            Transform.SetSiblingIndex(Math.Max(0, Transform.GetSiblingIndex() - 1));
        else if (IsVisible || IsShowing)
            Hide();
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        if (Core.UI is UIService ui)
        {
            listened = ui;
            ui.WindowWillShow += UiOnWindowWillShow;
            ui.WindowWillHide += UiOnWindowWillHide;
            ui.WindowHidden += UiOnWindowHidden;
        }
    }

    protected override void Deinitialize()
    {
        if (listened is not null)
        {
            listened.WindowWillShow -= UiOnWindowWillShow;
            listened.WindowWillHide -= UiOnWindowWillHide;
            listened.WindowHidden -= UiOnWindowHidden;
        }
        listened = null;
        view?.Deinitialize();
        base.Deinitialize();
    }

    // Only game windows that ask for the backdrop count: HUDs and standard windows never do.
    private bool Counts(IWindow window) => !ReferenceEquals(window, this) && window is IBaseWindow { IsIgnoredByFade: false };

    /// <summary>Directly behind <paramref name="window"/> among the siblings they share.</summary>
    private void PlaceBehind(IWindow window)
    {
        if (window is not Window { IsAlive: true } opening || opening.Transform.Parent != Transform.Parent || Transform.Parent is null)
            return;
        var own = Transform.GetSiblingIndex();
        var target = opening.Transform.GetSiblingIndex();
        Transform.SetSiblingIndex(own < target ? target - 1 : target);
    }
}
