namespace Veltrane.Purchases;

/// <summary>Why a store purchase failed.</summary>
public enum PurchaseFailureReason
{
    None = 0,
    PurchasingUnavailable = 1,
    ProductNotConfigured = 2,
    AlreadyOwned = 3,
    AlreadyFinalized = 4,
    UserCancelled = 5,
    ValidationFailed = 6,
    ConsumeFailed = 7,
}

/// <summary>A purchase step that names its product and why it went wrong.</summary>
public sealed record ProductPurchaseEventArgs(string ProductId, string TransactionId, PurchaseFailureReason Reason, string Message);

/// <summary>A provider could not restore its purchases.</summary>
public sealed record RestorePurchasesFailedEventArgs(string ProviderId, string Message);
