using Runtime.Scenes;

namespace Runtime.Content.Packs;

public enum DeliveryStatus
{
    None,
    Running,
    Succeeded,
    Failed,
}

/// <summary>
/// Work of <see cref="ContentDelivery"/> for one content key: its status, how much is downloaded, and the reason of
/// a failure. It ends on the main thread; <see cref="Completed"/> fires once (a handler added later runs at once)
/// unless the operation was released first. A routine may yield it.
/// </summary>
public class DeliveryOperation : AsyncOperation
{
    private Action<DeliveryOperation>? completed;
    private Func<(long Downloaded, long Total)>? bytes;

    internal DeliveryOperation(string key) => Key = key;

    public string Key { get; }

    public DeliveryStatus Status { get; private set; } = DeliveryStatus.Running;

    public override bool IsDone => Status is DeliveryStatus.Succeeded or DeliveryStatus.Failed;

    /// <summary>False once released; a released operation reports nothing more.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Bytes of the key's packs that are here (cached or downloaded so far).</summary>
    public long DownloadedBytes => IsDone && Status == DeliveryStatus.Succeeded ? TotalBytes : Math.Min(bytes?.Invoke().Downloaded ?? 0, TotalBytes);

    /// <summary>Bytes of all the key's packs.</summary>
    public long TotalBytes => bytes?.Invoke().Total ?? 0;

    /// <summary>From 0 to 1; 1 once ended.</summary>
    public float PercentComplete => IsDone ? 1f : TotalBytes <= 0 ? 0f : (float)DownloadedBytes / TotalBytes;

    public override float Progress => PercentComplete;

    /// <summary>Why it failed, naming the key, the pack and the file; null otherwise.</summary>
    public override string? Error => error;

    private string? error;

    public event Action<DeliveryOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                if (IsValid)
                    value?.Invoke(this);
            }
            else
                completed += value;
        }
        remove => completed -= value;
    }

    internal Action? OnRelease { get; set; }

    internal void TrackBytes(Func<(long Downloaded, long Total)> source) => bytes = source;

    internal void Release()
    {
        if (!IsValid)
            return;
        IsValid = false;
        completed = null;
        var release = OnRelease;
        OnRelease = null;
        release?.Invoke();
    }

    internal void End(string? failure, Logging.EngineLog log)
    {
        if (IsDone)
            return;
        error = failure;
        Status = failure is null ? DeliveryStatus.Succeeded : DeliveryStatus.Failed;
        OnRelease = null;
        var handlers = completed;
        completed = null;
        if (!IsValid)
            return;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            log.Exception(e, this);
        }
    }

    public override string ToString() => $"delivery of '{Key}' ({Status})";
}

/// <summary>A <see cref="DeliveryOperation"/> with a result (a size, an asset, an object).</summary>
public sealed class DeliveryOperation<T> : DeliveryOperation
{
    internal DeliveryOperation(string key) : base(key)
    {
    }

    public T? Result { get; internal set; }
}
