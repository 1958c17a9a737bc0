using Veltrane;

namespace Tarvik.Backend.Progression;

/// <summary>The player's way through the venues by trophies.</summary>
public interface IProgressionService : ICoreService
{
    /// <summary>The venues in order.</summary>
    List<VenueData> GetVenueDataList();

    /// <summary>The player's current venue index.</summary>
    int GetCurrentVenueId();
}
