namespace Controllers;

public enum AsyncOperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>One load of an addressable asset by key: its status once done, its result, and its release.</summary>
public sealed class AssetLoadHandle
{
    private readonly TaskCompletionSource<object?> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action? onRelease;

    public AssetLoadHandle(string key, Action? onRelease = null)
    {
        Key = key;
        this.onRelease = onRelease;
    }

    public string Key { get; }

    /// <summary><see cref="AsyncOperationStatus.None"/> while running.</summary>
    public AsyncOperationStatus Status { get; private set; }

    public object? Result { get; private set; }

    public string? Error { get; private set; }

    public bool IsDone => done.Task.IsCompleted;

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Completes on the main thread when the load ends (never faults: read <see cref="Status"/>).</summary>
    public Task Task => done.Task;

    public void Complete(object? result, string? error)
    {
        if (IsDone)
            return;
        Result = error is null ? result : null;
        Error = error;
        Status = error is null && result is not null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        done.TrySetResult(Result);
    }

    public void Release()
    {
        if (!IsValid)
            return;
        IsValid = false;
        var release = onRelease;
        onRelease = null;
        release?.Invoke();
    }
}
