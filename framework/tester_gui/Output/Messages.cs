using System.Collections;

namespace Veltrane.TesterGUI.Output;

/// <summary>One log entry of the console.</summary>
public sealed class ConsoleMessage
{
    /// <summary>The entry's text; an exception with a stack trace carries it on the following lines.</summary>
    public string message;

    /// <summary>0 error, 1 assertion, 2 warning, 3 plain log, 4 exception.</summary>
    public int type;

    /// <summary>1 for the first entry the console received, counting on; a stored file's line position.</summary>
    public int sequenceNumber;

    public ConsoleMessage(string message, string? stackTrace, int type)
    {
        this.message = type == 4 && !string.IsNullOrEmpty(stackTrace) ? message + "\n" + stackTrace : message ?? "";
        this.type = type;
    }
}

/// <summary>A growable list that drops its oldest entries in chunks once it holds more than its capacity plus a chunk.</summary>
public class LimitedList<T>
{
    /// <summary>The entries meant to be kept; below 1 the list never trims.</summary>
    public readonly int capacity;

    /// <summary>How many of the oldest entries one trim removes.</summary>
    public readonly int removeOverlap;

    /// <summary>The entries, oldest first (the list view's item source).</summary>
    public readonly List<T> list = new();

    public LimitedList(int capacity, int removeOverlap)
    {
        this.capacity = capacity;
        this.removeOverlap = Math.Max(0, removeOverlap);
    }

    public int Count => list.Count;

    public T this[int index] => list[index];

    public void Clear() => list.Clear();

    public void Add(T toAdd)
    {
        list.Add(toAdd);
        if (capacity >= 1 && list.Count > capacity + removeOverlap)
            list.RemoveRange(0, Math.Min(list.Count, Math.Max(1, removeOverlap)));
    }

    /// <summary>Drops the <paramref name="count"/> oldest entries.</summary>
    public void RemoveOldest(int count) => list.RemoveRange(0, Math.Clamp(count, 0, list.Count));
}

/// <summary>The console's entries; made from a stored file's lines, an unbounded list of plain entries numbered by line.</summary>
public sealed class MessageList : LimitedList<ConsoleMessage>
{
    public MessageList(int capacity, int removeOverlap) : base(capacity, removeOverlap)
    {
    }

    public MessageList(IEnumerable<string> lines) : base(0, 0)
    {
        var position = 0;
        foreach (var line in lines)
            list.Add(new ConsoleMessage(line, null, 3) { sequenceNumber = ++position });
    }
}

/// <summary>
/// A ring buffer of a fixed length: logical index 0 is the first value added until it wraps, the oldest held after;
/// an index outside 0..length-1 folds back into it (-1 the last slot). Adding stores one value and allocates nothing.
/// </summary>
public class Buffer<T> : IList, IReadOnlyList<T>
{
    public const string UntypedAddMessage = "Please use a typed Add (this overload takes an object and is not implemented)";

    protected readonly int length;
    protected readonly T[] buffer;
    protected int writeIndex;
    protected int totalSamples;
    protected T lastAddedValue = default!;

    public Buffer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        length = size;
        buffer = new T[size];
    }

    public int Length => length;

    /// <summary>Values added since construction or the last clear.</summary>
    public int TotalSamples => totalSamples;

    public T LastAddedValue => lastAddedValue;

    public int Count => Math.Min(totalSamples, length);

    public bool IsFixedSize => true;

    public bool IsReadOnly => true;

    public bool IsSynchronized => false;

    public object SyncRoot => this;

    public T this[int index]
    {
        get
        {
            var i = totalSamples > length ? (index + writeIndex) % length : index;
            while (i >= length)
                i -= length;
            while (i < 0)
                i += length;
            return buffer[i];
        }
        set => throw new NotImplementedException();
    }

    object? IList.this[int index]
    {
        get => this[index];
        set
        {
        }
    }

    public void Add(T value)
    {
        buffer[writeIndex] = value;
        lastAddedValue = value;
        writeIndex++;
        if (writeIndex >= length)
            writeIndex = 0;
        totalSamples++;
    }

    public void Clear()
    {
        writeIndex = 0;
        totalSamples = 0;
        Array.Clear(buffer);
    }

    int IList.Add(object? value) => throw new NotImplementedException(UntypedAddMessage);

    bool IList.Contains(object? value) => throw new NotImplementedException();

    int IList.IndexOf(object? value) => throw new NotImplementedException();

    void IList.Insert(int index, object? value) => throw new NotImplementedException();

    void IList.Remove(object? value) => throw new NotImplementedException();

    void IList.RemoveAt(int index) => throw new NotImplementedException();

    void ICollection.CopyTo(Array array, int index) => throw new NotImplementedException();

    /// <summary>The logical values, oldest first.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A ring buffer of console entries.</summary>
public sealed class MessageBuffer(int size) : Buffer<ConsoleMessage>(size);
