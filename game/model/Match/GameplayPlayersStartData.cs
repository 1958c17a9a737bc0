using Game.Match;

namespace Project;

/// <summary>The players a match starts with, in start order: item 0 is the local player (id 0), the opponents 1, 2, ….</summary>
[Serializable]
public class GameplayPlayersStartData
{
    public List<GameplayPlayerData> playersGameplayData = new();
}
