using Runtime.Scenes;

namespace Veltrane.Firebase.Desktop;

/// <summary>The scene object the platform's push plug-in addresses by name: its three methods are called on the main
/// thread, by the platform's send-message, and forwarded to the service.</summary>
public sealed class DesktopFirebaseMessagingComponent : Component
{
    public DesktopFirebaseMessagingService? Service { get; set; }

    public void OnMessageReceived(string messageJson) => Service?.OnMessageReceived(messageJson);

    public void OnTokenFetchSucceeded(string token) => Service?.OnTokenFetchSucceeded(token);

    // The error text is dropped: a failure only matters before the service started.
    public void OnTokenFetchFailed(string message)
    {
        if (Service is { IsInitialized: false } service)
            service.OnTokenFetchFailed();
    }
}
