using Runtime.Content;
using Veltrane;
using Veltrane.Purchases;

namespace Tarvik.Backend.StorePurchase.PlayFab;

/// <summary>The server's answer under "storeCatalogData".</summary>
[Serializable]
public class StoreCatalogData
{
    public List<CatalogItemData>? items;
}

/// <summary>
/// The store on the backend: the catalogue the server sends with the application data, and the platform store's
/// product information. Real-money purchases need the purchase flow (paying, verification on the server, the grant),
/// which this build does not have yet: a purchase is refused, logged, and nothing is charged.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabBackendStoreService : IBackendStoreService
{
    public const string CatalogKey = "storeCatalogData";
    private const string Tag = "Store";

    private IBackendService? backendService;

    public bool IsInitialized { get; private set; }

    public List<CatalogItemData>? CatalogItemsData { get; private set; }

    public void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        if (backendService is not null)
            backendService.ApplicationDataReceived += OnApplicationDataReceived;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (backendService is not null)
            backendService.ApplicationDataReceived -= OnApplicationDataReceived;
        backendService = null;
    }

    public CatalogItemData? GetCatalogItemData(string itemId) => itemId is null ? null : CatalogItemsData?.FirstOrDefault(i => i.itemId == itemId);

    public IProduct? GetProductInfo(string productId) =>
        IsInitialized && productId is not null ? Core.GetService<IInAppPurchasesService>()?.GetProduct(productId) : null;

    public void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback)
    {
        if (CatalogItemsData?.FirstOrDefault(i => i.itemName == productId) is null || GetProductInfo(productId) is null)
        {
            Log.Error($"[{Tag}] {productId} cannot be bought: the catalogue or the store does not know it.");
            callback?.Invoke(false, new List<RewardData>());
            return;
        }
        Log.Error($"[{Tag}] {productId} cannot be bought yet: the platform store's payment is not wired.");
        callback?.Invoke(false, new List<RewardData>());
    }

    public void OnApplicationDataReceived(PropertyTree data)
    {
        if (UserDataEntries.TryRead<StoreCatalogData>(data, CatalogKey, Tag, wholeNumbersOnly: false, out var catalogue))
            CatalogItemsData = catalogue.items?.Where(i => i is not null).ToList() ?? new List<CatalogItemData>();
    }
}
