using Configs;
using Inventory.Configs;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The six statistics as a column of bars with the total power: a statistic of value 0 hides its bar; the current
/// statistics are kept so the maximum view can return to them.
/// </summary>
public class StatisticsView : Component
{
    public Label? totalPowerLabel;
    public List<StatisticSliderView> statisticSliderViews = new();
    public Color normalTextColor = new(1f, 1f, 1f, 1f);
    public Color maxTextColor = new(0f, 1f, 1f, 1f);

    [NonSerialized] public EquipmentStatisticsData? statisticsData;

    public void Initialize()
    {
        foreach (var bar in statisticSliderViews)
            bar.Initialize();
    }

    public void Deinitialize()
    {
    }

    public void OnWillShow()
    {
    }

    public void ShowStats(EquipmentStatisticsData data, bool showMax)
    {
        statisticsData = data;
        UpdateSliders(data, showMax);
    }

    /// <summary>The total and every bar in order, in the maximum colour when <paramref name="showMax"/>.</summary>
    public void UpdateSliders(EquipmentStatisticsData? data, bool showMax)
    {
        data ??= new EquipmentStatisticsData();
        var colour = showMax ? maxTextColor : normalTextColor;
        if (totalPowerLabel is { IsAlive: true } total)
        {
            var text = NumbersUtility.GetFormattedNumber(data.TotalPower);
            if (total.GetComponent<LocalizedTextLabel>() is { } localized)
                localized.SetParameterRaw(0, text);
            else
                total.Text = text;
            total.Color = colour;
        }
        foreach (var bar in statisticSliderViews)
        {
            var value = data.GetStatValue(bar.statisticType);
            bar.GameObject.SetActive(value >= 1);
            if (value >= 1)
                bar.SetValue(value, showMax, colour);
        }
    }

    /// <summary>The maximum level's values behind the bars that have one; bars at 0 stay as they are.</summary>
    public void ShowMaxSliders(EquipmentStatisticsData data)
    {
        foreach (var bar in statisticSliderViews)
        {
            var value = data.GetStatValue(bar.statisticType);
            if (value <= 0)
                continue;
            bar.GameObject.SetActive(true);
            bar.SetMaxSlider(value);
        }
    }

    public void UpdateLevelUpSliders(EquipmentStatisticsData data, bool visible)
    {
        foreach (var bar in statisticSliderViews)
            bar.SetValueNextLevel(visible, visible ? data.GetStatValue(bar.statisticType) : 0);
    }

    public void ShowMaxStats(EquipmentStatisticsData data) => UpdateSliders(data, true);

    public void HideMaxStats() => UpdateSliders(statisticsData, false);

    public void ShowStatsLevelUp(EquipmentStatisticsData data, bool visible) => UpdateLevelUpSliders(data, visible);

    /// <summary>"?" for every value: the statistics are not known.</summary>
    public void UpdateSlidersWithQuestionMark()
    {
        foreach (var bar in statisticSliderViews)
        {
            bar.GameObject.SetActive(true);
            bar.SetQuestionMark();
        }
    }

    public void SetupColorScheme(Color sliderBg, Color sliderMax)
    {
        foreach (var bar in statisticSliderViews)
            bar.SetupColors(sliderBg, sliderMax);
        maxTextColor = sliderMax;
    }
}
