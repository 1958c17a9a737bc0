using Inventory.Configs;

namespace Configs;

/// <summary>A player's equipment statistics: the field-wise sums of the equipped components' statistics.</summary>
[Serializable]
public class EquipmentStatisticsData
{
    public int TotalPower;
    public int Power;
    public int Guide;
    public int Stability;
    public int Aim;
    public int Friction;
    public int Bouncies;

    /// <summary>The named statistic; <see cref="TotalPower"/> for a value outside the six.</summary>
    public int GetStatValue(ComponentStat stat) => stat switch
    {
        ComponentStat.Power => Power,
        ComponentStat.Guide => Guide,
        ComponentStat.Stability => Stability,
        ComponentStat.Aim => Aim,
        ComponentStat.Friction => Friction,
        ComponentStat.Bouncies => Bouncies,
        _ => TotalPower,
    };

    public static EquipmentStatisticsData operator +(EquipmentStatisticsData a, EquipmentStatisticsData b) => new()
    {
        TotalPower = a.TotalPower + b.TotalPower,
        Power = a.Power + b.Power,
        Guide = a.Guide + b.Guide,
        Stability = a.Stability + b.Stability,
        Aim = a.Aim + b.Aim,
        Friction = a.Friction + b.Friction,
        Bouncies = a.Bouncies + b.Bouncies,
    };
}
