using System.Numerics;
using Project.Services;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// A swipeable page of the menu, keyed by its class name. A page that starts to show becomes the pages service's
/// current page; a horizontal swipe of the primary pointer, while no window holds the focus and input is free,
/// moves to the neighbouring page when that page is unlocked.
/// </summary>
public abstract class MenuPageWindow<TView> : BaseHudWindow<TView> where TView : BaseWindowView
{
    protected UiExtensionService? uiExtensionService;
    protected MenuPagesService? menuPagesService;
    private Vector2 mouseDownPosition;

    /// <summary>The page's key: its class name.</summary>
    public string PageKey => GetType().Name;

    /// <summary>Goes to the page right of this one in the row, if it is unlocked.</summary>
    public void SwipeRight() => GoTo((uiExtensionService ?? Core.GetService<UiExtensionService>())?.GetRightMenuPage(PageKey));

    public void SwipeLeft() => GoTo((uiExtensionService ?? Core.GetService<UiExtensionService>())?.GetLeftMenuPage(PageKey));

    protected override void Initialize()
    {
        base.Initialize();
        uiExtensionService = Core.GetService<UiExtensionService>();
        menuPagesService = Core.GetService<MenuPagesService>();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        (menuPagesService ?? Core.GetService<MenuPagesService>())?.UpdatePage(PageKey);
        if (CanvasGroup is { IsAlive: true } group)
            group.Alpha = 1f;
    }

    protected override void Update()
    {
        base.Update();
        CheckSwipe();
        OnPageUpdate();
    }

    /// <summary>Once a frame while the page exists.</summary>
    protected virtual void OnPageUpdate()
    {
    }

    private void CheckSwipe()
    {
        if (!IsVisible || !IsEnabled || Core.UI?.GetCurrentFocusedWindow() is not null || Core.GetService<InputBlockingService>() is { IsInputBlocked: true })
            return;
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0))
            mouseDownPosition = input.MousePosition;
        if (!input.GetMouseButtonUp(0))
            return;
        var release = input.MousePosition;
        var dx = mouseDownPosition.X - release.X;
        var dy = mouseDownPosition.Y - release.Y;
        var width = Math.Max(1f, Engine.Screen.Width);
        var threshold = (uiExtensionService ?? Core.GetService<UiExtensionService>())?.GetScreenChangeSwipeThreshold() ?? 0.15f;
        if (Math.Abs(dx) <= Math.Abs(dy) || Math.Abs(mouseDownPosition.X / width - release.X / width) <= threshold)
            return;
        // The finger moved left: the page on the right comes in.
        if (dx >= 0)
            SwipeRight();
        else
            SwipeLeft();
    }

    private void GoTo(string? key)
    {
        var pages = menuPagesService ?? Core.GetService<MenuPagesService>();
        if (!string.IsNullOrEmpty(key) && pages?.IsPageUnlocked(key) == true)
            pages.SetPage(key);
    }
}
