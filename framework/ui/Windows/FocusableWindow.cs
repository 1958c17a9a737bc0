using Runtime.UI;
using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>A window that takes the focus when shown and is drawn above its layer's others while focused.</summary>
public abstract class FocusableWindow : Window, IFocusable, IPointerClickHandler
{
    public event Action? Focused;

    public event Action? Unfocused;

    public bool IsFocused { get; private set; }

    public override int HierarchyPower => 2;

    public override int RenderLayer => 2;

    public override int RenderOffset => IsFocused ? 1 : 0;

    public void Focus()
    {
        if (IsFocused)
            return;
        IsFocused = true;
        Focused?.Invoke();
    }

    public void Unfocus()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        Unfocused?.Invoke();
    }

    /// <summary>A click on an unfocused, enabled window at rest focuses it and brings it to the front of its layer.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsFocused || IsInTransition || !IsEnabled || ParentHierarchy is not { } hierarchy)
            return;
        hierarchy.Focus(this);
        hierarchy.UpdateRenderQueue(this);
    }

    protected override void ExecuteShow(ShowCallArgs args)
    {
        if (!args.IsTerminated && !IsFocused)
            ParentHierarchy?.Focus(this);
        base.ExecuteShow(args);
    }

    protected override void ExecuteHide(HideCallArgs args)
    {
        if (!args.IsTerminated && args.unfocusAtStart)
            ParentHierarchy?.Unfocus(this);
        base.ExecuteHide(args);
    }

    protected override void HideSuccessful(HideCallArgs args)
    {
        ParentHierarchy?.Unfocus(this);
        base.HideSuccessful(args);
    }
}
