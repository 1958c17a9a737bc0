using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.Input;

/// <summary>
/// Creates the UI event system at start: an object "Event System", kept across scene loads, carrying the engine's
/// event-system component (which also reads the pointer and keys, so no separate input module is needed).
/// </summary>
// Needs no other service: it only builds the event-system object.
[InitializeAfterServices]
public class InputService : CoreService, IInputService
{
    public const string EventSystemObjectName = "Event System";

    private InputConfig config = new();

    public virtual Component? EventSystem { get; protected set; }

    protected override void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<InputConfig>(InputConfig.ConfigKey) ?? new InputConfig();
        if (!config.createEventSystem)
            return;
        var go = new GameObject(EventSystemObjectName);
        go.KeepAcrossLoads();
        EventSystem = go.AddComponent<EventSystem>();
    }

    protected override void Deinitialize()
    {
        if (EventSystem is { IsAlive: true } eventSystem)
            GameObject.Destroy(eventSystem.GameObject);
        EventSystem = null;
    }
}

[Obsolete("Use InputService.")]
[InitializeAfterServices]
public class DefaultInputModule : InputService
{
}
