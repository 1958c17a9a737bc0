using Veltrane.Utility;

namespace Veltrane.Privacy.Usercentrics;

/// <summary>
/// The player's country for the whole process, asked of the SDK's location service once it is needed. Only a
/// successful answer is remembered: a failed lookup fails its own request and the next request asks again, so one
/// network failure does not keep child protection off for the rest of the run.
/// </summary>
public static class UsercentricsLocalization
{
    public const string BusyError = "Unable to get Usercentrics status: another method is already obtaining status.";

    private static TaskCompletionSource<UsercentricsLocalizationResult>? taskCompletionSource;
    private static UsercentricsLocalizationResult? localizationResult;
    private static UsercentricsNativeProxyWrapper? lazyNativeProxy;

    /// <summary>The process-wide wrapper; tests put a fake in its place.</summary>
    public static UsercentricsNativeProxyWrapper LazyNativeProxy
    {
        get => lazyNativeProxy ??= UsercentricsConsentView.CreateNativeProxy();
        set => lazyNativeProxy = value;
    }

    public static async Task<UsercentricsLocalizationResult> GetCountryAndRegion()
    {
        if (localizationResult is not null)
            return localizationResult;
        if (taskCompletionSource is not null)
        {
            Log.Error("GetCountryAndRegion is unable to Usercentrics status, this instance is already busy obtaining status.");
            return new UsercentricsLocalizationResult(BusyError);
        }
        var pending = new TaskCompletionSource<UsercentricsLocalizationResult>();
        taskCompletionSource = pending;
        try
        {
            LazyNativeProxy.CheckCountryAndRegion(result => pending.TrySetResult(result));
            var answer = await pending.Task;
            if (answer.IsSuccess)
                localizationResult = answer;
            return answer;
        }
        finally
        {
            taskCompletionSource = null;
        }
    }

    /// <summary>Forgets the remembered answer and the wrapper (a new process, for tests).</summary>
    public static void Reset()
    {
        taskCompletionSource = null;
        localizationResult = null;
        lazyNativeProxy = null;
    }
}
