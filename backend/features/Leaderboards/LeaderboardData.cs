namespace Tarvik.Backend.Leaderboards;

/// <summary>One page of a ranking and the player's own row.</summary>
[Serializable]
public class LeaderboardData
{
    public List<RankingUserData> ranking = new();
    public RankingUserData? userRanking;
}
