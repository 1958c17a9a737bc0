namespace Vendors.PlayFab;

public sealed partial class PlayFabClient
{
    /// <summary>The platform store's side of a payment: the server records a paid transaction of the logged-in player.</summary>
    public Task<PlayFabResult<StorePurchaseReply>> StorePurchaseAsync(StorePurchaseRequest request, CancellationToken cancellation = default)
        => PostAsync<StorePurchaseReply>("/Store/Purchase", request, Credentials.Session, cancellation);
}
