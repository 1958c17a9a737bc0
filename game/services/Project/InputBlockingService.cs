using Runtime.Content;
using Runtime.UI;
using Veltrane;

namespace Project.Services;

/// <summary>
/// Switches all UI input off and on by disabling the current event system. Blocking is not counted: one
/// <see cref="UnblockInput"/> ends any number of <see cref="BlockInput"/> calls.
/// </summary>
[RegisteredType]
[RequiredServices]
public class InputBlockingService : ICoreService
{
    private EventSystem? cachedEventSystem;

    public bool IsInitialized { get; private set; }

    public bool IsInputBlocked { get; set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public void BlockInput()
    {
        if (EventSystem.Current is { } current)
            cachedEventSystem = current;
        if (cachedEventSystem is not { IsAlive: true } eventSystem)
            return;
        eventSystem.Enabled = false;
        IsInputBlocked = true;
    }

    public void UnblockInput()
    {
        if (cachedEventSystem is not { } eventSystem)
            return;
        // Enabling makes it the engine's current event system again. One destroyed meanwhile (its scene unloaded)
        // blocks nothing any more, so the flag goes down all the same.
        if (eventSystem.IsAlive)
            eventSystem.Enabled = true;
        IsInputBlocked = false;
        cachedEventSystem = null;
    }
}
