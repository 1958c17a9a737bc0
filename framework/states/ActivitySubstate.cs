using Veltrane.States;

namespace Veltrane;

/// <summary>
/// The substate that stands for the activity (busy) mode. The back request does nothing while it is active, and
/// substates entered while it is on top go below it. The static helpers reach the facade's activity service.
/// </summary>
public class ActivitySubstate : SubState
{
    protected internal override void BecameActive(IState? previousActiveState)
    {
    }

    public override void ProcessBackRequest()
    {
    }

    public static void Enter(bool withTransition, Action? successCallback, Action? cancelCallback)
    {
        if (Core.Activity is not { } activity)
            return;
        activity.Enter(withTransition, success => (success ? successCallback : cancelCallback)?.Invoke());
    }

    public static void Enter(bool withTransition, Action? successCallback) => Enter(withTransition, successCallback, null);

    public static void Enter(bool withTransition) => Enter(withTransition, null, null);

    public static void Enter(Action? successCallback) => Enter(true, successCallback, null);

    public static void Enter(Action? successCallback, Action? cancelCallback) => Enter(true, successCallback, cancelCallback);

    public static void Enter() => Enter(true, null, null);

    public static void Exit(bool exitWithTransition, Action? successCallback, Action? cancelCallback)
    {
        if (Core.Activity is not { } activity)
            return;
        activity.Exit(exitWithTransition, success => (success ? successCallback : cancelCallback)?.Invoke());
    }

    public static void Exit(bool exitWithTransition, Action? successCallback) => Exit(exitWithTransition, successCallback, null);

    public static void Exit(bool exitWithTransition) => Exit(exitWithTransition, null, null);

    public static void Exit(Action? successCallback) => Exit(true, successCallback, null);

    public static void Exit(Action? successCallback, Action? cancelCallback) => Exit(true, successCallback, cancelCallback);

    public static void Exit() => Exit(true, null, null);
}
