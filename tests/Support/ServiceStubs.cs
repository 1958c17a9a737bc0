/*
 * Gives tests two abstract base services whose interface members are explicit implementations,
 * most of which throw. A derived fake lists the interface again and declares the members it needs;
 * C# then maps the interface to those and leaves the rest on the base. Without that second
 * listing, calls through the interface would still reach the base and throw. The exception comes
 * from Unfaked, which names the concrete fake and the member called.
 */
using Veltrane;
using Veltrane.States;
using Veltrane.UI;

namespace Tests.Support;

/// <summary>
/// A base for fake UI services: a test names the members it fakes and declares <see cref="IUIService"/> again; every
/// other member fails loudly, so a fake never stands in silently for what it does not fake. Subscriptions are accepted.
/// </summary>
public abstract class UIServiceStub : CoreService, IUIService
{
    IWindowsPools IUIWindowRegistry.WindowsPools => throw Unfaked();

    /// <summary>
    /// Answers false instead of throwing, so code under test may read it without the fake declaring
    /// it.
    /// </summary>
    bool IUIService.IsShrankToSafeArea => false;

    /// <summary>
    /// The empty accessors store no handler, so a fake that has to raise this event must declare
    /// its own.
    /// </summary>
    event Action<IWindow>? IUIService.WindowShown { add { } remove { } }

    event Action<IWindow>? IUIService.WindowWillHide { add { } remove { } }

    event Action<IWindow>? IUIService.WindowHidden { add { } remove { } }

    object? IUIService.GetCurrentFocusedWindow() => throw Unfaked();

    void IUIService.HideCurrentFocusedWindow() => throw Unfaked();

    IHistoryTrigger? IUIService.GetTopHistoryWindow() => throw Unfaked();

    List<IHistoryTrigger> IUIService.GetWindowsHistory() => throw Unfaked();

    void IUIService.RemoveWindowFromHistory(IHistoryTrigger window) => throw Unfaked();

    IEnumerable<T> IUIService.GetWindows<T>() where T : class => throw Unfaked();

    /// <summary>
    /// The constraint is restated because, in an explicit implementation, T? without it would mean
    /// Nullable&lt;T&gt; and not compile.
    /// </summary>
    T? IUIService.GetWindow<T>() where T : class => throw Unfaked();

    IWindow? IUIService.GetWindow(string key) => throw Unfaked();

    IWindow? IUIService.ShowWindow(string key) => throw Unfaked();

    IWindow? IUIService.HideWindow(string key) => throw Unfaked();

    IWindow? IUIService.LoadAndRegisterWindow(string resourcesPath) => throw Unfaked();

    void IUIService.CleanUpCanvases() => throw Unfaked();

    void IUIWindowRegistry.RegisterWindow(IWindow window) => throw Unfaked();

    void IUIWindowRegistry.UnloadAndUnregisterWindow(IWindow window) => throw Unfaked();

    /// <summary>
    /// The compiler fills in the member at the call site without its interface prefix, so this must
    /// be called directly from the unfaked member. Both GetWindow overloads therefore report
    /// "GetWindow".
    /// </summary>
    private NotSupportedException Unfaked([System.Runtime.CompilerServices.CallerMemberName] string member = "") =>
        new($"{GetType().Name} does not fake {member}.");
}

/// <summary>A base for fake state services, as <see cref="UIServiceStub"/> is for UI services.</summary>
public abstract class StateServiceStub : CoreService, IStateService
{
    bool IStateService.IsStarted => throw Unfaked();

    bool IStateService.IsShuttingDown => throw Unfaked();

    bool IStateService.IsSwitchingState => throw Unfaked();

    event Action? IStateService.StartSucceeded { add { } remove { } }

    event StateSwitchAction? IStateService.ActiveStateChanged { add { } remove { } }

    event Action<IState>? IStateService.StateWasLoaded { add { } remove { } }

    void IStateService.StartUp() => throw Unfaked();

    /// <summary>
    /// Throws before the callback is used, so a test that waits for shutdown must fake this member.
    /// </summary>
    void IStateService.ShutDown(Action callback) => throw Unfaked();

    void IStateService.ProcessBackRequest() => throw Unfaked();

    void IStateService.EnterState(string key) => throw Unfaked();

    void IStateService.ExitState(IState state) => throw Unfaked();

    void IStateService.SwitchState(string stateName) => throw Unfaked();

    void IStateService.EnterSubstate(string key) => throw Unfaked();

    private NotSupportedException Unfaked([System.Runtime.CompilerServices.CallerMemberName] string member = "") =>
        new($"{GetType().Name} does not fake {member}.");
}
