using Runtime.Scenes;

namespace Veltrane;

/// <summary>
/// The bookkeeping of every pool: inactive objects on a stack (last released is handed out first), the objects in
/// use in hand-out order, and the count of created objects.
/// </summary>
public abstract class BaseObjectPool<T> : IObjectPool<T>
{
    private readonly Stack<T> stack = new();
    private readonly List<T> objectsInUse = new();

    public int Count { get; private set; }

    public int Active => Count - stack.Count;

    public int Inactive => stack.Count;

    public uint MaximumInactiveElements { get; set; }

    /// <summary>The objects handed out and not yet released, in hand-out order.</summary>
    protected IReadOnlyList<T> ObjectsInUse => objectsInUse;

    public virtual T Get()
    {
        T element;
        while (true)
        {
            if (stack.Count > 0)
            {
                element = stack.Pop();
                if (IsEmpty(element))
                {
                    // Destroyed while inactive (for example with its scene): forget it and look again.
                    Count--;
                    continue;
                }
            }
            else
            {
                element = CreateElement();
                Count++;
            }
            break;
        }
        objectsInUse.Add(element);
        OnObjectTaken(element);
        return element;
    }

    public virtual void Release(T element)
    {
        var index = IndexInUse(element);
        if (index < 0)
            return;
        objectsInUse.RemoveAt(index);
        if ((MaximumInactiveElements > 0 && stack.Count >= MaximumInactiveElements) || IsEmpty(element))
        {
            OnObjectReturned(element);
            DestroyElement(element);
            return;
        }
        stack.Push(element);
        OnObjectReturned(element);
    }

    public virtual void Clear()
    {
        while (stack.Count > 0)
            DestroyElement(stack.Pop());
        Count = 0;
    }

    public void Populate(uint size)
    {
        while (stack.Count < size)
        {
            stack.Push(CreateElement());
            Count++;
        }
    }

    protected abstract T CreateElement();

    protected abstract void DestroyElement(T element);

    protected virtual void OnObjectTaken(T element)
    {
    }

    protected virtual void OnObjectReturned(T element)
    {
    }

    /// <summary>Null, or an engine object that has been destroyed.</summary>
    protected static bool IsEmpty(T element) => element switch
    {
        null => true,
        GameObject go => !go.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    private int IndexInUse(T element)
    {
        // Identity for reference types: a pooled object with value equality must not be confused with another.
        for (var i = 0; i < objectsInUse.Count; i++)
        {
            var candidate = objectsInUse[i];
            if (typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(candidate, element) : ReferenceEquals(candidate, element))
                return i;
        }
        return -1;
    }
}
