using Runtime.Scenes;

namespace Tarvik.EventBus;

/// <summary>
/// The event bus as a scene component. Firing an event calls its listeners at once; in this game the listeners
/// are reactive systems' gatherers, so no game logic runs inside a fire.
/// </summary>
public class EventBus : Component, IEventBus
{
    private readonly Dictionary<Type, Listeners> listenersDictionary = new();

    /// <summary>Keep every fired event in the collector, whatever its own flag says.</summary>
    public bool storeAllEventsInCollector;

    /// <summary>How many events of one type the collector keeps; past it the oldest is dropped.</summary>
    public int maxStoredEventsPerType = EventCollector.DefaultMaxEventsPerType;

    private readonly EventCollector collector = new();

    public EventCollector GetCollector() => collector;

    public virtual void Initialize() => collector.MaxEventsPerType = maxStoredEventsPerType;

    public virtual void Register<T>(Action<T> callback) where T : EventData, new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!listenersDictionary.TryGetValue(typeof(T), out var listeners))
        {
            listeners = new Listeners<T>();
            listenersDictionary.Add(typeof(T), listeners);
        }
        ((Listeners<T>)listeners).Add(callback);
    }

    public virtual void Unregister<T>(Action<T> callback) where T : EventData, new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (listenersDictionary.TryGetValue(typeof(T), out var listeners))
            ((Listeners<T>)listeners).Remove(callback);
    }

    public virtual void Fire<T>(T? eventObj) where T : EventData, new()
    {
        eventObj ??= new T();
        if (storeAllEventsInCollector || eventObj.StoreInCollector)
            collector.AddEvent(eventObj);
        if (listenersDictionary.TryGetValue(typeof(T), out var listeners))
            ((Listeners<T>)listeners).Dispatch(eventObj);
    }

    public virtual void Fire<T>() where T : EventData, new() => Fire<T>(null);

    /// <summary>Drops every listener and every stored event; runs when the component is destroyed.</summary>
    public virtual void Deinitialize()
    {
        foreach (var listeners in listenersDictionary.Values)
            listeners.Clear();
        listenersDictionary.Clear();
        collector.ClearAll();
    }

    protected override void OnDestroy() => Deinitialize();
}
