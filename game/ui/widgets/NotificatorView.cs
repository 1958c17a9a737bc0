/*
 * Keeps one count and two independent switches: the count drives the frame's active state, the
 * listed windows drive the alpha of the canvas group. Initialize subscribes to the sources, the
 * nested views and the UI service; news from a source or nested view runs UpdateNotifications,
 * which recounts and raises NotifcatorViewUpdated, so a change climbs from a nested view to its
 * parent. A key stays in openingWindowKeys until its window first shows, then the window itself
 * goes into openingWindows. Deinitialize drops the subscriptions again.
 */
using System.Globalization;
using Utils;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace UI.Widgets;

/// <summary>
/// A news badge: adds up its own sources and the last counts of nested views, shows the frame while the sum is not 0,
/// and hides itself while one of the listed windows is on screen.
/// </summary>
public class NotificatorView : Component
{
    public List<string> openingWindowKeys = new();
    public GameObject? frame;
    public LocalizedTextLabel? countLabel;
    public CanvasGroup? canvasGroup;
    public List<NotificatorView> notificatorViews = new();
    public List<Notificator> notificators = new();
    /// <summary>
    /// A text here replaces the number on the label; the count still decides whether the frame
    /// shows.
    /// </summary>
    public string customCountLabelText = "";

    private readonly List<IWindow> openingWindows = new();
    private bool isInitialized;
    private int currentNotificationsCount;
    private UIService? listenedService;

    public event Action? NotifcatorViewUpdated;

    public bool IsInitialized => isInitialized;

    /// <summary>The windows bound so far, in the order they first showed.</summary>
    public IReadOnlyList<IWindow> OpeningWindows => openingWindows;

    public void Initialize(bool updateNotifications)
    {
        // Only the subscriptions are guarded: a second call adds no handler twice, but it still
        // switches the frame off and recounts if asked to.
        if (!isInitialized)
        {
            foreach (var notificator in notificators)
            {
                notificator.Initialize();
                notificator.NewNotificationsReceived += UpdateNotifications;
            }
            // Nested views are only listened to here, not initialized.
            foreach (var child in notificatorViews)
                child.NotifcatorViewUpdated += UpdateNotifications;
            if (openingWindowKeys.Count > 0 && Core.UI is UIService ui)
            {
                listenedService = ui;
                ui.WindowWillShow += SetNotificatorVisibilitySystem;
            }
        }
        SetNotificationActive(false);
        if (updateNotifications)
            UpdateNotifications();
        isInitialized = true;
    }

    /// <summary>
    /// OnDestroy runs this even on a view that was never initialized; removing a handler that was
    /// not added does nothing. The count and the frame stay as they were.
    /// </summary>
    public void Deinitialize()
    {
        foreach (var notificator in notificators)
        {
            notificator.Deinitialize();
            notificator.NewNotificationsReceived -= UpdateNotifications;
        }
        foreach (var child in notificatorViews)
            child.NotifcatorViewUpdated -= UpdateNotifications;
        StopListeningForWindows();
        // The bound windows' keys go back to the list, so a view initialized again follows them again.
        foreach (var window in openingWindows)
        {
            window.WillShow -= SetOffNotificatorVisibility;
            window.WillHide -= SetOnNotificatorVisibility;
            openingWindowKeys.Add(window.Key);
        }
        openingWindows.Clear();
        isInitialized = false;
    }

    public void UpdateNotifications()
    {
        currentNotificationsCount = 0;
        foreach (var notificator in notificators)
            currentNotificationsCount += notificator.GetNotificationsCount();
        // A nested view gives the count of its own last update and is not recounted: own sources
        // of 2 and 1 with a nested 3 make 6.
        foreach (var child in notificatorViews)
            currentNotificationsCount += child.currentNotificationsCount;
        if (currentNotificationsCount != 0)
        {
            SetNotificationActive(true);
            var text = string.IsNullOrEmpty(customCountLabelText)
                ? currentNotificationsCount.ToString(CultureInfo.InvariantCulture)
                : customCountLabelText;
            if (countLabel is { IsAlive: true } label)
                label.SetTextDirectly(text);
        }
        else
        {
            SetNotificationActive(false);
        }
        // Raised for a sum of 0 too, or a parent would go on showing a count this view no longer
        // has.
        NotifcatorViewUpdated?.Invoke();
    }

    public void SetVisibility(bool visible)
    {
        if (canvasGroup is { IsAlive: true } group)
            group.Alpha = visible ? 1f : 0f;
    }

    public void SetNotificationActive(bool enabled)
    {
        if (frame is { IsAlive: true } badge)
            badge.SetActive(enabled);
    }

    public int GetCurrentNotificationsCount() => currentNotificationsCount;

    public void SetOffNotificatorVisibility() => SetVisibility(false);

    /// <summary>
    /// Bound windows can overlap, so the badge returns only when none of them is visible. The
    /// window raising WillHide is checked as well and must already report itself as not visible.
    /// </summary>
    public void SetOnNotificatorVisibility()
    {
        foreach (var window in openingWindows)
        {
            if (window.IsVisible)
                return;
        }
        SetVisibility(true);
    }

    /// <summary>Binds a listed window on its first showing; afterwards the window's own events drive the badge.</summary>
    public void SetNotificatorVisibilitySystem(IWindow window)
    {
        // The index moves on only past a key that does not match: RemoveAt shifts the next key
        // into the same place, and a step would skip it.
        for (var i = 0; i < openingWindowKeys.Count;)
        {
            if (!string.Equals(openingWindowKeys[i], window.Key, StringComparison.Ordinal))
            {
                i++;
                continue;
            }
            openingWindows.Add(window);
            openingWindowKeys.RemoveAt(i);
            // The window's own event is hooked only now, during its first showing, so the badge is
            // hidden directly this time.
            SetVisibility(false);
            window.WillShow += SetOffNotificatorVisibility;
            window.WillHide += SetOnNotificatorVisibility;
        }
        if (openingWindowKeys.Count == 0)
            StopListeningForWindows();
    }

    protected override void OnDestroy() => Deinitialize();

    private void StopListeningForWindows()
    {
        if (listenedService is { } ui)
            ui.WindowWillShow -= SetNotificatorVisibilitySystem;
        listenedService = null;
    }
}
