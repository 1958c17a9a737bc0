using System.Runtime.Serialization;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Configs;

/// <summary>One game mode ("StandardMode", "Skillshot", "TutorialMode"): its stakes by venue and free settings.</summary>
[Serializable]
public class GameMode : IDeserializationCallback, IExternalUpdateNotifier
{
    public string Name = "";
    public string LocaleKey = "";
    public bool Enabled = true;
    public GameType GameType = GameType.Practice;
    public List<GameModeData> gameModeDatas = new();

    /// <summary>One entry per stake index (venue); a venue past the end takes the last.</summary>
    public List<GameModeStake> Stakes = new();

    /// <summary><see cref="gameModeDatas"/> as a dictionary, rebuilt by <see cref="CacheFields"/>.</summary>
    [DontSerializeToJson]
    public Dictionary<string, string> GameModesDatas = new();

    public event Action? ContentUpdatedExternally;

    public void OnDeserialization(object? sender) => CacheFields();

    public void UpdatedExternally()
    {
        CacheFields();
        ContentUpdatedExternally?.Invoke();
    }

    /// <summary>The stake at min(<paramref name="stakeID"/>, last); null for a mode without stakes.</summary>
    public GameModeStake? GetGameModeStake(int stakeID)
    {
        if (Stakes is not { Count: > 0 })
        {
            Log.ErrorFormat("[GameModesConfig] Mode '{0}' has no stakes (key \"Stakes\"): its callers take the defaults.", Name);
            return null;
        }
        return Stakes[Math.Clamp(stakeID, 0, Stakes.Count - 1)];
    }

    public void CacheFields()
    {
        foreach (var stake in Stakes ?? [])
            stake?.OnDeserialize();
        GameModesDatas = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var data in gameModeDatas ?? [])
            if (data is not null && !GameModesDatas.TryAdd(data.Key, data.Value))
                Log.ErrorFormat("[GameMode] Mode '{0}' has the key {1} twice; the first value is kept.", Name, data.Key);
    }
}
