/*
 * Passes state and substate keys from event data on to the service held in Core.States.
 */
using Veltrane.Events;

namespace Veltrane.States;

/// <summary>State operations that event actions configured in data may call.</summary>
public static class StateCommands
{
    [EventMethod]
    public static void SwitchState(StateParam param)
    {
        if (param?.state is { Length: > 0 } state && Core.States is { } states)
            states.SwitchState(state);
    }

    [EventMethod]
    public static void EnterSubstate(SubStateParam param)
    {
        // A null param, a null or empty key, or a missing service ends the call silently.
        if (param?.subState is { Length: > 0 } key && Core.States is { } states)
            states.EnterSubstate(key);
    }
}
