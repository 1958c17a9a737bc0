using Runtime.Content;
using Veltrane;

namespace Project.Analytics;

/// <summary>The one entry point of the game's analytics events: each operation names its event and parameters.</summary>
[RegisteredType]
[RequiredServices]
public class AnalyticsEventsWrapper : ICoreService
{
    public bool IsInitialized { get; private set; }

    /// <summary>Every event sent, with its parameters.</summary>
    public event Action<string, IReadOnlyDictionary<string, object>>? EventSent;

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    /// <summary>An unhandled exception.</summary>
    public void Exception(string condition, string stackTrace) =>
        SendEvent("exception", new() { ["condition"] = condition, ["stack_trace"] = stackTrace });

    /// <summary>A backend call and its time in seconds.</summary>
    public void ServerRequest(string requestName, float requestTime) =>
        SendEvent("server_request", new() { ["request_name"] = requestName, ["request_time"] = requestTime });

    public void ServerRequestError(string requestName, float requestTime, string errorMessage) =>
        SendEvent("server_request_error", new() { ["request_name"] = requestName, ["request_time"] = requestTime, ["error_message"] = errorMessage });

    protected virtual void SendEvent(string name, Dictionary<string, object> parameters) => EventSent?.Invoke(name, parameters);
}
