using System.Numerics;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The node "ArenasConfig": every arena in venue order (the first is the fallback) and every level.</summary>
[Serializable]
[RegisteredType]
public class ArenasConfig : ConfigNode
{
    public const string ConfigKey = "ArenasConfig";

    /// <summary>Resource folder of the level templates; a level's template is this followed by its <see cref="ArenaLevelData.PrefabName"/>.</summary>
    public string ArenaLevelsPrefabsPath = "Prefabs/Arena Levels/";

    public List<ArenaData> Arenas = new();

    /// <summary>Local scale given to every instantiated level.</summary>
    public Vector3 ArenasLevelsScaler = Vector3.One;

    public List<ArenaLevelData> ArenasLevels = new();

    public override string Key => ConfigKey;
}
