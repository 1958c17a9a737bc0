using System.Globalization;
using Tarvik.Backend.Chests;
using Veltrane;

namespace UI.Chests;

/// <summary>Chest definitions by name.</summary>
public static class ChestsUtils
{
    /// <summary>
    /// The chest a name stands for: "id-level" names that level of the chest; a name without a level the chest's
    /// first level. Null for an unknown chest or without the chests service.
    /// </summary>
    public static ChestData? GetChestData(string? chestName)
    {
        if (string.IsNullOrEmpty(chestName) || Core.GetService<IChestsService>() is not { } chests)
            return null;
        var dash = chestName.LastIndexOf('-');
        if (dash > 0 && int.TryParse(chestName[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return chests.GetChestData(chestName[..dash], level);
        return chests.GetChestData(chestName, 1);
    }
}
