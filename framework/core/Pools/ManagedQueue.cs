using System.Collections;

namespace Veltrane;

/// <summary>A first-in-first-out queue that also allows removal from its middle.</summary>
public class ManagedQueue<T> : IEnumerable<T>
{
    private readonly LinkedList<T> list = new();

    public int Count => list.Count;

    /// <summary>The underlying list, head = oldest.</summary>
    public LinkedList<T> List => list;

    public void Enqueue(T item) => list.AddLast(item);

    /// <summary>Removes and returns the oldest element; the queue must not be empty.</summary>
    public T Dequeue()
    {
        var head = list.First ?? throw new InvalidOperationException("The queue is empty; check Count before Dequeue.");
        list.RemoveFirst();
        return head.Value;
    }

    public T Peek() => (list.First ?? throw new InvalidOperationException("The queue is empty; check Count before Peek.")).Value;

    /// <summary>Removes the oldest element equal to <paramref name="item"/>.</summary>
    public bool Remove(T item) => list.Remove(item);

    public void RemoveAllMatching(Predicate<T> predicate)
    {
        var node = list.First;
        while (node is not null)
        {
            var next = node.Next;
            if (predicate(node.Value))
                list.Remove(node);
            node = next;
        }
    }

    public bool Contains(T item) => list.Contains(item);

    public void Clear() => list.Clear();

    public IEnumerator<T> GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
