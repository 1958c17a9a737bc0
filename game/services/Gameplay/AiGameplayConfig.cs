using System.Numerics;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The node "AiGameplayConfig": the bots' aiming, timing and power tables, by level, by arena and by default.</summary>
[Serializable]
[RegisteredType]
public class AiGameplayConfig : ConfigNode
{
    public const string ConfigKey = "AiGameplayConfig";

    public AiGameplayData aiParamsDefault = new();
    public List<AiGameplayData> aiParamsPerLevel = new();
    public List<AiGameplayData> aiParamsPerArena = new();

    public override string Key => ConfigKey;

    /// <summary>A level's entry wins over an arena's; the default when neither has one (an entry with an empty name never matches).</summary>
    public AiGameplayData GetAiParams(string? levelName, string? arenaName)
    {
        if (!string.IsNullOrEmpty(levelName) && aiParamsPerLevel is not null
            && aiParamsPerLevel.FirstOrDefault(p => p is not null && !string.IsNullOrEmpty(p.Name) && p.Name == levelName) is { } level)
            return level;
        if (string.IsNullOrEmpty(arenaName) || aiParamsPerArena is null)
            return aiParamsDefault;
        return aiParamsPerArena.FirstOrDefault(p => p is not null && !string.IsNullOrEmpty(p.Name) && p.Name == arenaName) ?? aiParamsDefault;
    }
}

/// <summary>One table of the bots' parameters; <see cref="Name"/> is the level or arena it applies to.</summary>
[Serializable]
public class AiGameplayData
{
    public string Name = "";
    public List<DifficultyPerTrophiesData> difficultyPerTrophiesData = new();
    public List<MoveDelayPerTrophiesData> moveDelayPerTrophiesData = new();
    public List<HitPowerData> powerPerDistance = new();
}

/// <summary>Aiming quality for a range of the player's trophies (each range is from, to).</summary>
[Serializable]
public class DifficultyPerTrophiesData
{
    public Vector2 trophiesRange;
    public Vector2 aimDeviationMinMax;
    public int maxLosingLeadForDeviation;
    public Vector2 lookAheadZonesMinMax = new(1, 3);
}

/// <summary>Reaction and aiming times for a range of trophies; the per-bot lists have one range per bot position.</summary>
[Serializable]
public class MoveDelayPerTrophiesData
{
    public Vector2 trophiesRange;
    public Vector2 aimDurationIfAnyInHoleMinMax;
    public List<Vector2> reactionTimePerBotMinMax = new();
    public List<Vector2> aimDurationPerBotMinMax = new();
}

/// <summary>Hit power for a range of distances to the target.</summary>
[Serializable]
public class HitPowerData
{
    public Vector2 distanceMinMax;
    public Vector2 powerMinMax;
}
