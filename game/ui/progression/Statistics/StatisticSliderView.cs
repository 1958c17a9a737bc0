using System.Globalization;
using Inventory.Configs;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// One statistic as a bar of three layered sliders: the current value, the next level's value behind it and the
/// maximum level's behind both. The sliders' ranges are the layout's; values are written as they are.
/// </summary>
public class StatisticSliderView : Component
{
    public LocalizedTextLabel? nextLevelValueLabel;
    public LocalizedTextLabel? valueLabel;
    public LocalizedTextLabel? nameLabel;
    public Image? iconImage;
    public Slider? slider;
    public Slider? nextLevelSlider;
    public Slider? maxSlider;
    public Image? backgroundSliderImage;
    public Image? maxValueSliderImage;
    public ComponentStat statisticType;
    public int shownValue;

    /// <summary>The name from the statistic ("power"), the maximum and next-level bars empty, the gain text hidden.</summary>
    public void Initialize()
    {
        nameLabel?.Text.SetLocalizedStringKey(StatisticDescriptionView.NameKey(statisticType));
        SetMaxSlider(0);
        if (nextLevelValueLabel is { IsAlive: true } gain)
            gain.GameObject.SetActive(false);
        if (nextLevelSlider is { IsAlive: true } next)
            next.Value = 0f;
    }

    /// <summary>
    /// The current value with the maximum bar emptied; with <paramref name="showMax"/> the value goes to the maximum
    /// bar instead and the current bar keeps its own (a value already shown only takes the colour).
    /// </summary>
    public void SetValue(int statisticValue, bool showMax, Color textColor)
    {
        if (showMax && statisticValue == shownValue)
        {
            SetTextColor(textColor);
            return;
        }
        if (showMax)
            SetMaxSlider(statisticValue);
        else
        {
            if (slider is { IsAlive: true } current)
                current.Value = statisticValue;
            SetMaxSlider(0);
        }
        valueLabel?.Text.SetRawString(NumbersUtility.GetFormattedNumber(statisticValue));
        shownValue = statisticValue;
        SetTextColor(textColor);
    }

    public void SetMaxSlider(int value)
    {
        if (maxSlider is { IsAlive: true } max)
            max.Value = value;
    }

    public void SetQuestionMark() => valueLabel?.Text.SetRawString("?");

    /// <summary>The next level's bar and its "+ gain" text, shown only when the level gains over the shown value.</summary>
    public void SetValueNextLevel(bool show, int statisticValue)
    {
        if (nextLevelSlider is not { IsAlive: true } next)
            return;
        var gains = show && shownValue < statisticValue;
        next.Value = gains ? statisticValue : 0f;
        if (nextLevelValueLabel is not { IsAlive: true } label)
            return;
        label.GameObject.SetActive(gains);
        if (gains)
            label.Text.SetRawString("+ " + NumbersUtility.GetFormattedNumber(statisticValue - shownValue));
    }

    public void SetupColors(Color sliderBg, Color sliderMax)
    {
        if (backgroundSliderImage is { IsAlive: true } background)
            background.Color = sliderBg;
        if (maxValueSliderImage is { IsAlive: true } max)
            max.Color = sliderMax;
    }

    protected void SetTextColor(Color color)
    {
        if (valueLabel?.TextComponent is { } text)
            text.Color = color;
    }

    protected static string Invariant(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
