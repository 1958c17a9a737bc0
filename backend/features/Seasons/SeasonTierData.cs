namespace Tarvik.Backend.Seasons;

/// <summary>One tier of a season: the score it needs and its reward.</summary>
[Serializable]
public class SeasonTierData
{
    public int TierId;

    /// <summary>Localization key of the tier's name.</summary>
    public string TierName = "";

    /// <summary>Sprite name of the tier's icon.</summary>
    public string TierIcon = "";

    public int RequiredScore;
    public RewardData? Reward;
}
