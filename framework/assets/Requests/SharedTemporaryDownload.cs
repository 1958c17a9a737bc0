namespace Veltrane.Assets;

/// <summary>
/// One transfer of a temporary URL shared by every call made while it runs: each caller gets its progress and
/// exactly one of its own two callbacks, in the order the calls were made.
/// </summary>
internal sealed class SharedTemporaryDownload(AssetFileDownloadRequest download)
{
    private readonly List<(Action<float>? Progress, Action<IAssetFileDownloadRequest>? Succeeded, Action<IAssetFileDownloadRequest>? Failed)> callers = [];

    public AssetFileDownloadRequest Download { get; } = download;

    public void Join(Action<float>? progress, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed, string url)
    {
        if (url != Download.FileUrl)
            throw new ArgumentException($"'{url}' cannot join the download of '{Download.FileUrl}'.", nameof(url));
        callers.Add((progress, succeeded, failed));
    }

    public void Progress(float value)
    {
        foreach (var caller in callers.ToArray())
            caller.Progress?.Invoke(value);
    }

    public void Succeed(IAssetFileDownloadRequest request)
    {
        foreach (var caller in callers.ToArray())
            caller.Succeeded?.Invoke(request);
    }

    public void Fail(IAssetFileDownloadRequest request)
    {
        foreach (var caller in callers.ToArray())
            caller.Failed?.Invoke(request);
    }
}
