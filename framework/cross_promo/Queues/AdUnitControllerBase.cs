namespace Veltrane.CrossPromo;

/// <summary>
/// The queue-based controller of a house-ad unit: per placement an <see cref="AdQueue"/> filled from the waterfall
/// source; the concrete controllers add the ad objects.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    protected readonly Dictionary<string, AdQueue> queues = new(StringComparer.Ordinal);

    protected AdUnitControllerBase(ICrossPromoQueueHost host) => Host = host;

    protected ICrossPromoQueueHost Host { get; }

    public virtual bool IsAvailable { get; protected set; }

    public abstract AdUnit SupportedAdUnit { get; }

    public abstract string DefaultPlacement { get; }

    /// <summary>The placements' queues (a copy of the map).</summary>
    public IReadOnlyDictionary<string, AdQueue> Queues => new Dictionary<string, AdQueue>(queues);

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    /// <summary>The ad objects come with the units' own controllers; the base hands out none.</summary>
    public virtual IAd? GetAdForPlacement(string placement) => null;

    /// <summary>Each placement named by the entries gets exactly these entries (held ones kept); then every queue looks ahead.</summary>
    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        foreach (var group in entries.GroupBy(e => e.targetPlacement ?? ""))
        {
            if (!queues.TryGetValue(group.Key, out var queue))
                queues[group.Key] = queue = new AdQueue(group.Key, Host);
            queue.Replace(group.Select(AdData.FromWaterfallEntry).ToList());
        }
        var inAdvance = Host.GetAdUnitConfiguration(SupportedAdUnit)?.adsDownloadedInAdvance ?? 1;
        foreach (var (name, queue) in queues)
            queue.StartDownloadingAssets(name == CrossPromoConfigNode.OfflineQueueName ? queue.Size : inAdvance);
        IsAvailable = true;
    }

    public virtual bool IsAdAvailableForPlacement(string placement)
    {
        if (!IsAvailable || QueueOf(placement) is not { } queue)
            return false;
        return queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true) is not null;
    }

    public virtual void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(placement)));
            return;
        }
        QueueOf(placement)?.Advance();
    }

    /// <summary>The placement's queue, else the default placement's.</summary>
    protected AdQueue? QueueOf(string placement) =>
        queues.TryGetValue(placement ?? "", out var queue) ? queue : queues.GetValueOrDefault(DefaultPlacement);

    /// <summary>The next ready entry of the placement with the flags the unit's ads need.</summary>
    protected AdData? NextReady(string placement, bool requireHostContent, bool requireAssetContent) =>
        IsAvailable ? QueueOf(placement)?.GetNextReadyQueueElement(requireHostContent, requireAssetContent) : null;
}
