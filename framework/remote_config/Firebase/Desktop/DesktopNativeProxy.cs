using Vendors.Firebase;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// What the desktop's stand-in client calls back, on its worker threads: each report is read there and handed to
/// the main thread through <see cref="RemoteConfigCallbackHostHandler"/>. A detached proxy (its client replaced or
/// shut down) drops what still arrives.
/// </summary>
public sealed class DesktopNativeProxy : INativeProxy<DesktopFetchData>
{
    private IFirebaseFetchCallbacksHandler<DesktopFetchData>? handler;

    public void Build(IFirebaseFetchCallbacksHandler<DesktopFetchData> handler) => Volatile.Write(ref this.handler, handler);

    public void Detach() => Volatile.Write(ref handler, null);

    public void InitializeSucceeded() => Report(h => h.OnInitializeSucceeded());

    public void FetchSucceeded(RemoteConfigFetchResult result)
    {
        var data = DesktopFetchData.Parse(result);
        Report(h => h.OnFetchSucceeded(data));
    }

    public void FetchFailed(string? error) => Report(h => h.OnFetchFailed(error ?? ""));

    public void UpdateValues(RemoteConfigUpdate update)
    {
        var data = DesktopFetchData.Parse(update);
        Report(h => h.OnValuesUpdated(data));
    }

    private void Report(Action<IFirebaseFetchCallbacksHandler<DesktopFetchData>> report) =>
        RemoteConfigCallbackHostHandler.InvokeOnMainThread(() =>
        {
            if (Volatile.Read(ref handler) is { } current)
                report(current);
        });
}
