namespace Tarvik.Backend.Skillshot;

/// <summary>The skillshot mode's configuration; the server reads the same record as title data "SkillshotConfig".</summary>
[Serializable]
public class SkillshotConfig
{
    /// <summary>Length of one cycle in seconds.</summary>
    public int resetTime = 86400;

    /// <summary>Start of the first cycle (read by the server only).</summary>
    public string skillshotStartTimeUTC = "";

    /// <summary>Played matches needed before the skillshot page unlocks.</summary>
    public int skillshotRequiredMatches;

    /// <summary>Rewarded videos allowed per cycle (server only).</summary>
    public int adCharges;

    /// <summary>Ad charges granted at a cycle's start (server only).</summary>
    public int freeAdCharges;

    /// <summary>Premium charges added at a cycle's start (server only).</summary>
    public int freePremiumCharges;

    /// <summary>Server only.</summary>
    public string forcedFirstMode = "";

    public int premiumTabIndex;

    /// <summary>Tab focused when the page opens.</summary>
    public int focusedTabIndex;

    /// <summary>Store product of one premium charge.</summary>
    public string singleChargeIAP = "pelvarn_next_skillshot_1";

    /// <summary>Store product of a pack of premium charges.</summary>
    public string packChargesIAP = "pelvarn_next_skillshot_2";

    /// <summary>Server only.</summary>
    public int normalPinPoints;

    /// <summary>Server only.</summary>
    public int premiumPinPoints;

    public List<SkillshotModeData> modes = new();
}

/// <summary>One mode of the skillshot, normal or premium, with its reward track.</summary>
[Serializable]
public class SkillshotModeData
{
    public string modeName = "";
    public bool premium;

    /// <summary>Item ids the match forces on the player, separated by commas; empty for the player's own.</summary>
    public string forcedItems = "";

    public string arenaId = "";

    /// <summary>The reward track, in the order rewards are earned.</summary>
    public List<SkillshotRewardData> rewards = new();

    /// <summary>Server only.</summary>
    public int minimumTrophies;
}

/// <summary>One step of a reward track.</summary>
[Serializable]
public class SkillshotRewardData
{
    public int pointsThreshold;
    public RewardData? reward;
}
