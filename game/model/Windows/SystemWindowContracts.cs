using Veltrane.UI;

namespace Project.Services;

// What the services and the match call on the system windows of the menu's screens. Each is reached through the
// window service by its key (its class name, also its template under "Windows/") and implements the contract here.

/// <summary>The full-screen black cover over the match's scene changes ("BlackWindow").</summary>
public interface IBlackWindow : IWindow
{
    bool IsAlive { get; }

    /// <summary>Shows the window and fades the cover in, beginning after <paramref name="delay"/> s of unscaled time.</summary>
    void Show(float delay);
}

/// <summary>The downloader of content keys ("DownloaderWindow").</summary>
public interface IDownloaderWindow
{
    /// <summary>Fetches the keys; <paramref name="onDownloaded"/> hears true once all are there, false when the player went on without them.</summary>
    void DownloadAddressables(List<string> objectsToDownload, Action<bool> onDownloaded);
}

/// <summary>The blocking overlay shown while the device is offline ("WaitForInternetWindow").</summary>
public interface IWaitForInternetWindow : IWindow
{
    bool IsAlive { get; }
}
