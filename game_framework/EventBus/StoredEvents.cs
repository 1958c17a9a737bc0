namespace Tarvik.EventBus;

/// <summary>
/// The stored events of one runtime type, kept as a typed list so that readers get the live <see cref="List{T}"/>
/// of exactly their type.
/// </summary>
internal abstract class StoredEvents
{
    public abstract int Count { get; }

    public abstract void Add(EventData eventToAdd);

    public abstract void RemoveOldest();

    public abstract bool Remove(EventData eventToRemove);

    /// <summary>Removes every event marked destroyed; returns how many went.</summary>
    public abstract int RemoveDestroyed();

    public static StoredEvents For(Type eventType) =>
        (StoredEvents)Activator.CreateInstance(typeof(StoredEvents<>).MakeGenericType(eventType))!;
}

internal sealed class StoredEvents<T> : StoredEvents where T : EventData
{
    private static readonly Predicate<T> isDestroyed = e => e.IsDestroyed;

    public List<T> Events { get; } = new();

    public override int Count => Events.Count;

    public override void Add(EventData eventToAdd) => Events.Add((T)eventToAdd);

    public override void RemoveOldest() => Events.RemoveAt(0);

    public override bool Remove(EventData eventToRemove) => Events.Remove((T)eventToRemove);

    public override int RemoveDestroyed() => Events.RemoveAll(isDestroyed);
}
