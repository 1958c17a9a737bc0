/*
 * Keeps a bottom-first list of shown game windows, driven by the UI service's shown, will-hide and
 * hidden events, and uses it to decide what a full-screen window covers. Showing one sets the
 * windows below it to alpha 0, and hiding it brings them back to 1. The two public events tell
 * listeners when the screen is covered and when the last cover starts to leave. Nothing happens
 * until Initialize has found a UI service.
 */
using Veltrane;
using Veltrane.UI;

namespace Tarvik.UI;

/// <summary>
/// Fades out the windows hidden behind a full-screen window and tells the menu camera when the screen is covered.
/// Created by the game and initialized once the UI service runs.
/// </summary>
public class WindowsVisibilityService
{
    private readonly List<IBaseWindow> visibleWindows = [];
    private IUIService? service;

    public event Action? ScreenCovered;

    public event Action? ScreenWillBeUncovered;

    public bool IsInitialized { get; private set; }

    /// <summary>The shown base windows, bottom first.</summary>
    public IReadOnlyList<IBaseWindow> VisibleWindows => visibleWindows;

    public void Initialize()
    {
        // Without a UI service this returns uninitialized, so it can be called again later; once
        // initialized, a repeat call adds no second set of handlers.
        if (IsInitialized || Core.UI is not { } ui)
            return;
        // Kept so that Deinitialize unsubscribes from this same instance, whatever Core.UI returns
        // by then.
        service = ui;
        IsInitialized = true;
        ui.WindowShown += OnWindowShown;
        ui.WindowWillHide += OnWindowWillHide;
        ui.WindowHidden += OnWindowHidden;
    }

    public void Deinitialize()
    {
        if (!IsInitialized)
            return;
        IsInitialized = false;
        if (service is not null)
        {
            service.WindowShown -= OnWindowShown;
            service.WindowWillHide -= OnWindowWillHide;
            service.WindowHidden -= OnWindowHidden;
        }
        service = null;
        visibleWindows.Clear();
    }

    /// <summary>
    /// Layer decides first and offset breaks ties; full equality counts as over, so of two equal
    /// windows the later one shown lands on top.
    /// </summary>
    private static bool IsDrawnOver(IBaseWindow a, IBaseWindow b) =>
        a.RenderLayer > b.RenderLayer || (a.RenderLayer == b.RenderLayer && a.RenderOffset >= b.RenderOffset);

    private static IBaseWindow? AsBase(IWindow window)
    {
        if (window is IBaseWindow baseWindow)
            return baseWindow;
        if (IsPredefined(window))
            return null;
        Runtime.Engine.Current.Log.Error("Window " + window.Key + " is not of IBaseWindow type!");
        return null;
    }

    // The framework's own loading, activity and message windows are not game windows: they are left alone quietly.
    private static bool IsPredefined(IWindow window)
    {
        // Base types are checked too, because a subclass declared in another namespace, such as
        // DefinedWindows.ActivityWindow, is recognised only through its parent.
        for (var type = window.GetType(); type is not null; type = type.BaseType)
        {
            if (type.Namespace == PredefinedNamespace)
                return true;
        }
        return false;
    }

    private const string PredefinedNamespace = "Veltrane.UI.PredefinedWindows";

    private static void SetAlpha(IBaseWindow window, float alpha)
    {
        if (window.BaseCanvasGroup is { } group)
            group.Alpha = alpha;
    }

    private void OnWindowShown(IWindow shown)
    {
        if (AsBase(shown) is not { } window)
            return;
        var index = 0;
        // Searches from the top for the first window the new one is drawn over and inserts just
        // above it; with none, index stays 0, the bottom.
        for (var i = visibleWindows.Count - 1; i >= 0; i--)
        {
            if (IsDrawnOver(window, visibleWindows[i]))
            {
                index = i + 1;
                break;
            }
        }
        visibleWindows.Insert(index, window);
        // A window that opens beneath a full-screen one starts out transparent; the menu fade
        // window is exempt.
        if (window is not IMenuFadeWindow && visibleWindows.Skip(index + 1).Any(w => w.IsFullScreenWindow))
            SetAlpha(window, 0);
        if (!window.IsFullScreenWindow)
            return;
        for (var i = index - 1; i >= 0; i--)
        {
            SetAlpha(visibleWindows[i], 0);
            // The next full-screen window down is faded too, but the walk ends there because that
            // window already covers whatever lies below it.
            if (visibleWindows[i].IsFullScreenWindow)
                break;
        }
        ScreenCovered?.Invoke();
    }

    private void OnWindowWillHide(IWindow hiding)
    {
        if (AsBase(hiding) is not { } window)
            return;
        var index = visibleWindows.LastIndexOf(window);
        if (index < 0)
            return;
        visibleWindows.RemoveAt(index);
        if (!window.IsFullScreenWindow)
            return;
        for (var i = index - 1; i >= 0; i--)
        {
            SetAlpha(visibleWindows[i], 1);
            // Still covered by this window, so what lies lower stays faded and the uncovered event
            // is not raised.
            if (visibleWindows[i].IsFullScreenWindow)
                return;
        }
        ScreenWillBeUncovered?.Invoke();
    }

    private void OnWindowHidden(IWindow hidden)
    {
        // The window has already left the list, so its alpha is reset here; otherwise one hidden
        // while faded would still be transparent at its next show.
        if (AsBase(hidden) is { } window)
            SetAlpha(window, 1);
    }
}
