/*
 * Runs a server function by posting the request with the entity token, so the context in use must
 * already hold one, as after a login; without it the call returns NotAuthenticated and sends
 * nothing.
 */
namespace Vendors.PlayFab;

// CloudScript: one call, never retried, since economy functions are not idempotent.
public sealed partial class PlayFabClient
{

    public Task<PlayFabResult<ExecuteFunctionResult>> ExecuteFunctionAsync(ExecuteFunctionRequest request, CancellationToken cancellation = default)
        => PostAsync<ExecuteFunctionResult>("/CloudScript/ExecuteFunction", request, Credentials.Entity, cancellation);

    public void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(ExecuteFunctionAsync(request), resultCallback, errorCallback);
}
