/*
 * Sells chests for gems and pays out watched videos through cloud functions, then mirrors each
 * reply into local state. Start loads the config node behind the price and offer getters; before
 * it and after Stop they answer -1 and null. The video record is written by pushed user data and
 * by a video's reply, and is read by the watch count, the time left and the refresh flags. A reply
 * that cannot be read forces a currency refresh in both calls, because the server may already have
 * changed the balance.
 */
using Runtime.Content;
using Tarvik.Backend.Currencies;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.Shop.PlayFab;

/// <summary>
/// The shop's purchases for gems over the backend: prices from the node "PlayFabShopConfig", purchases by cloud
/// function. A reply's rewards are handled before its user data settles the balances and the inventory. The videos
/// paid this period come from the server's record "shopUserData"; a malformed push keeps the record held.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ICurrencyService), typeof(ServerDateTimeService))]
public class PlayFabShopService : BackendFeatureService, IShopService
{
    public const string BuyChestFunction = "ShopBuyChestForHardCurrency";
    public const string BuyChestSource = "buy_chest";
    public const string ChestRewardsSource = "chest";
    public const string VideoFunction = "ShopVideoForCurrencyWatched";
    public const string VideoSource = "shop_video";
    public const string UserDataKey = "shopUserData";
    private const string Tag = "Shop";

    private PlayFabShopConfigNode? configNode;

    public ShopConfig? ShopConfig => configNode?.shopConfig;

    public ShopUserData? ShopUserData { get; private set; }

    public event Action<bool>? ShopUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags);

    protected override void Start() =>
        configNode = Core.Config?.GetDeserializedPropertyTree<PlayFabShopConfigNode>(PlayFabShopConfigNode.ConfigKey);

    protected override void Stop() => configNode = null;

    /// <summary>
    /// A null code is looked up as "", since a dictionary lookup throws on a null key.
    /// </summary>
    public VideoForCurrencyData? GetVideoForCurrencyData(string currencyCode) =>
        ShopConfig?.videoForCurrency is { } offers && offers.TryGetValue(currencyCode ?? "", out var offer) ? offer : null;

    public int GetVideosWatched(string currencyCode) =>
        ShopUserData?.videosWatched is { } watched && watched.TryGetValue(currencyCode ?? "", out var count) ? count : 0;

    public TimeSpan GetVideoForCurrencyResetTimeLeft()
    {
        // Without a record no period can be over, so the largest span stands for "not due".
        if (ShopUserData is not { } data)
            return TimeSpan.MaxValue;
        // With a period of 86400 seconds, a reset 20 hours ago gives 4 hours and one 25 hours ago
        // gives -1 hour. Subtracting dates ignores their kind, so the stored time is converted to
        // UTC first. Without a configuration the period counts as zero.
        return TimeSpan.FromSeconds(ShopConfig?.videoForCurrencyResetTime ?? 0) - (LiveOpsDates.Now() - data.lastVideoForCurrencyResetTime.ToUniversalTime());
    }

    public void VideoWatchedForCurrency(string currencyCode, Action<bool, object?>? callback)
    {
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        backend.ExecuteFunction(VideoFunction, new VideoArgs { currencyCode = currencyCode ?? "" }, reply =>
        {
            // A reply that parses but carries no reward is treated as unreadable too.
            if (!FunctionReplies.TryRead<VideoForCurrencyWatchedResponse>(reply, out var response, out _) || response.rewardData is null)
            {
                Log.Error($"[{Tag}] The reply to {VideoFunction} cannot be read; the next refresh brings the balances.");
                backend.IntervalDataForcedFlags.Add(CurrencyDefinedStrings.RefreshFlag);
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            // An empty currency code skips only the balance; the record, the event and the success
            // callback still follow.
            if (response.rewardData.name is { Length: > 0 } code)
                Core.GetService<ICurrencyService>()?.AddCurrencyToLocalState(code, response.rewardData.count, VideoSource);
            // A null record leaves the held one in place. The record is stored before the event,
            // so listeners already read the new counts.
            if (response.shopUserData is { } record)
                ShopUserData = record;
            ShopUserDataUpdated?.Invoke(false);
            callback?.Invoke(true, response);
        }, error => callback?.Invoke(false, error));
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        // A push without this key says nothing about the shop, so the record stays and no event is
        // raised.
        if (userData.GetPropertyTree(UserDataKey) is null)
            return;
        if (!UserDataEntries.TryRead<ShopUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
        {
            // The held record stays; with none held, the earliest reset makes the refresh ask again.
            ShopUserData ??= new ShopUserData { lastVideoForCurrencyResetTime = DateTime.MinValue };
            return;
        }
        // An explicit null in the data can override the field's initializer.
        received.videosWatched ??= new Dictionary<string, int>();
        ShopUserData = received;
        ShopUserDataUpdated?.Invoke(true);
    }

    /// <summary>Once the period is over, "UserData" until the server's next period arrives.</summary>
    public List<string>? GetIntervalDataRefreshFlags() =>
        ShopUserData is not null && GetVideoForCurrencyResetTimeLeft() <= TimeSpan.Zero ? new List<string> { "UserData" } : null;

    /// <summary>
    /// Level 1 reads entry 0. With three prices, level 0 gives index -1, clamped to 0, and level 5
    /// gives index 4, clamped to 2.
    /// </summary>
    public int GetChestHardCurrencyCost(string chestId, int chestLevel)
    {
        if (ShopConfig?.chestPrices is not { } prices || !prices.TryGetValue(chestId ?? "", out var list) || list is not { Count: > 0 })
            return -1;
        return list[Math.Clamp(chestLevel - 1, 0, list.Count - 1)];
    }

    public void BuyChestForHardCurrency(string chestId, Action<bool, object?>? callback)
    {
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "The backend is not running.");
            return;
        }
        backend.ExecuteFunction(BuyChestFunction, new BuyChestArgs { chestId = chestId ?? "" }, reply =>
        {
            if (!FunctionReplies.TryRead<BuyResponse>(reply, out var response, out var userData))
            {
                Log.Error($"[Shop] The reply to {BuyChestFunction} cannot be read; the next refresh brings the balances.");
                backend.IntervalDataForcedFlags.Add(CurrencyDefinedStrings.RefreshFlag);
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            // Nulls in the reply are replaced here because the lines below dereference both
            // members.
            response.rewards ??= new List<RewardData>();
            response.modifyCurrencyResponse ??= new ModifyCurrencyResponse();
            // The change is added with its sign, so a price of 50 gems arrives as -50 and lowers
            // the balance.
            if (response.modifyCurrencyResponse.currencyCode is { Length: > 0 } code)
                Core.GetService<ICurrencyService>()?.AddCurrencyToLocalState(code, response.modifyCurrencyResponse.change, BuyChestSource);
            backend.HandleRewards(response.rewards, ChestRewardsSource);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            // Called last, so the caller finds the payment, rewards and user data already applied.
            callback?.Invoke(true, response);
        }, error => callback?.Invoke(false, error));
    }

    [Serializable]
    private sealed class VideoArgs
    {
        public string currencyCode { get; set; } = "";
    }

    [Serializable]
    private sealed class BuyChestArgs
    {
        public string chestId { get; set; } = "";
    }
}
