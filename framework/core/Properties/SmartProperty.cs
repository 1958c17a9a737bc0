namespace Veltrane;

/// <summary>
/// An observable value cell: its events run only when the value really changes by the type's default equality
/// (NaN equals NaN, text compares ordinally, date-times by ticks alone).
/// </summary>
public class SmartProperty<T> : IReadonlySmartProperty<T>, IContentUpdateNotifier<T>, ISmartProperty, ISmartProperty<T>
{
    private static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;

    [Serialization.Json.SerializeToJson]
    protected T storedValue;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    // Most cells never get a listener (every leaf of a parsed document is one), so the handler lists live apart.
    private Handlers? handlers;

    /// <summary>Raised with the new value on every real change.</summary>
    public event Action<T>? ValueChanged
    {
        add => Subscribe(ref Listeners.changed, value);
        remove => Unsubscribe(ref handlers, value, static h => ref h.changed);
    }

    /// <summary>Raised with (new, old) on every real change, after <see cref="ValueChanged"/>.</summary>
    public event Action<T, T>? ValueChangedFrom
    {
        add => Subscribe(ref Listeners.changedFrom, value);
        remove => Unsubscribe(ref handlers, value, static h => ref h.changedFrom);
    }

    /// <summary>Raised last on every real change, with the property itself.</summary>
    public event Action<ISmartProperty>? SmartPropertyValueChanged
    {
        add => Subscribe(ref Listeners.property, value);
        remove => Unsubscribe(ref handlers, value, static h => ref h.property);
    }

    event Action<ISmartProperty>? ISmartProperty.ValueChanged
    {
        add => SmartPropertyValueChanged += value;
        remove => SmartPropertyValueChanged -= value;
    }

    public T Value
    {
        get => storedValue;
        set
        {
            if (Comparer.Equals(storedValue, value))
                return;
            var old = storedValue;
            storedValue = value;
            SendUpdateEvent(old);
        }
    }

    object? ISmartProperty.Value
    {
        get => storedValue;
        set => Value = Convert(value);
    }

    /// <summary>The value as an untyped object; assigning it does nothing.</summary>
    public object? ContentObject
    {
        get => storedValue;
        set { }
    }

    /// <summary>Stores a different value without any notification; false when the value is equal.</summary>
    public bool Update(T value)
    {
        if (Comparer.Equals(storedValue, value))
            return false;
        storedValue = value;
        return true;
    }

    /// <summary>Runs the change notification for the current value, without comparing.</summary>
    public void SendUpdateEvent(T oldValue)
    {
        ValueChange();
        var listeners = Volatile.Read(ref handlers);
        listeners?.changed?.Invoke(storedValue);
        listeners?.changedFrom?.Invoke(storedValue, oldValue);
        listeners?.property?.Invoke(this);
    }

    /// <summary>Runs first on every real change, before any listener.</summary>
    protected virtual void ValueChange()
    {
    }

    public override string ToString() => storedValue?.ToString() ?? "null";

    public static implicit operator T(SmartProperty<T>? property) => property is null ? default! : property.storedValue;

    public static explicit operator SmartProperty<T>(T value) => new(value);

    private Handlers Listeners
    {
        get
        {
            var current = Volatile.Read(ref handlers);
            if (current is not null)
                return current;
            Interlocked.CompareExchange(ref handlers, new Handlers(), null);
            return handlers!;
        }
    }

    private delegate ref TDelegate Slot<TDelegate>(Handlers h);

    // Subscription swaps the immutable delegate list with compare-and-swap, so it is safe from any thread.
    private static void Subscribe<TDelegate>(ref TDelegate? slot, TDelegate? value)
        where TDelegate : Delegate
    {
        TDelegate? current, updated;
        do
        {
            current = Volatile.Read(ref slot);
            updated = (TDelegate?)Delegate.Combine(current, value);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref slot, updated, current), current));
    }

    private static void Unsubscribe<TDelegate>(ref Handlers? holder, TDelegate? value, Slot<TDelegate?> slotOf)
        where TDelegate : Delegate
    {
        var listeners = Volatile.Read(ref holder);
        if (listeners is null)
            return;
        ref var slot = ref slotOf(listeners);
        TDelegate? current, updated;
        do
        {
            current = Volatile.Read(ref slot);
            updated = (TDelegate?)Delegate.Remove(current, value);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref slot, updated, current), current));
    }

    private sealed class Handlers
    {
        public Action<T>? changed;
        public Action<T, T>? changedFrom;
        public Action<ISmartProperty>? property;
    }

    private static T Convert(object? value)
    {
        if (value is T typed)
            return typed;
        if (value is null && default(T) is null)
            return default!;
        if (value is not null && typeof(T).IsEnum && value.GetType() == Enum.GetUnderlyingType(typeof(T)))
            return (T)Enum.ToObject(typeof(T), value);
        throw new InvalidCastException(
            $"Cannot assign a value of type '{value?.GetType().FullName ?? "null"}' to a SmartProperty of '{typeof(T).FullName}'.");
    }
}
