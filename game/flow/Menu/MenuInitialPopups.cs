using Project.Commands;
using Tarvik.Systems.Commands;
using Veltrane.States;

namespace Project;

/// <summary>
/// The popups the menu owes the player once the start-up has ended: entering the menu straight from the start-up
/// queues the popup command for the initial loading. A return from a match queues nothing here; the home page's
/// rewards animation runs that chain when it ends.
/// </summary>
public static class MenuInitialPopups
{
    /// <summary>
    /// Queues <see cref="MenuTryShowPopupCommand"/> with afterInitialLoading true when the menu was entered from
    /// <paramref name="previousState"/>, the start-up; true when it queued.
    /// </summary>
    public static bool TryQueue(IState? previousState)
    {
        if (previousState is not StartupState || ProjectEventBus.Instance is not { } bus)
            return false;
        bus.Fire(new CommandPushToQueueEvent { Command = new MenuTryShowPopupCommand(bus, afterInitialLoading: true), Priority = CommandPriority.Normal });
        return true;
    }
}
