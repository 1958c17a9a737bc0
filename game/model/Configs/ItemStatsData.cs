using Configs;

namespace Inventory.Configs;

/// <summary>
/// The per-level statistics of one component (<see cref="Name"/> is its item id); level 0 is index 0. Every lookup
/// clamps the level into the array, and a missing or empty array reads 0.
/// </summary>
[Serializable]
public class ItemStatsData
{
    public string Name = "";
    public int[]? Power;
    public int[]? Guide;
    public int[]? Stability;
    public int[]? Aim;
    public int[]? Friction;
    public int[]? Bouncies;

    public string NameLocaleKey => Name;

    public int GetPowerValue(int level) => GetArrayElement(Power, level);

    public int GetGuideValue(int level) => GetArrayElement(Guide, level);

    public int GetStabilityValue(int level) => GetArrayElement(Stability, level);

    public int GetAimValue(int level) => GetArrayElement(Aim, level);

    public int GetFrictionValue(int level) => GetArrayElement(Friction, level);

    public int GetBounciesValue(int level) => GetArrayElement(Bouncies, level);

    public static int GetArrayElement(int[]? array, int level) =>
        array is not { Length: > 0 } ? 0 : array[Math.Clamp(level, 0, array.Length - 1)];

    public int GetOverallPower(int level) =>
        GetPowerValue(level) + GetGuideValue(level) + GetStabilityValue(level) + GetAimValue(level) + GetFrictionValue(level) + GetBounciesValue(level);

    /// <summary>The named statistic; 0 for a value outside the six.</summary>
    public int GetStatValue(ComponentStat componentStat, int level) => componentStat switch
    {
        ComponentStat.Power => GetPowerValue(level),
        ComponentStat.Guide => GetGuideValue(level),
        ComponentStat.Stability => GetStabilityValue(level),
        ComponentStat.Aim => GetAimValue(level),
        ComponentStat.Friction => GetFrictionValue(level),
        ComponentStat.Bouncies => GetBounciesValue(level),
        _ => 0,
    };

    public EquipmentStatisticsData GetStatisticsData(int level) => new()
    {
        TotalPower = GetOverallPower(level),
        Power = GetPowerValue(level),
        Guide = GetGuideValue(level),
        Stability = GetStabilityValue(level),
        Aim = GetAimValue(level),
        Friction = GetFrictionValue(level),
        Bouncies = GetBounciesValue(level),
    };
}
