namespace Tarvik.Backend.PlayerProfile;

/// <summary>The server's counts of a player's matches.</summary>
[Serializable]
public class PlayerProfileUserData
{
    public int matchesWon;
    public int matchesDraw;
    public int matchesLost;

    /// <summary>Matches won in a row.</summary>
    public int currentWinStreak;

    public PlayerProfileUserData Copy() => (PlayerProfileUserData)MemberwiseClone();
}
