using Veltrane;

namespace Tarvik.Backend.DailyMissions;

/// <summary>The daily missions.</summary>
public interface IDailyMissionsService : ICoreService
{
    /// <summary>Advances the local progress of the missions of that type (the server settles it with its next push).</summary>
    void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters);
}
