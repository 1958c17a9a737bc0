using Veltrane;

namespace Tarvik.Backend.LuckyWheel;

/// <summary>The lucky wheel's free spins.</summary>
public interface ILuckyWheelService : ICoreService
{
    int GetFreeClaimsPerInterval();

    int GetConsumedFreeClaims();

    /// <summary>The time until the free claims reset; zero without a record.</summary>
    TimeSpan GetIntervalResetTimeSpan();
}
