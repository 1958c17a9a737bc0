namespace Tarvik.EventBus;

/// <summary>
/// The typed event bus: one ordered list of callbacks per event type. Dispatch goes by the static type the
/// caller fires with; storage in the collector goes by the event's runtime type.
/// </summary>
public interface IEventBus
{
    void Initialize();

    /// <summary>Appends the callback to T's list; a callback already listed is not added twice.</summary>
    void Register<T>(Action<T> callback) where T : EventData, new();

    void Unregister<T>(Action<T> callback) where T : EventData, new();

    /// <summary>Stores the event when asked to, then calls T's listeners in registration order. A null event is a fresh T.</summary>
    void Fire<T>(T? eventObj) where T : EventData, new();

    void Fire<T>() where T : EventData, new();
}
