namespace Veltrane.BusinessLogic;

/// <summary>Whether and when the player paid: what the ad selection reads to treat the player as a payer.</summary>
public interface IPurchaseDataSource
{
    /// <summary>Raised after every tracked purchase.</summary>
    event Action? PurchaseMade;

    bool WasPurchaseMade { get; }

    /// <summary>Local time of the last tracked purchase; <see cref="DateTime.MinValue"/> when none is known.</summary>
    DateTime LastPurchaseTime { get; }
}
