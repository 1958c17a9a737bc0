using System.Globalization;
using Runtime.UI;

namespace UI.Windows;

/// <summary>A download's progress: a filling bar and its percentage.</summary>
public sealed class AddressableDownloadView : Runtime.Scenes.Component
{
    public Image? progressFill;
    public Label? progressLabel;

    public float Progress { get; private set; }

    public void UpdateProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        if (progressFill is { IsAlive: true } fill)
            fill.FillAmount = Progress;
        if (progressLabel is { IsAlive: true } label)
            label.Text = ((int)(Progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
