namespace Tarvik.Backend.Leaderboards;

/// <summary>One row of a ranking.</summary>
[Serializable]
public class RankingUserData
{
    /// <summary>The score: trophies or league points.</summary>
    public long statValue;

    public string id = "";
    public string name = "";
    public string guildName = "";
    public string avatarId = "";

    /// <summary>0-based rank.</summary>
    public int position;

    public string nicknamePreset = "";

    /// <summary>The ranking kind's name, written by the screens that show the row; empty as received.</summary>
    public string cachedRankingType = "";
}
