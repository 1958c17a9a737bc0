using Veltrane;

namespace Tarvik.Backend.Chests;

/// <summary>The chests: their definitions by id and level, and the chest offered for a video after a match.</summary>
public interface IChestsService : ICoreService
{
    ChestsUserData? ChestsUserData { get; }

    /// <summary>The chest's data for that level; null for an unknown chest.</summary>
    ChestData? GetChestData(string chestId, int chestLevel);
}
