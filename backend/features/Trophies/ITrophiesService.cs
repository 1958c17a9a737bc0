using Veltrane;

namespace Tarvik.Backend.Trophies;

/// <summary>The player's trophies, from the backend's pushes; 0 until one arrives.</summary>
public interface ITrophiesService : ICoreService
{
    int TotalTrophies { get; }

    int MaxTrophies { get; }
}
