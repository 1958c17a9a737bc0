namespace Vendors.PlayFab;

public sealed partial class PlayFabClient
{
    /// <summary>The simulated platform store's payment: a transaction of the logged-in player and its signed receipt.</summary>
    public Task<PlayFabResult<StorePurchaseReply>> StorePurchaseAsync(StorePurchaseRequest request, CancellationToken cancellation = default)
        => PostAsync<StorePurchaseReply>("/Store/Purchase", request, Credentials.Session, cancellation);
}
