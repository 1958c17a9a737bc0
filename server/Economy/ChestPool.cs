using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>An item of the catalogue as far as chests draw it.</summary>
public sealed class PoolItem
{
    [JsonPropertyName("itemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("rarity")] public string Rarity { get; set; } = "";

    [JsonPropertyName("upgradeType")] public string UpgradeType { get; set; } = "";

    [JsonPropertyName("enabled")] public bool Enabled { get; set; } = true;

    /// <summary>Granted only where named (an offer, a reward), never drawn.</summary>
    [JsonPropertyName("explicitDropOnly")] public bool ExplicitDropOnly { get; set; }

    /// <summary>The venue index from which the item drops: chests of a level above it.</summary>
    [JsonPropertyName("arenaChests")] public int ArenaChests { get; set; }
}

/// <summary>
/// The cards chests draw from, read from the item catalogue (title data "InventoryConfig"): its enabled items that
/// are neither granted only where named nor starters or empty placeholders; a chest of level L draws those whose
/// <see cref="PoolItem.ArenaChests"/> is below L.
/// </summary>
public sealed class ChestPool
{
    public const string TitleDataKey = "InventoryConfig";

    private static readonly string[] NeverDrawn = ["starter", "empty"];

    private readonly List<PoolItem> items;

    private ChestPool(List<PoolItem> items) => this.items = items;

    public static ChestPool Empty { get; } = new([]);

    public static ChestPool Read(FunctionContext context) => Parse(TitleRecords.Text(context, TitleDataKey));

    /// <summary>The drawable items of a catalogue text; none for an absent or unreadable one (its own check reports that).</summary>
    public static ChestPool Parse(string? text)
    {
        if (text is null)
            return Empty;
        try
        {
            var catalogue = JsonSerializer.Deserialize<PoolCatalogue>(text, EconomyJson.Options);
            var drawable = (catalogue?.TypeItems ?? [])
                .SelectMany(t => t?.Items ?? [])
                .Where(i => i is { Enabled: true, ExplicitDropOnly: false } && i.ItemId.Length > 0 && !NeverDrawn.Contains(i.UpgradeType, StringComparer.Ordinal))
                .ToList();
            return new ChestPool(drawable!);
        }
        catch (JsonException)
        {
            return Empty;
        }
    }

    /// <summary>The items a chest of <paramref name="level"/> draws, in catalogue order.</summary>
    public IReadOnlyList<PoolItem> For(int level) => items.Where(i => i.ArenaChests < level).ToList();

    internal sealed class PoolCatalogue
    {
        [JsonPropertyName("typeItems")] public List<PoolType?>? TypeItems { get; set; }
    }

    internal sealed class PoolType
    {
        [JsonPropertyName("items")] public List<PoolItem?>? Items { get; set; }
    }
}
