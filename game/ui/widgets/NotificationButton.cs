using System.Globalization;
using Runtime.Scenes;
using Utils;
using Veltrane.Localization;

namespace UI.Widgets;

/// <summary>A badge whose owner computes the number itself (finished missions, wheel tokens).</summary>
public sealed class NotificationButton : Component
{
    public GameObject? buttonRoot;
    public GameObject? completionIndicator;
    public LocalizedTextLabel? completedLabel;

    public void SetActive(bool shouldBeActive)
    {
        if (buttonRoot is { IsAlive: true } root)
            root.SetActive(shouldBeActive);
    }

    /// <summary>Below 1 only the indicator goes; the label keeps its last text.</summary>
    public void RefreshNotifications(int completed)
    {
        if (completed < 1)
        {
            if (completionIndicator is { IsAlive: true } hidden)
                hidden.SetActive(false);
            return;
        }
        if (completionIndicator is { IsAlive: true } shown)
            shown.SetActive(true);
        if (completedLabel is { IsAlive: true } label)
            label.SetTextDirectly(completed.ToString(CultureInfo.InvariantCulture));
    }
}
