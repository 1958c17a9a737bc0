using Runtime.Content;
using Tarvik.Backend.Currencies;
using Veltrane;

namespace Tarvik.Backend.Shop.PlayFab;

/// <summary>
/// The shop's purchases for gems over the backend: prices from the node "PlayFabShopConfig", purchases by cloud
/// function. A reply's rewards are handled before its user data settles the balances and the inventory.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ICurrencyService))]
public class PlayFabShopService : BackendFeatureService, IShopService
{
    public const string BuyChestFunction = "ShopBuyChestForHardCurrency";
    public const string BuyChestSource = "buy_chest";
    public const string ChestRewardsSource = "chest";

    private PlayFabShopConfigNode? configNode;

    public ShopConfig? ShopConfig => configNode?.shopConfig;

    protected override void Start() =>
        configNode = Core.Config?.GetDeserializedPropertyTree<PlayFabShopConfigNode>(PlayFabShopConfigNode.ConfigKey);

    protected override void Stop() => configNode = null;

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
            response.rewards ??= new List<RewardData>();
            response.modifyCurrencyResponse ??= new ModifyCurrencyResponse();
            if (response.modifyCurrencyResponse.currencyCode is { Length: > 0 } code)
                Core.GetService<ICurrencyService>()?.AddCurrencyToLocalState(code, response.modifyCurrencyResponse.change, BuyChestSource);
            backend.HandleRewards(response.rewards, ChestRewardsSource);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, response);
        }, error => callback?.Invoke(false, error));
    }

    [Serializable]
    private sealed class BuyChestArgs
    {
        public string chestId { get; set; } = "";
    }
}
