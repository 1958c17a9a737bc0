using System.Globalization;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Windows;

/// <summary>
/// A badge with a count over a menu control: shown while the count is above 0. Subclasses say what they count and
/// call <see cref="Refresh"/> when it may have changed.
/// </summary>
public abstract class Notificator : Component
{
    public GameObject? notificationObject;
    public Label? countLabel;

    /// <summary>The count shown the last time, or -1 before the first refresh.</summary>
    public int ShownCount { get; private set; } = -1;

    protected override void Start()
    {
        OnInitialize();
        Refresh();
    }

    protected override void OnDestroy() => OnDeinitialize();

    protected abstract void OnInitialize();

    protected abstract void OnDeinitialize();

    public abstract int GetNotificationsCount();

    public void Refresh()
    {
        ShownCount = GetNotificationsCount();
        if (notificationObject is { IsAlive: true } badge)
            badge.SetActive(ShownCount > 0);
        if (countLabel is { IsAlive: true } label)
            label.Text = ShownCount.ToString(CultureInfo.InvariantCulture);
    }
}
