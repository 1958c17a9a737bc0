using Project.Services;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// A swipeable page of the menu, keyed by its class name: the menu pages service shows it, and a page that shows
/// itself tells the service it is the current one. Its view gets a call once a frame while the page exists.
/// </summary>
public abstract class MenuPageWindow<TView> : BaseStandardWindow<TView> where TView : BaseWindowView
{
    /// <summary>The page's key: its class name.</summary>
    public string PageKey => GetType().Name;

    protected override void OnWillShow()
    {
        base.OnWillShow();
        Core.GetService<MenuPagesService>()?.UpdatePage(PageKey);
    }

    protected override void Update()
    {
        base.Update();
        OnPageUpdate();
    }

    /// <summary>Once a frame while the page exists.</summary>
    protected virtual void OnPageUpdate()
    {
    }
}
