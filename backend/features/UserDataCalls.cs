namespace Tarvik.Backend;

/// <summary>
/// A call whose reply carries the user data it changed under "userData": that goes to every feature, then the
/// callback gets (true, the reply text); a failed call (false, the error text).
/// </summary>
public static class UserDataCalls
{
    public const string NoBackend = "The backend is not running.";

    /// <summary>What an implementation without the call answers (a test double, a build without the server).</summary>
    public const string NotAvailable = "notAvailable";

    public static void Run(IBackendService? backend, string function, object? arguments, Action<bool, object?>? callback, Action<string>? beforeUserData = null)
    {
        if (backend is null)
        {
            callback?.Invoke(false, NoBackend);
            return;
        }
        backend.ExecuteFunction(function, arguments, reply =>
        {
            beforeUserData?.Invoke(reply);
            if (UserDataOf(reply) is { } userData)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, reply);
        }, error => callback?.Invoke(false, error));
    }

    /// <summary>The "userData" object of a reply as text; null when there is none or the reply is no JSON object.</summary>
    public static string? UserDataOf(string? reply)
    {
        try
        {
            return !string.IsNullOrWhiteSpace(reply) && System.Text.Json.Nodes.JsonNode.Parse(reply) is System.Text.Json.Nodes.JsonObject node
                && node["userData"] is System.Text.Json.Nodes.JsonObject data ? data.ToJsonString() : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
