using System.Text.Json.Serialization;

namespace Vendors.PlayFab;

/// <summary>The simulated platform store's payment for one product of the catalogue ("/Store/Purchase").</summary>
public sealed class StorePurchaseRequest : PlayFabRequestCommon
{
    [JsonPropertyName("productId")] public string? ProductId { get; set; }
}

/// <summary>The paid transaction (a random 128-bit id as 32 hex digits) and the store's signed receipt of it, which
/// the game hands to "StoreValidatePurchase".</summary>
public sealed class StorePurchaseReply : PlayFabResultCommon
{
    [JsonPropertyName("transactionId")] public string TransactionId { get; set; } = "";

    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";

    [JsonPropertyName("receipt")] public string Receipt { get; set; } = "";
}
