using Project.Services;

namespace Game.Match.AI;

/// <summary>The round's AI parameters and the current level's zones by id, set at each round start.</summary>
public sealed class GameplayAiDataDataHolder
{
    public AiGameplayData? aiGameplayData;

    public Dictionary<int, AiZoneNode> aiZoneNodes = new();

    /// <summary>The zones in graph order: ties of the nearest-zone search and the hole zone go to the earlier one.</summary>
    public List<AiZoneNode> orderedZoneNodes = new();
}
