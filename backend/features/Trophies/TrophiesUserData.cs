namespace Tarvik.Backend.Trophies;

/// <summary>The player's trophies as the backend pushes them under "trophiesUserData".</summary>
[Serializable]
public class TrophiesUserData
{
    public int totalTrophies;

    /// <summary>The most trophies the player ever held.</summary>
    public int maxTrophies;

    public override bool Equals(object? obj) => obj is TrophiesUserData other && other.totalTrophies == totalTrophies && other.maxTrophies == maxTrophies;

    public override int GetHashCode() => HashCode.Combine(totalTrophies, maxTrophies);
}
