using Configs;
using Tarvik.UI;
using Utils;

namespace UI.Windows;

[Serializable]
public class ComponentStatisticsWindowView : BaseWindowView
{
    /// <summary>One entry per statistic listed, in the order shown.</summary>
    public List<StatisticDescriptionView> statistics = new();
    public Runtime.UI.Button? closeButton;

    public override void Initialize()
    {
        base.Initialize();
        foreach (var entry in statistics)
            entry.Initialize();
    }

    public void Show(EquipmentStatisticsData data)
    {
        foreach (var entry in statistics)
            entry.SetValue(NumbersUtility.GetFormattedNumber(data.GetStatValue(entry.statisticType)));
    }
}

/// <summary>The equipment's statistics, each with its name, what it does, its icon and its value. Holds no state.</summary>
public class ComponentStatisticsWindow : BaseModalWindow<ComponentStatisticsWindowView>, Veltrane.UI.IBackRequestHandler
{
    /// <summary>Writes every value, then shows the window.</summary>
    public void Show(EquipmentStatisticsData statisticsData)
    {
        ArgumentNullException.ThrowIfNull(statisticsData);
        view?.Show(statisticsData);
        Show();
    }

    public void OnBackButton() => Hide();

    public void ProcessBackRequest() => OnBackButton();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        view?.closeButton?.OnClick.AddListener(OnBackButton);
    }

    protected override void Deinitialize()
    {
        view?.closeButton?.OnClick.RemoveListener(OnBackButton);
        view?.Deinitialize();
        base.Deinitialize();
    }
}
