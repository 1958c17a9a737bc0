/*
 * Plays the backend for tests without any network: state is held in settable properties, and
 * answers are given at once. Its events fire only when a test calls one of the Raise methods or
 * FinishLink; those with empty accessors take subscribers and never fire. Linking is the one
 * operation that stays open, from TryLinkToGameServices until FinishLink, so a test can look at
 * the time in between. Unlinking completes at once and may leave the link in place.
 */
using Tarvik.Backend;
using Veltrane;
using Veltrane.GameBackend;

namespace Game.Tests.Fakes;

/// <summary>A backend facade whose events a test raises; calls it cannot make fail.</summary>
public sealed class FakeBackendService : FakeFeature, IBackendService
{
    public bool IsReady { get; set; } = true;
    public int ServerVersion => 1;
    public bool AllowCompression => false;
    public string? PlayerId { get; set; } = "player";
    /// <summary>
    /// Built anew on each read, so anything added to the returned dictionary is lost. AccountTitles
    /// below is one lasting instance and does keep entries.
    /// </summary>
    public Dictionary<string, string>? ApplicationData => new();
    public Dictionary<string, string> AccountTitles { get; } = new();
    public List<string>? PlayerTags => [];
    public List<string>? PlayerSegments => [];
    public DateTime ProfileCreationTime => DateTime.MinValue;
    public bool IntervalDataBlock { get; set; }
    public bool IntervalDataForceRequest { get; set; }
    public List<string> IntervalDataForcedFlags { get; } = new();
    public bool ForcedLongAwait { get; set; }
    public BackendClientConfig? BackendClientConfig => new();
    public List<IBackendService.IntervalDataRefreshFlagsList> GetIntervalDataRefreshFlags { get; } = new();
    public List<ExperimentVariable>? playerExperimentVariables => null;

    public event Action<ILoginResult>? LoginSucceeded { add { } remove { } }
    public event Action<PropertyTree>? ApplicationDataReceived { add { } remove { } }
    public event Action<PropertyTree>? UserDataEntryReceived;
    public event Action<List<string>>? IntervalDataRequested;
    public event Action<PropertyTree>? IntervalDataReceived;
    public event Action<string>? ExecuteFunctionTriggered;
    public event Action<string, bool, string>? ExecuteFunctionFinished;
    public event Action<List<RewardData>, string>? RewardsReceived { add { } remove { } }
    public event Action? FunctionAwaitingStarted { add { } remove { } }
    public event Action? FunctionAwaitingEnded { add { } remove { } }
    public event Action<bool>? MaintenanceStatusReceived { add { } remove { } }

    // The login: nothing to log in to in these tests; a link attempt is ended by the test.
    public bool CanTryLinkToGameServices { get; set; }
    public bool IsLinkingToGameServices { get; private set; }
    public SmartProperty<bool>? LoginForceLinkToGameServices => null;
    public SmartProperty<bool>? LoginToGameCenter => null;
    public event Action<IAccountLinkConflict>? AccountLinkConflict { add { } remove { } }
    public event Action<IAccountLinkConflictResolutionStatus>? AccountLinkConflictResolution { add { } remove { } }
    public event Action? GameServicesLinkingSuccessful;
    public event Action? GameServicesLinkingEnded;

    /// <summary>
    /// Succeeds at once: the callback runs first, then a completed task is returned. LoginSucceeded
    /// is not raised.
    /// </summary>
    public Task<ILoginResult> LogIn(Action<bool, string>? callbackFunction)
    {
        callbackFunction?.Invoke(true, "");
        return Task.FromResult<ILoginResult>(new Veltrane.PlayFab.LoginResult { IsSuccessful = true });
    }

    /// <summary>Whether the account is linked to game services; an unlink clears it and counts in <see cref="Unlinks"/>.</summary>
    public bool Linked { get; set; }

    public int Unlinks { get; private set; }

    public bool IsLinkedToGameServices() => Linked;

    /// <summary>
    /// Null while no attempt is under way, which is how FinishLink knows that it has nothing to
    /// end.
    /// </summary>
    private TaskCompletionSource? link;

    /// <summary>Link attempts begun; each stays under way until <see cref="FinishLink"/>.</summary>
    public int LinkAttempts { get; private set; }

    /// <summary>
    /// Only the latest attempt is held, so end one with FinishLink before beginning the next. The
    /// returned task stays incomplete until then.
    /// </summary>
    public Task TryLinkToGameServices()
    {
        LinkAttempts++;
        IsLinkingToGameServices = true;
        link = new TaskCompletionSource();
        return link.Task;
    }

    /// <summary>Ends the attempt under way as the facade does: a success links the account and says so first; the
    /// end is raised in every outcome, then the attempt's task completes.</summary>
    public void FinishLink(bool success)
    {
        var attempt = link ?? throw new InvalidOperationException("No link attempt is under way.");
        // The field and the flag are cleared before the events, so a handler already sees the
        // attempt as ended and could begin a new one without having it wiped here.
        link = null;
        IsLinkingToGameServices = false;
        if (success)
        {
            // Set before the event, so a handler that asks IsLinkedToGameServices gets true.
            Linked = true;
            GameServicesLinkingSuccessful?.Invoke();
        }
        GameServicesLinkingEnded?.Invoke();
        // Comes last because code awaiting the task may continue right inside this call, and it
        // should find the state updated and the events raised. A failed link also completes
        // normally, without an exception.
        attempt.SetResult();
    }

    /// <summary>Whether an unlink leaves the account linked (the platform kept the link).</summary>
    public bool UnlinkKeepsLink { get; set; }

    public Task<IAccountLinkResult> UnlinkFromGameServices()
    {
        Unlinks++;
        // A linked account stays linked only if UnlinkKeepsLink is set; an unlinked one stays
        // unlinked either way. The result below reports success in both cases, so a caller has to
        // read the link state to learn the outcome.
        Linked &= UnlinkKeepsLink;
        return Task.FromResult<IAccountLinkResult>(new Veltrane.PlayFab.AccountLinkResult { IsSuccessful = true });
    }

    public Task TryAutoMergeConflictedAccounts(string fromAccountId, string toAccountId, string controllerName, BackendLoginType controllerLoginType) => Task.CompletedTask;

    public void UpdateLoginForceLinkToGameServicesFlag(bool newValue)
    {
    }

    public void RaiseUserData(PropertyTree userData) => UserDataEntryReceived?.Invoke(userData);

    /// <summary>
    /// The flags are copied to a new list for each call, so a handler that changes it does not
    /// touch the test's own array. With no flags the handler gets an empty list, not null.
    /// </summary>
    public void RaiseRefresh(params string[] flags) => IntervalDataRequested?.Invoke(flags.ToList());

    public void RaiseRefreshReply() => IntervalDataReceived?.Invoke(new PropertyTree());

    public void RaiseTriggered(string name) => ExecuteFunctionTriggered?.Invoke(name);

    /// <summary>
    /// Raises the event alone, with no function behind it. A test pairs it with RaiseTriggered
    /// under the same name to play a whole call.
    /// </summary>
    public void RaiseFinished(string name, bool success, string error = "") => ExecuteFunctionFinished?.Invoke(name, success, error);

    public void UnlinkDevice(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    /// <summary>
    /// Refuses at once through onFailure and leaves the triggered and finished events alone, so
    /// onSuccess is never called.
    /// </summary>
    public void ExecuteFunction(string functionName, object? functionParameters, Action<string>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT) => onFailure?.Invoke("not in this test");

    public void ExecuteFunction<T>(string functionName, object? functionParameters, Action<T?>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT) => onFailure?.Invoke("not in this test");

    public string? GetApplicationData(string key) => null;

    public void UpdateLocalUserData(string data)
    {
    }

    public void HandleRewards(List<RewardData> rewards, string source)
    {
    }

    /// <summary>
    /// The check itself succeeds and its reply is false, in contrast to UnlinkDevice above, where
    /// the first argument reports a failure.
    /// </summary>
    public void CheckMaintenanceStatusPlayFab(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, false);

    public void CheckMaintenanceStatusCloudFunction(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, false);
}
