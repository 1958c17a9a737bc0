using Runtime.Scenes;

namespace UI.Windows;

/// <summary>
/// A source of news counts for badges: one subclass per kind of news. The badge itself is a
/// <see cref="UI.Widgets.NotificatorView"/>, which adds up its sources; a source says when its count may have changed.
/// </summary>
public abstract class Notificator : Component
{
    public bool isInitialized;

    public event Action? NewNotificationsReceived;

    /// <summary>Computed on every call: the base keeps no cached count.</summary>
    public abstract int GetNotificationsCount();

    protected abstract void OnInitialize();

    protected abstract void OnDeinitialize();

    /// <summary>Several views may share a source: only the first one initializes it.</summary>
    public void Initialize()
    {
        if (isInitialized)
            return;
        OnInitialize();
        isInitialized = true;
    }

    public void Deinitialize()
    {
        OnDeinitialize();
        isInitialized = false;
    }

    /// <summary>Tells the views that the data behind the count changed.</summary>
    public void UpdateNotifications() => NewNotificationsReceived?.Invoke();
}
