namespace Tarvik.Backend.Progression;

/// <summary>One venue (arena rank): the trophies it spans and what a match there gives by place (0 = first).</summary>
[Serializable]
public class VenueData
{
    public int venueId;
    public int requiredTrophies;
    public int maxTrophies;

    /// <summary>Soft currency by place; a place past the end takes the last entry.</summary>
    public List<int> winCurrencyPrize = new();

    /// <summary>Battle-pass tokens by place; a place past the end takes the last entry.</summary>
    public List<int> bpTokensPerPlace = new();

    /// <summary>Trophies by place; a place past the end gets none.</summary>
    public List<int> trophiesPerPlace = new();
}
