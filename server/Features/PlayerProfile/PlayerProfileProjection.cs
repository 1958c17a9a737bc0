using System.Text.Json;
using Microsoft.Extensions.Logging;
using System.Text.Json.Nodes;
using Server.Features.Currencies;
using Server.Features.Guilds;
using Server.Features.Inventory;
using Server.Features.Progression;
using Server.Features.Vanity;
using Server.Functions;

namespace Server.Features.PlayerProfile;

/// <summary>
/// The public card of a player's profile, as other players read it: built from the player's own records only, with
/// the members the game's profile record reads and nothing else. A record no feature has written gives its default.
/// </summary>
public static class PlayerProfileProjection
{
    public const string Name = "playerProfile";

    /// <summary>Season scores the server keeps no history of yet: the game shows them as not reached.</summary>
    public const int NoSeasonScore = -1;

    public static JsonObject Build(FunctionContext context)
    {
        var trophies = PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey);
        var profile = PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey);
        var wallet = Wallet.Read(context);
        return new JsonObject
        {
            ["userDisplayName"] = context.Caller.DisplayName ?? "",
            ["userAvatar"] = "0",
            ["ProfileUserData"] = JsonSerializer.SerializeToNode(profile),
            ["guildUserData"] = GuildUserData(context, context.PlayFabId),
            ["currentTrophies"] = trophies.TotalTrophies,
            ["leagueTierId"] = 0,
            ["currentSoft"] = wallet.Balance(Wallet.SoftCurrency),
            ["totalSoft"] = wallet.TotalCredited(Wallet.SoftCurrency),
            ["InventoryUserData"] = EquippedInventory(context),
            ["SeasonsUserData"] = new JsonObject { ["cS"] = trophies.TotalTrophies, ["bS"] = NoSeasonScore, ["lS"] = NoSeasonScore },
            // The game's serialized map: keys under "k", values under "v".
            ["customData"] = new JsonObject
            {
                ["k"] = new JsonArray("v_u", "p_u"),
                ["v"] = new JsonArray(
                    CurrentSlot(VanityModule.Outfit(context), "sets"),
                    CurrentSlot(context.GetState(VanityModule.ProfileStateKey) is { } stored ? JsonNode.Parse(stored) : VanityModule.StarterProfile(context), "profileParameters")),
            },
        };
    }

    /// <summary>The player's guild as the card gives it: {"gid": the guild id, empty outside a guild}.</summary>
    public static JsonObject GuildUserData(FunctionContext context, string playerId) =>
        new() { ["gid"] = GuildsStore.Membership(context, playerId)?.GuildId ?? "" };

    /// <summary>Writes the player's card when it changed since it was last written. A stored record that cannot be
    /// read keeps the last card, and never fails the call that wrote something else.</summary>
    public static void Update(FunctionContext context)
    {
        string card;
        try
        {
            card = Build(context).ToJsonString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            context.Log?.LogWarning("The profile card of {Player} is kept: a record it reads cannot be read ({Error})", context.PlayFabId, e.Message);
            return;
        }
        if (context.GetPublicProjection(Name, context.PlayFabId) != card)
            context.SetPublicProjection(Name, card);
    }

    /// <summary>Only the equipped set, and of the owned items only those it holds, with their levels.</summary>
    private static JsonObject EquippedInventory(FunctionContext context)
    {
        var record = InventoryModule.TryRead(context, out var read, out _) ? read : new InventoryRecord();
        var equipped = record.EquippedSets.TryGetValue(record.EquippedSet, out var ids) ? ids : [];
        var owned = new JsonArray();
        foreach (var item in record.OwnedItems.Where(i => equipped.Contains(i.ItemId)))
            owned.Add(new JsonObject { ["itemId"] = item.ItemId, ["level"] = item.Level });
        return new JsonObject
        {
            ["equippedSet"] = record.EquippedSet,
            ["equippedSets"] = new JsonObject { [record.EquippedSet] = JsonSerializer.SerializeToNode(equipped) },
            ["ownedItems"] = owned,
        };
    }

    /// <summary>The current slot's map of a vanity or customisation record, as the game's serialized map text
    /// ({"k": keys, "v": values}); empty when the record has none.</summary>
    private static string CurrentSlot(JsonNode? record, string member)
    {
        if (record?["currentSlot"]?.GetValueKind() != JsonValueKind.String || record[member] is not JsonObject slots
            || slots[record["currentSlot"]!.GetValue<string>()] is not JsonObject slot)
            return "";
        var keys = new JsonArray();
        var values = new JsonArray();
        foreach (var (key, value) in slot)
        {
            if (value?.GetValueKind() != JsonValueKind.String)
                continue;
            keys.Add(key);
            values.Add(value.GetValue<string>());
        }
        return new JsonObject { ["k"] = keys, ["v"] = values }.ToJsonString();
    }
}
