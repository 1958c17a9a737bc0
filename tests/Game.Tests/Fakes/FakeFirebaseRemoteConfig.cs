using Veltrane.Firebase;

namespace Game.Tests.Fakes;

/// <summary>
/// Firebase Remote Config with the values a test sets (<see cref="Values"/>, read live) and a fetch that
/// succeeds, fails or never answers as <see cref="Answer"/> says.
/// </summary>
public sealed class FakeFirebaseRemoteConfig : IFirebaseRemoteConfigService
{
    public enum FetchAnswer
    {
        Succeed,
        Fail,
        Never,
        /// <summary>Held until <see cref="CompleteDeferred"/> answers with the values of then.</summary>
        Deferred,
    }

    private static readonly List<Action<IReadOnlyDictionary<string, string>>?> deferred = new();

    /// <summary>Answers the held fetches with the current values.</summary>
    public static void CompleteDeferred()
    {
        var held = deferred.ToList();
        deferred.Clear();
        foreach (var callback in held)
            callback?.Invoke(Values);
    }

    /// <summary>The values every instance serves; tests set them before or while the framework runs.</summary>
    public static Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public static FetchAnswer Answer { get; set; } = FetchAnswer.Succeed;

    public static int Fetches { get; private set; }

    public static void Reset()
    {
        Values.Clear();
        deferred.Clear();
        Answer = FetchAnswer.Succeed;
        Fetches = 0;
    }

    public bool IsInitialized { get; private set; }

    public IReadOnlyDictionary<string, string> RemoteConfig => Values;

    public bool IsRemoteConfigInitialized => IsInitialized;

    public bool IsRemoteConfigLoaded => Values.Count > 0;

    public bool IsFetching => false;

    public string GetCoreDiffKey() => "CORE_CONFIG_DIFF";

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated;

    /// <summary>Raises a live update with the current values, as the server's change would.</summary>
    public void RaiseUpdated(params string[] changedKeys) => RemoteConfigUpdated?.Invoke(Values, changedKeys);

    public void Initialize()
    {
        IsInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    public void Deinitialize() => IsInitialized = false;

    public void FetchRemoteConfig() => FetchRemoteConfig(null, null);

    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync()
    {
        var done = new TaskCompletionSource<IReadOnlyDictionary<string, string>?>();
        FetchRemoteConfig(values => done.TrySetResult(values), () => done.TrySetResult(null));
        return done.Task;
    }

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        Fetches++;
        switch (Answer)
        {
            case FetchAnswer.Succeed:
                successCallback?.Invoke(Values);
                RemoteConfigLoadingSucceeded?.Invoke(Values);
                break;
            case FetchAnswer.Deferred:
                deferred.Add(successCallback);
                break;
            case FetchAnswer.Fail:
                failCallback?.Invoke();
                RemoteConfigLoadingFailed?.Invoke();
                break;
        }
    }
}
