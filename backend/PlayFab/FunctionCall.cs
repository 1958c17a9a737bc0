using Veltrane;

namespace Tarvik.Backend.PlayFab;

/// <summary>A call as the queue keeps it: parked, it can be started later or dropped.</summary>
internal abstract class QueuedCall
{
    protected QueuedCall(string functionName, string awaitType)
    {
        FunctionName = functionName;
        AwaitType = awaitType;
    }

    public string FunctionName { get; }

    public string AwaitType { get; }

    /// <summary>Starts the call as it was made (marks its tag in flight, then sends).</summary>
    public abstract void Start();

    /// <summary>The call will never be sent: its failure callback hears why, once.</summary>
    public abstract void Drop(string reason);
}

/// <summary>One cloud call with its arguments, callbacks and await tag.</summary>
internal sealed class FunctionCall<T> : QueuedCall
{
    private readonly PlayFabBackendService owner;
    private Action<T?>? onSuccess;
    private Action<string>? onFailure;

    public FunctionCall(PlayFabBackendService owner, string functionName, object? parameters, Action<T?>? onSuccess, Action<string>? onFailure, string awaitType)
        : base(functionName, awaitType)
    {
        this.owner = owner;
        Parameters = parameters;
        this.onSuccess = onSuccess;
        this.onFailure = onFailure;
    }

    public object? Parameters { get; }

    public override void Start() => owner.Start(this);

    public override void Drop(string reason) => Fail(reason);

    /// <summary>Calls the success callback once; one that throws is logged, so the queue still moves on.</summary>
    public void Succeed(T? data)
    {
        var callback = onSuccess;
        onSuccess = null;
        onFailure = null;
        try
        {
            callback?.Invoke(data);
        }
        catch (Exception e)
        {
            Log.Error($"[PlayFabBackendService] The success callback of {FunctionName} threw: {e}");
        }
    }

    /// <summary>Calls the failure callback once.</summary>
    public void Fail(string message)
    {
        var callback = onFailure;
        onSuccess = null;
        onFailure = null;
        try
        {
            callback?.Invoke(message);
        }
        catch (Exception e)
        {
            Log.Error($"[PlayFabBackendService] The failure callback of {FunctionName} threw: {e}");
        }
    }
}
