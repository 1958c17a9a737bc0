namespace Tarvik.Backend.Guilds;

/// <summary>The guild rules. The client reads few of them; the rest travel with the configuration for the backend.</summary>
[Serializable]
public class GuildsConfig
{
    public bool EnableFeature = true;
    public int TrophiesRequired = 450;
    public int CreateFee = 100;
    public int MaxMembers = 30;

    /// <summary>Seconds of absence after which a leader hands the lead over.</summary>
    public int DemoteLeaderInactivity = 1209600;

    /// <summary>Seconds since a member's last activity during which they count as online.</summary>
    public int OnlineActivityBuffer = 300;

    public int MaxRequiredPoints = 3200;
    public int MaxMessageLength = 280;
    public int MaxChatLength = 50;
    public float ScoreWeightLeader = 0.5f;
    public float ScoreWeightColeader = 0.4f;
    public float ScoreWeightElder = 0.3f;
    public float ScoreWeightMember = 0.2f;

    /// <summary>Every how many timed refreshes the own guild is asked for.</summary>
    public int IntervalGuildDataFrequency = 5;

    public int MaxSearchResults = 20;
    public bool EnableFriendlyBattles = true;
    public int BattleInviteExpiration = 30;
}
