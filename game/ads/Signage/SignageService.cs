/*
 * Values billboard impressions in dollars and reports them to two analytics services. Initialize
 * reads the configuration and subscribes OnSignageImpression to the static ImpressionEvent;
 * Deinitialize ends that subscription. Depending on the batching switch, an impression is sent at
 * once or added to impressionsBatchData, grouped by arena id and then by format plus line item.
 * SendBatchedAnalyticsData sends what has gathered, entry by entry, and empties the list. Both
 * paths convert money through GetApproximateRevenue and hold back filler line items by the same
 * rules.
 */
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Content;
using Runtime.Scenes;
using Vendors.Signage;
using Veltrane;

namespace Ads.Signage;

/// <summary>One kind of impression of one arena since the last send: its format and line item, its count and dollars.</summary>
public sealed class SignageAnalyticsBatchDataEntry
{
    /// <summary>
    /// Lookup key inside one batch: the format name followed directly by the line item, a null part
    /// counting as empty.
    /// </summary>
    public string Id = "";
    public string adFormat = "";
    public string lineItemType = "";
    public double totalRev;
    public int count;

    public void AddOccurrence(double revenue)
    {
        count++;
        totalRev += revenue;
    }
}

/// <summary>The impressions of one arena (its id is the placement) since the last send.</summary>
public sealed class SignageAnalyticsBatchData
{
    public string placement = "";
    public List<SignageAnalyticsBatchDataEntry> entries = [];
}

/// <summary>
/// Turns the billboard network's impressions into analytics: the vendor's ad impression in dollars and the game's
/// "signage_ad", one by one or gathered per arena until the next transition.
/// </summary>
[RegisteredType]
public class SignageService : ICoreService
{
    public const string NetworkName = "Signage";
    /// <summary>
    /// Dollars per thousand impressions, so a single impression is worth about 0.1 / 1000 = 0.0001.
    /// </summary>
    public const double APPROXIMATE_ECPM = 0.1f;

    private readonly List<SignageAnalyticsBatchData> impressionsBatchData = [];
    private DevToDevAnalyticsService? devToDevAnalyticsService;
    private LoadedArenaDataHolder? loadedArenaDataHolder;

    public bool IsInitialized { get; private set; }

    public SignageConfig? Config { get; set; }

    public IReadOnlyList<SignageAnalyticsBatchData> Batches => impressionsBatchData;

    public void Initialize()
    {
        Config = Core.Config?.GetDeserializedPropertyTree<SignageConfig>(SignageConfig.ConfigKey) ?? new SignageConfig();
        SignageEvents.ImpressionEvent += OnSignageImpression;
        devToDevAnalyticsService = Core.GetService<DevToDevAnalyticsService>();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        // The event is static, so without this it would keep the service referenced and go on
        // calling it. Entries already gathered are neither sent nor cleared here.
        SignageEvents.ImpressionEvent -= OnSignageImpression;
    }

    public void OnSignageImpression(SignageImpressionData impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        // A missing Config counts as batching on. SendBatchedAnalyticsData uses the same default,
        // and the two must agree or gathered entries would not be sent.
        if (Config?.impressionsBatchingEnabled ?? true)
            BatchAnalyticsData(impression);
        else
            SendImpressionEventDirectly(impression);
    }

    /// <summary>The controller on the first root object of the scene that carries one.</summary>
    public static SignageStateController? FindSignageControllerInScene(Scene? scene)
    {
        if (scene is null)
            return null;
        foreach (var root in scene.GetRootGameObjects())
            if (root.GetComponent<SignageStateController>() is { } controller)
                return controller;
        return null;
    }

    /// <summary>The loaded arena's id, or "unknown" before one is registered.</summary>
    public string GetPlacementName()
    {
        // Only the holder is cached; the arena id is read from it on each call, so a change of
        // ArenaData shows at once.
        loadedArenaDataHolder ??= ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>();
        return loadedArenaDataHolder?.ArenaData?.ArenaId is { Length: > 0 } id ? id : "unknown";
    }

    /// <summary>A fixed table; a currency it does not know counts as one impression at the approximate eCPM.</summary>
    public static double GetApproximateRevenue(double netRevenue, string currency) => currency switch
    {
        "USD" => netRevenue,
        "EUR" => netRevenue * 1.05,
        "PLN" => netRevenue / 4.2,
        "GBP" => netRevenue * 1.2,
        "CHF" => netRevenue * 1.11,
        _ => APPROXIMATE_ECPM / 1000,
    };

    /// <summary>
    /// The arena is looked up when the impression arrives, so entries keep the arena they were seen
    /// in even if another one is loaded before the send. For example, 0.01 EUR and 0.02 USD of the
    /// same format and line item end as one entry with count 2 and totalRev 0.0105 + 0.02 = 0.0305.
    /// </summary>
    private void BatchAnalyticsData(SignageImpressionData impression)
    {
        var placement = GetPlacementName();
        var batch = impressionsBatchData.FirstOrDefault(b => b.placement == placement);
        if (batch is null)
            impressionsBatchData.Add(batch = new SignageAnalyticsBatchData { placement = placement });
        var format = impression.adFormat?.name ?? "";
        var id = format + impression.lineItemType;
        var entry = batch.entries.FirstOrDefault(e => e.Id == id);
        if (entry is null)
            batch.entries.Add(entry = new SignageAnalyticsBatchDataEntry { Id = id, adFormat = format, lineItemType = impression.lineItemType ?? "" });
        entry.AddOccurrence(GetApproximateRevenue(impression.netRevenue, impression.currency));
    }

    public void SendBatchedAnalyticsData()
    {
        if (!(Config?.impressionsBatchingEnabled ?? true))
            return;
        foreach (var batch in impressionsBatchData)
            foreach (var entry in batch.entries)
                SendBatchedImpressionEvent(entry, batch.placement);
        // Without this the next send would report the same counts and revenue again.
        impressionsBatchData.Clear();
    }

    private static bool IsFiller(string lineItemType) => lineItemType is "sandbox" or "backfill";

    private void SendBatchedImpressionEvent(SignageAnalyticsBatchDataEntry entry, string placement)
    {
        var config = Config ?? new SignageConfig();
        // Filler and zero revenue never reach the vendor, whatever the backfill switch says; that
        // switch governs only the custom event below.
        if (config.sendAdImpressionEvent && !IsFiller(entry.lineItemType) && entry.totalRev > 0)
            Vendor()?.AdImpression(NetworkName, entry.totalRev, placement, entry.adFormat);
        // An entry merges many billboards, so the word "batched" stands where the direct path
        // passes a billboard id, and the revenue is already the sum in dollars.
        if (config.sendCustomImpressionEvent && (config.sendCustomImpressionEventForBackfill || !IsFiller(entry.lineItemType)))
            Core.GetService<AnalyticsEventsWrapper>()?.SignageAd(placement, entry.adFormat, "batched", entry.lineItemType, entry.totalRev, "USD", entry.count);
    }

    private void SendImpressionEventDirectly(SignageImpressionData impression)
    {
        var config = Config ?? new SignageConfig();
        var revenueUsd = GetApproximateRevenue(impression.netRevenue, impression.currency);
        var placement = GetPlacementName();
        var format = impression.adFormat?.name ?? "";
        var lineItem = impression.lineItemType ?? "";
        if (config.sendAdImpressionEvent && !IsFiller(lineItem) && revenueUsd > 0)
            Vendor()?.AdImpression(NetworkName, revenueUsd, placement, format);
        if (config.sendCustomImpressionEvent && (config.sendCustomImpressionEventForBackfill || !IsFiller(lineItem)))
        {
            var signageId = string.IsNullOrEmpty(impression.placementId) ? impression.adFormat?.id ?? "" : impression.placementId;
            // Unlike the vendor call above, this passes the revenue and currency as the network
            // gave them, not converted; the count is 1 because nothing was merged.
            Core.GetService<AnalyticsEventsWrapper>()?.SignageAd(placement, format, signageId, lineItem, impression.netRevenue, impression.currency, 1);
        }
    }

    /// <summary>
    /// Repeats the lookup while the field is null, so a service that was not available during
    /// Initialize is still picked up later.
    /// </summary>
    private DevToDevAnalyticsService? Vendor() => devToDevAnalyticsService ??= Core.GetService<DevToDevAnalyticsService>();
}
