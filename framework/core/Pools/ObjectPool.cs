/*
 * Supplies the creation, destruction and reset steps of BaseObjectPool from delegates, while the
 * base keeps the bookkeeping.
 */
namespace Veltrane;

/// <summary>A pool driven by caller-supplied creator, destructor and (optional) resetter.</summary>
public class ObjectPool<T> : BaseObjectPool<T>
{
    private readonly Func<T>? elementCreator;
    private readonly Action<T>? elementDestructor;
    private readonly Action<T>? elementResetter;

    public ObjectPool()
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor) : this(creator, destructor, null)
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, Action<T>? resetter)
    {
        elementCreator = creator;
        elementDestructor = destructor;
        elementResetter = resetter;
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, uint initialSize) : this(creator, destructor, null, initialSize)
    {
    }

    /// <summary>
    /// The chained constructor stores the delegates first, since Populate calls the creator at
    /// once. A subclass that overrides CreateElement is therefore called before its own constructor
    /// body has run.
    /// </summary>
    public ObjectPool(Func<T>? creator, Action<T>? destructor, Action<T>? resetter, uint initialSize) : this(creator, destructor, resetter) =>
        Populate(initialSize);

    /// <summary>
    /// Without a creator, reflection calls the type's public parameterless constructor.
    /// </summary>
    protected override T CreateElement()
    {
        if (elementCreator is not null)
            return elementCreator();
        return (T)(Activator.CreateInstance(typeof(T))
            ?? throw new InvalidOperationException($"Pool of '{typeof(T).FullName}' has no creator and the type has no parameterless constructor."));
    }

    protected override void DestroyElement(T element) => elementDestructor?.Invoke(element);

    /// <summary>
    /// Resetting happens on release, not on Get, so a newly created element is handed out without
    /// it. An element over the inactive cap is reset too, just before its destruction.
    /// </summary>
    protected override void OnObjectReturned(T element) => elementResetter?.Invoke(element);
}
