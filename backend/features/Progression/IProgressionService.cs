using Veltrane;

namespace Tarvik.Backend.Progression;

/// <summary>The player's way through the venues by trophies, and what a match there gives.</summary>
public interface IProgressionService : ICoreService
{
    /// <summary>The venues in order.</summary>
    List<VenueData> GetVenueDataList();

    /// <summary>The index of the venue the player's total trophies reach (0 when none).</summary>
    int GetCurrentVenueId();

    /// <summary>
    /// The configured reward of a type for a place (0 = first) in a match of the current venue: "currency" the
    /// venue's soft currency, "battlePassTokens" its tokens, each at the place clamped to the last entry; 0 otherwise.
    /// </summary>
    int GetRewardFromMatch(string rewardType, int place);

    /// <summary>The first venue whose range holds the trophies; when none does, the one with the highest requirement; null without venues.</summary>
    VenueData? GetVenueDataForTrophies(int trophies);
}
