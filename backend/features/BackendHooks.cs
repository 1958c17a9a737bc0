using Veltrane;
using Veltrane.GameBackend;

namespace Tarvik.Backend;

/// <summary>
/// A feature's hooks on the backend: its handlers of pushed user data, granted rewards, logins, the application
/// data and the timed refresh's data, and its answer to the timed refresh. Added together when the feature starts
/// and all taken off again when it stops (<see cref="BackendFeatureService"/> does both).
/// </summary>
public sealed class BackendHooks
{
    private readonly IBackendService backend;
    private readonly Action<PropertyTree>? userDataEntry;
    private readonly IBackendService.IntervalDataRefreshFlagsList? refreshFlags;
    private readonly Action<List<RewardData>, string>? rewards;
    private readonly Action<ILoginResult>? login;
    private readonly Action<PropertyTree>? applicationData;
    private readonly Action<PropertyTree>? intervalData;

    private BackendHooks(IBackendService backend, Action<PropertyTree>? userDataEntry, IBackendService.IntervalDataRefreshFlagsList? refreshFlags,
        Action<List<RewardData>, string>? rewards, Action<ILoginResult>? login, Action<PropertyTree>? applicationData, Action<PropertyTree>? intervalData)
    {
        this.backend = backend;
        this.userDataEntry = userDataEntry;
        this.refreshFlags = refreshFlags;
        this.rewards = rewards;
        this.login = login;
        this.applicationData = applicationData;
        this.intervalData = intervalData;
    }

    /// <summary>Adds the given handlers to <paramref name="backend"/>; null (and nothing added) without a backend.</summary>
    public static BackendHooks? Attach(IBackendService? backend, Action<PropertyTree>? userDataEntry = null,
        IBackendService.IntervalDataRefreshFlagsList? refreshFlags = null, Action<List<RewardData>, string>? rewards = null, Action<ILoginResult>? login = null,
        Action<PropertyTree>? applicationData = null, Action<PropertyTree>? intervalData = null)
    {
        if (backend is null)
            return null;
        if (userDataEntry is not null)
            backend.UserDataEntryReceived += userDataEntry;
        if (login is not null)
            backend.LoginSucceeded += login;
        if (rewards is not null)
            backend.RewardsReceived += rewards;
        if (applicationData is not null)
            backend.ApplicationDataReceived += applicationData;
        if (intervalData is not null)
            backend.IntervalDataReceived += intervalData;
        if (refreshFlags is not null)
            backend.GetIntervalDataRefreshFlags.Add(refreshFlags);
        return new BackendHooks(backend, userDataEntry, refreshFlags, rewards, login, applicationData, intervalData);
    }

    /// <summary>Takes every handler off again.</summary>
    public void Detach()
    {
        if (userDataEntry is not null)
            backend.UserDataEntryReceived -= userDataEntry;
        if (login is not null)
            backend.LoginSucceeded -= login;
        if (rewards is not null)
            backend.RewardsReceived -= rewards;
        if (applicationData is not null)
            backend.ApplicationDataReceived -= applicationData;
        if (intervalData is not null)
            backend.IntervalDataReceived -= intervalData;
        if (refreshFlags is not null)
            backend.GetIntervalDataRefreshFlags.Remove(refreshFlags);
    }

    /// <summary>
    /// Calls a cloud function for a feature: <paramref name="apply"/> takes the reply before the caller hears
    /// (true, reply); a failure reaches the caller as (false, error), as does a call made while no backend runs.
    /// <paramref name="awaitType"/> is the call's place in the backend's queue of calls.
    /// </summary>
    public static void Call<T>(IBackendService? backend, string function, object? args, Action<T?> apply, Action<bool, object?>? callback,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT) where T : class
    {
        if (backend is null)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        backend.ExecuteFunction<T>(function, args, reply =>
        {
            apply(reply);
            callback?.Invoke(true, reply);
        }, error => callback?.Invoke(false, error), awaitType);
    }
}
