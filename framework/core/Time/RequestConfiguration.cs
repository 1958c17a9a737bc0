namespace Veltrane.ServerTime;

/// <summary>One request cycle: its callbacks and retry budget.</summary>
public sealed class RequestConfiguration
{
    public Action? successCallback;
    public Action? failureCallback;
    public float retryInterval = 0.5f;

    /// <summary>Retries left; -1 means without limit.</summary>
    public int retryAttemptsLeft = -1;
}
