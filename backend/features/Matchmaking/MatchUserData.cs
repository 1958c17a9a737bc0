namespace Tarvik.Backend.Matchmaking;

/// <summary>A player's profile as a match shows it: name, avatar, trophies and whether the game plays it.</summary>
[Serializable]
public class MatchUserData
{
    public string userName = "";

    /// <summary>The avatar id, a decimal text.</summary>
    public string userAvatar = "";

    public int trophies;

    public bool isBot;
}
