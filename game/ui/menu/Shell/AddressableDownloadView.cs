using System.Globalization;
using Utils;
using Runtime.UI;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>A download's progress: its percentage, cut to a whole number, as raw text, and a slider (or a filled bar).</summary>
public sealed class AddressableDownloadView : Runtime.Scenes.Component
{
    public LocalizedTextLabel? progressLabel;
    public Slider? progressSlider;

    /// <summary>A filled image drawn instead of a slider, where a layout has one.</summary>
    public Image? progressFill;

    public float Progress { get; private set; }

    /// <summary>Shows <paramref name="value"/> from 0 to 1.</summary>
    public void UpdateProgress(float value)
    {
        Progress = value;
        if (progressLabel is { IsAlive: true } label)
            label.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(value * 100f)));
        if (progressSlider is { IsAlive: true } slider)
            slider.Value = value;
        if (progressFill is { IsAlive: true } fill)
            fill.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}
