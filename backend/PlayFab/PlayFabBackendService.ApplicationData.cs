using Veltrane;
using Veltrane.GameBackend;
using LoginResult = Veltrane.PlayFab.LoginResult;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Tarvik.Backend.PlayFab;

// What a successful login brings: the player's id, tags, experiments and title data, then the application start,
// whose reply fills every feature before the facade counts as ready.
public partial class PlayFabBackendService
{
    public const string ApplicationStartFunction = "ApplicationStartClient";
    public const string ApplicationStartFailedMessage = "ApplicationStartClient failed";

    /// <summary>The end of a login: <paramref name="Result"/> is what the login returns; <paramref name="Reported"/> is
    /// true when the login's callback has already been told (the application start failed).</summary>
    internal readonly record struct LoginCompletion(ILoginResult Result, bool Reported);

    public string? GetApplicationData(string key)
    {
        if (playerExperimentVariables is { } variables && ApplicationData is { } redirected)
        {
            var variable = variables.FirstOrDefault(v => v.name == key);
            if (variable?.value is { } target && redirected.TryGetValue(target, out var value))
                return value;
        }
        return ApplicationData is { } data && data.TryGetValue(key, out var plain) ? plain : null;
    }

    public void HandleRewards(List<RewardData> rewards, string source) => RewardsReceived?.Invoke(rewards, source);

    /// <summary>
    /// The part of the login after the login service answered with success: the reply's data is taken, the application
    /// start runs, and only when it succeeds is the facade ready and <see cref="LoginSucceeded"/> raised. On a failed
    /// start <paramref name="callbackFunction"/> gets (false, "ApplicationStartClient failed") and the result is a new,
    /// unsuccessful login result with the function's error.
    /// </summary>
    internal async Task<LoginCompletion> CompleteLoginAsync(ILoginResult login, Action<bool, string>? callbackFunction)
    {
        if (!login.IsSuccessful)
            return new LoginCompletion(login, false);
        if (login.GameBackendLoginResult is not PlayFabLoginReply reply)
            return new LoginCompletion(new LoginResult { ErrorMessage = "The login succeeded without a PlayFab login reply." }, false);
        ParseLoginData(reply);
        var start = await ApplicationStartClient();
        if (!start.success)
        {
            callbackFunction?.Invoke(false, ApplicationStartFailedMessage);
            return new LoginCompletion(new LoginResult { ErrorMessage = start.errorMessage }, true);
        }
        IsReady = true;
        Raise(LoginSucceeded, login, nameof(LoginSucceeded));
        return new LoginCompletion(login, false);
    }

    private void ParseLoginData(PlayFabLoginReply reply)
    {
        PlayerId = reply.PlayFabId;
        if (reply.InfoResultPayload?.PlayerProfile?.Tags is { } tags)
        {
            var names = new List<string>();
            foreach (var tag in tags)
            {
                var value = tag.TagValue ?? "";
                var name = value[(value.LastIndexOf('.') + 1)..];
                if (!names.Contains(name))
                    names.Add(name);
            }
            PlayerTags = names;
        }
        PlayerSegments = reply.TreatmentAssignment?.Variants;
        ApplicationData = reply.InfoResultPayload?.TitleData;
        if (reply.TreatmentAssignment?.Variables is { } variables)
            playerExperimentVariables = variables.Select(v => new ExperimentVariable(v.Name, v.Value)).ToList();
    }

    /// <summary>Runs "ApplicationStartClient" (no arguments, "no_await") and hands its reply to the features.</summary>
    private Task<ResponseData> ApplicationStartClient()
    {
        var done = new TaskCompletionSource<ResponseData>();
        ExecuteFunction(ApplicationStartFunction, null,
            data =>
            {
                try
                {
                    ProcessReceivedData(data);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Fail($"its reply could not be read: {e.Message}");
                    return;
                }
                done.TrySetResult(new ResponseData { success = true });
            },
            Fail);
        return done.Task;

        void Fail(string error)
        {
            Log.Error("ApplicationStartClient failed. Reason: " + error);
            done.TrySetResult(new ResponseData { success = false, errorMessage = error });
        }
    }
}
