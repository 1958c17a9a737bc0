using System.Globalization;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Progression;
using Veltrane;

namespace UI.Chests;

/// <summary>Chest definitions by name.</summary>
public static class ChestsUtils
{
    /// <summary>
    /// The chest a name stands for: "id-level" names that level of the chest; any other name the chest at the level
    /// of the player's arena (the current venue + 1). Null for an unknown chest or without the chests service.
    /// </summary>
    public static ChestData? GetChestData(string? chestName)
    {
        if (string.IsNullOrEmpty(chestName) || Core.GetService<IChestsService>() is not { } chests)
            return null;
        var parts = chestName.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
            return chests.GetChestData(parts[0], level);
        return chests.GetChestData(chestName, (Core.GetService<IProgressionService>()?.GetCurrentVenueId() ?? 0) + 1);
    }

    /// <summary>The chest of a "Chest" reward; null for any other reward.</summary>
    public static ChestData? GetChestData(RewardData? rewardData) =>
        rewardData is { rewardType: DefinedStrings.RewardTypeChest } ? GetChestData(rewardData.name) : null;
}
