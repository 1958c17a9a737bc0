namespace Veltrane.GameServices;

/// <summary>A leaderboard or achievement: the game's own name for it and its id in the platform's game services.</summary>
[Serializable]
public class GameServicesDataContainer
{
    public string Name = "";

    public string Id = "";
}
