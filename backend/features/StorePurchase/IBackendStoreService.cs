using Veltrane;

namespace Tarvik.Backend.StorePurchase;

/// <summary>The store's purchase flow on the backend.</summary>
public interface IBackendStoreService : ICoreService
{
    /// <summary>Buys a store product for real money; the callback gets the success flag and the granted rewards.</summary>
    void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback);
}
