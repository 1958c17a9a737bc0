using Veltrane;
using Veltrane.Serialization.Json;

namespace Configs;

/// <summary>The rules of one venue in a mode: round times, shot-statistic factors and the arenas played.</summary>
[Serializable]
public class GameModeStake
{
    public bool IsAvailableByVideoAd;
    public List<string> RoundRulesDataNameList = new();
    public int MinSearchingOpponentTime = 6;
    public int MaxSearchingOpponentTime = 6;
    public int ForcedMatchesWithBot;

    /// <summary>The match arena is drawn from <see cref="availableArenas"/> instead of being the default one.</summary>
    public bool RandomArena;

    /// <summary>The arena name shown to the player while <see cref="RandomArena"/> is set.</summary>
    public string RandomArenaName = "";

    public float StatMaxPowerScaler = 1f;
    public float StatArrowLengthScaler = 1f;
    public float StatAdditionalArrowLengthScaler = 1f;
    public float StatArrowSpeedScaler = 1f;
    public float StatArrowMaxAngleScaler = 1f;

    /// <summary>Seconds of a round.</summary>
    public float roundTime = 60f;

    /// <summary>Seconds left to the others once the first ball of a round is in the hole.</summary>
    public float shortRoundTime = 15f;

    /// <summary>The venue's arenas in order; the last is the default.</summary>
    public List<StakeArenaData> availableArenas = new();

    public List<string> RequiredTargetBundles = new();
    public List<GameModeData> stakeDatas = new();

    /// <summary><see cref="stakeDatas"/> as a dictionary, rebuilt by <see cref="OnDeserialize"/>.</summary>
    [DontSerializeToJson]
    public Dictionary<string, string> StakeDatas = new();

    /// <summary>The <see cref="StakeArenaData.ArenaId"/> of the last available arena; null (logged) when there is none.</summary>
    public string? GetDefaultArena()
    {
        if (availableArenas is not { Count: > 0 })
        {
            Log.Error("[GameModesConfig] A stake has no arenas (key \"availableArenas\"): there is no default arena.");
            return null;
        }
        return availableArenas[^1].ArenaId;
    }

    public List<string> GetAvailableArenaIds() => (availableArenas ?? []).Select(a => a.ArenaId).ToList();

    /// <summary>A random arena id not in <paramref name="excludeArenaIds"/> (all of them when that leaves none); null for a stake without arenas.</summary>
    public string? GetRandomArena(List<string>? excludeArenaIds)
    {
        if (availableArenas is not { Count: > 0 })
            return null;
        var candidates = availableArenas.ToList();
        if (excludeArenaIds is { Count: > 0 })
            candidates.RemoveAll(a => excludeArenaIds.Contains(a.ArenaId));
        if (candidates.Count == 0)
            candidates = availableArenas.ToList();
        return candidates[Runtime.Engine.Current.Random.Range(0, candidates.Count)].ArenaId;
    }

    public void OnDeserialize()
    {
        StakeDatas = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var data in stakeDatas ?? [])
            if (data is not null && !StakeDatas.TryAdd(data.Key, data.Value))
                Log.ErrorFormat("[GameModeStake] Already contains key {0}", data.Key);
    }
}

/// <summary>An arena of a stake, by the arena id of the arenas configuration.</summary>
[Serializable]
public class StakeArenaData
{
    public string ArenaId = "";
    public bool Required;
}
