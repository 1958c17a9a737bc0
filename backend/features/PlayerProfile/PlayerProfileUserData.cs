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

    /// <summary>The longest run of matches won in a row.</summary>
    public int bestWinStreak;

    /// <summary>The most trophies the player ever held.</summary>
    public int maxTrophies;

    /// <summary>USD the player has spent on real-money purchases, as the server counts them.</summary>
    public double moneySpent;

    public PlayerProfileUserData Copy() => (PlayerProfileUserData)MemberwiseClone();

    public override bool Equals(object? obj) => obj is PlayerProfileUserData other
        && other.matchesWon == matchesWon && other.matchesDraw == matchesDraw && other.matchesLost == matchesLost
        && other.currentWinStreak == currentWinStreak && other.bestWinStreak == bestWinStreak && other.maxTrophies == maxTrophies
        && other.moneySpent.Equals(moneySpent);

    public override int GetHashCode() => HashCode.Combine(matchesWon, matchesDraw, matchesLost, currentWinStreak, bestWinStreak, maxTrophies, moneySpent);
}
