using Veltrane;

namespace Tarvik.Backend.Chests;

/// <summary>The chests: their definitions by id and level, and the chest offered for a video after a match.</summary>
public interface IChestsService : ICoreService
{
    ChestsUserData? ChestsUserData { get; }

    /// <summary>Raised when the pending ad chest changes.</summary>
    event Action? ChestsUserDataUpdated;

    /// <summary>The chest's data for that level; null for an unknown chest.</summary>
    ChestData? GetChestData(string chestId, int chestLevel);

    /// <summary>Gives the pending ad chest up: cleared here at once, then on the backend ("ChestsCancelAdChest").</summary>
    void CancelAdChest();

    /// <summary>Opens the pending ad chest on the backend ("ChestsOpenAdChest"): (true, the rewards) or (false, the error text).</summary>
    void CollectAdChest(Action<bool, object?>? callback);
}
