using Runtime.Scenes;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// The fallback host of <see cref="RemoteConfigCallbackHostHandler"/>: a scene component kept across loads that runs,
/// once a frame, what worker threads queued before the framework's callback host was up. Queuing and the frame's
/// take-and-clear share one lock, so a report queued during a frame runs in the next one and is never dropped.
/// </summary>
public sealed class RemoteConfigCallbackHost : Component
{
    private readonly object pendingLock = new();
    private List<Action> pending = new();
    private bool retired;

    /// <summary>Queues <paramref name="callback"/> for the next frame; false once the host was retired (the caller takes the framework's queue).</summary>
    public bool SetCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var name = Describe(callback);
        lock (pendingLock)
        {
            if (retired)
                return false;
            pending.Add(() => GameObject.Engine.Log.Info($"{nameof(RemoteConfigCallbackHost)} runs {name}."));
            pending.Add(callback);
            return true;
        }
    }

    /// <summary>
    /// The queued method as a reader knows it: "Type.Method", and for a lambda the method it was written in
    /// ("a callback of DesktopNativeProxy.Report"), never the compiler's own names ("&lt;Report&gt;b__0").
    /// </summary>
    public static string Describe(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var type = callback.Method.DeclaringType;
        // A lambda's method lives in a generated class nested in the type that wrote it.
        while (type is { DeclaringType: { } outer } && type.Name.StartsWith('<'))
            type = outer;
        var method = callback.Method.Name;
        var owner = type?.Name ?? "?";
        if (!method.StartsWith('<'))
            return $"{owner}.{method}";
        var end = method.IndexOf('>', StringComparison.Ordinal);
        return end > 1 ? $"a callback of {owner}.{method[1..end]}" : $"a callback of {owner}";
    }

    /// <summary>Takes no more callbacks, runs those still queued and destroys the host's object; main thread only.</summary>
    public void Retire()
    {
        List<Action> left;
        lock (pendingLock)
        {
            retired = true;
            left = Take();
        }
        Run(left);
        if (IsAlive)
            GameObject.Destroy(GameObject);
    }

    protected override void Update()
    {
        List<Action> batch;
        lock (pendingLock)
            batch = Take();
        Run(batch);
    }

    private List<Action> Take()
    {
        var batch = pending;
        pending = new List<Action>();
        return batch;
    }

    private void Run(List<Action> batch)
    {
        foreach (var callback in batch)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // One failing report must not take the others queued in the same frame with it.
                GameObject.Engine.Log.Exception(e, this);
            }
        }
    }
}
