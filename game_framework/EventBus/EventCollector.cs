using Veltrane;
using Veltrane.FilteredLogger;

namespace Tarvik.EventBus;

/// <summary>
/// Keeps fired events that are marked for storage, filed by their runtime type, until a system marks them
/// destroyed. Each type keeps at most <see cref="MaxEventsPerType"/> events, so events nobody marks cannot grow
/// without bound: past the cap the oldest is dropped.
/// </summary>
public sealed class EventCollector
{
    /// <summary>The cap a collector starts with.</summary>
    public const int DefaultMaxEventsPerType = 1000;

    private readonly Dictionary<Type, StoredEvents> collectedEvents = new();
    private readonly EventCollectorSerializedData serializedData = new();
    private readonly HashSet<Type> cappedTypesReported = new();
    private bool somethingChanged;
    private int maxEventsPerType = DefaultMaxEventsPerType;

    /// <summary>How many events of one runtime type are kept; past it the oldest is dropped.</summary>
    public int MaxEventsPerType
    {
        get => maxEventsPerType;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The collector's cap per event type must be at least 1.");
            maxEventsPerType = value;
        }
    }

    public EventCollectorSerializedData SerializedData => serializedData;

    public bool SomethingChanged => somethingChanged;

    public void AddEvent(EventData eventToAdd)
    {
        ArgumentNullException.ThrowIfNull(eventToAdd);
        var type = eventToAdd.GetType();
        if (!collectedEvents.TryGetValue(type, out var stored))
        {
            stored = StoredEvents.For(type);
            collectedEvents.Add(type, stored);
        }
        stored.Add(eventToAdd);
        if (stored.Count > maxEventsPerType)
        {
            while (stored.Count > maxEventsPerType)
                stored.RemoveOldest();
            if (cappedTypesReported.Add(type))
                Log.Warning($"[EventCollector] more than {maxEventsPerType} stored events of type {type.FullName}: the oldest are dropped. " +
                                "Mark handled events destroyed, or raise the collector's cap.", Logger.DefaultPriority);
        }
        somethingChanged = true;
    }

    public void RemoveEvent(EventData eventToRemove)
    {
        ArgumentNullException.ThrowIfNull(eventToRemove);
        if (collectedEvents.TryGetValue(eventToRemove.GetType(), out var stored))
            stored.Remove(eventToRemove);
        serializedData.Clear();
        somethingChanged = true;
    }

    /// <summary>Drops every event marked destroyed; the application runs it once a frame near the end of its cascade.</summary>
    public void ClearDestroyed()
    {
        var removed = 0;
        foreach (var stored in collectedEvents.Values)
            removed += stored.RemoveDestroyed();
        if (removed == 0)
            return;
        serializedData.Clear();
        somethingChanged = true;
    }

    public void ClearAll()
    {
        collectedEvents.Clear();
        cappedTypesReported.Clear();
        serializedData.Clear();
        somethingChanged = true;
    }

    /// <summary>The live list of stored events of exactly T; a new empty list when none was ever stored.</summary>
    public List<T> GetEventsWithType<T>() where T : EventData =>
        collectedEvents.TryGetValue(typeof(T), out var stored) ? ((StoredEvents<T>)stored).Events : new List<T>();

    /// <summary>The oldest stored event of exactly T, or null.</summary>
    public T? GetFirstEventWithType<T>() where T : EventData =>
        collectedEvents.TryGetValue(typeof(T), out var stored) && stored.Count > 0 ? ((StoredEvents<T>)stored).Events[0] : null;

    /// <summary>Rebuilds <see cref="SerializedData"/> for inspector tooling.</summary>
    public void FillSerializedData() =>
        serializedData.Fill(collectedEvents.ToDictionary(p => p.Key, p => p.Value.Count));

    /// <summary>Hook before the inspector serializes; nothing to do.</summary>
    public void OnBeforeSerialize() { }

    /// <summary>Hook after the inspector deserializes; nothing to do.</summary>
    public void OnAfterDeserialize() { }
}
