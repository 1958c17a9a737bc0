using Veltrane;

namespace Tarvik.Backend.DailyDeals;

/// <summary>The shop's daily deals: slots the server draws anew every deals period.</summary>
public interface IDailyDealsService : ICoreService
{
    /// <summary>True when the record just stored is the first held; false for later changes and own calls.</summary>
    event Action<bool>? DailyDealsUserDataUpdated;

    /// <summary>The time until the deals are renewed; negative once the period is over, the largest span without a record.</summary>
    TimeSpan GetDailyDealsResetTimeLeft();

    /// <summary>The deals' configuration; null without the node.</summary>
    DailyDealsConfig? Config => null;

    List<DailyDealUserSlotData> GetDailyDealUserSlots();

    /// <summary>The slot at that index, or null when there is none.</summary>
    DailyDealUserSlotData? GetDailyDealUserSlot(int slotIndex);

    void BuyDailyDeal(int slotId, Action<bool, object?>? callbackFunction);

    void VideoWatchedForDailyDeal(int slotId, Action<bool, object?>? callbackFunction);

    void RefreshDailyDeals(Action<bool, object?>? callbackFunction);

    bool CanRefresh();

    bool CanBuyDailyDeal(DailyDealUserSlotData userSlot);

    bool CanWatchAdForDailyDeal(DailyDealUserSlotData userSlot);
}
