namespace Tarvik.Backend.Progression;

/// <summary>One venue (arena rank) of the progression: the trophies it starts and ends at.</summary>
[Serializable]
public class VenueData
{
    public int venueId;
    public int requiredTrophies;
    public int maxTrophies;
}
