/*
 * Holds the callbacks of one event type in the order they were added and calls them one after
 * another. Adding, removing or clearing raises Version, and Dispatch compares it with its starting
 * value after each callback, so a changed list ends in an exception instead of skipped or repeated
 * listeners.
 */
namespace Tarvik.EventBus;

/// <summary>The ordered callbacks of one event type, with a change count so a dispatch can tell it was changed under it.</summary>
internal abstract class Listeners
{
    public int Version { get; protected set; }

    public abstract void Clear();
}

internal sealed class Listeners<T> : Listeners where T : EventData
{
    private readonly List<Action<T>> callbacks = new();

    public void Add(Action<T> callback)
    {
        // A duplicate keeps its place and leaves Version alone, so adding it again mid-dispatch
        // does not throw.
        if (callbacks.Contains(callback))
            return;
        callbacks.Add(callback);
        Version++;
    }

    public void Remove(Action<T> callback)
    {
        if (callbacks.Remove(callback))
            Version++;
    }

    public override void Clear()
    {
        callbacks.Clear();
        Version++;
    }

    public void Dispatch(T eventObj)
    {
        var version = Version;
        for (var i = 0; i < callbacks.Count; i++)
        {
            callbacks[i](eventObj);
            // Checked after the last callback too, so a change made there throws although every
            // listener has run.
            if (Version != version)
                throw new InvalidOperationException(
                    $"[EventBus] the listeners of {typeof(T).FullName} changed while it was being dispatched. " +
                    "Register or unregister listeners of an event type outside its own dispatch.");
        }
    }
}
