using Veltrane;
using Veltrane.Purchases;

namespace Tarvik.Backend.StorePurchase;

/// <summary>The store's purchase flow on the backend.</summary>
public interface IBackendStoreService : ICoreService
{
    /// <summary>Buys a store product for real money; the callback gets the success flag and the granted rewards.</summary>
    void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback);

    /// <summary>The backend's store catalogue; null until the backend sent it.</summary>
    List<CatalogItemData>? CatalogItemsData => null;

    /// <summary>The platform store's product for that id, or null when the store has no information on it.</summary>
    IProduct? GetProductInfo(string productId) => null;
}
