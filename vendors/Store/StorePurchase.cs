using System.Text.Json.Serialization;

namespace Vendors.Store;

/// <summary>What the player does with a purchase: pays (finished), is refused (failed) or backs out (canceled).</summary>
public enum StoreOutcome
{
    Finished,
    Failed,
    Canceled,
}

public enum StorePurchaseState
{
    Succeeded,
    Failed,
    Canceled,
}

/// <summary>A paid transaction: the game validates it with its backend, then finishes it.</summary>
public sealed class StoreTransaction
{
    [JsonPropertyName("transactionId")] public string TransactionId { get; set; } = "";

    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";

    /// <summary>The store's signed receipt, which the backend checks; empty for a transaction paid before receipts.</summary>
    [JsonPropertyName("receipt")] public string Receipt { get; set; } = "";
}

/// <summary>What the payment channel answers for a taken payment: the transaction and the store's signed receipt.</summary>
public sealed record StorePayment(string TransactionId, string Receipt);

/// <summary>How a purchase ended: the transaction when it succeeded, else why not.</summary>
public sealed record StorePurchaseResult(StorePurchaseState State, StoreTransaction? Transaction, string? Error)
{
    public static StorePurchaseResult Fail(StorePurchaseState state, string error) => new(state, null, error);
}

/// <summary>The payment channel refused or could not be reached; the message says why.</summary>
public sealed class StorePaymentException(string message) : Exception(message);

public static class StoreOutcomes
{
    /// <summary>"finished", "failed" or "canceled" (any case); null for anything else.</summary>
    public static StoreOutcome? Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "finished" => StoreOutcome.Finished,
        "failed" => StoreOutcome.Failed,
        "canceled" or "cancelled" => StoreOutcome.Canceled,
        _ => null,
    };
}
