using Veltrane;

namespace Tarvik.Backend.DailyDeals;

/// <summary>The shop's daily deals.</summary>
public interface IDailyDealsService : ICoreService
{
    /// <summary>The time until the deals are renewed; negative once the period is over.</summary>
    TimeSpan GetDailyDealsResetTimeLeft();
}
