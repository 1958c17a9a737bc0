using Veltrane;

namespace Tarvik.Backend.Seasons;

/// <summary>The ranked seasons: their tiers and the season end.</summary>
public interface ISeasonsService : ICoreService
{
    event Action? SeasonChanged;

    bool IsSeasonEndToShow();

    /// <summary>The tiers of the current season, in order.</summary>
    List<SeasonTierData> GetAllTiersList();

    /// <summary>The time until the season ends.</summary>
    TimeSpan GetSeasonTimeLeft();
}
