/*
 * Contract for showing, hiding, enabling and disabling an element, with progress reported through
 * flags, events and callbacks.
 */
namespace Veltrane.UI;

/// <summary>An element of the window framework that can be shown and hidden.</summary>
public interface IUIElement
{
    event Action? Initialized;

    event Action? Deinitialized;

    event Action? Shown;

    event Action? Hidden;

    event Action? Enabled;

    event Action? Disabled;

    event Action? WillShow;

    event Action? WillHide;

    bool IsEnabled { get; }

    bool IsDisabled { get; }

    bool IsShowing { get; }

    bool IsHiding { get; }

    bool IsVisible { get; }

    bool IsHidden { get; }

    bool IsInTransition { get; }

    /// <summary>
    /// WaitForWindowShow calls Show and then waits only while this flag or IsShowing is true and
    /// IsVisible is false, so an element with neither flag set ends the wait at once.
    /// WaitForWindowHide reads the hide flags the same way.
    /// </summary>
    bool IsRegisteredInShowQueue { get; }

    bool IsRegisteredInHideQueue { get; }

    int HierarchyPower { get; }

    void Show();

    void Show(Action? successCallback, Action? failCallback);

    void ShowWithoutTransition();

    void ShowWithoutTransition(Action? successCallback, Action? failCallback);

    void Hide();

    void Hide(Action? successCallback, Action? failCallback);

    void HideWithoutTransition();

    void HideWithoutTransition(Action? successCallback, Action? failCallback);

    void Enable();

    void Disable();
}
