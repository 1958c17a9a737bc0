using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Inventory;

/// <summary>
/// The player's equipment inventory: the one owner of the items rewards grant (feature state "inventory", the
/// record exactly as pushed under "userData" as "INVENTORY_UD" at the start and with "UserData"). Items an earlier
/// build kept elsewhere ("rewardsOwned".ownedItems, and the chests' "chestItems" before that) are shown in the push
/// at once, without a write, and move here at the first grant, which removes them there. It keeps the "Item" rewards
/// and puts the equipped set on the public profile card.
/// </summary>
public sealed class InventoryModule : IServerModule
{
    public const string StateKey = "inventory";
    public const string UserDataMemberName = "INVENTORY_UD";

    /// <summary>The equipped set on the public profile card.</summary>
    public const string ProfileCardMemberName = "InventoryUserData";

    public string Name => "Inventory";

    public void Register(ModuleBuilder module) => module
        .UserDataMember(UserDataMemberName, Pushed)
        .RewardKind(RewardEntry.Item, null, (context, reward) =>
        {
            var (before, after) = AddItem(context, reward.Entry.Name!, reward.Entry.Count);
            reward.Counted(before, after);
        })
        .ProfileCardMember(ProfileCardMemberName, EquippedSet);

    /// <summary>The pushed "INVENTORY_UD" (also carried by replies that grant items); null, leaving it out, when the
    /// stored inventory cannot be read, so the game keeps the one it holds.</summary>
    public static JsonNode? Pushed(FunctionContext context) => TryRead(context, out var record, out _) ? JsonSerializer.SerializeToNode(record) : null;

    /// <summary>
    /// Adds <paramref name="count"/> copies of the item (a new record at level 0 when the player had none) and
    /// returns the copies held before and after. A stored inventory that cannot be read fails the call, so it is
    /// never overwritten.
    /// </summary>
    private static (long Before, long After) AddItem(FunctionContext context, string itemId, long count)
    {
        if (string.IsNullOrEmpty(itemId))
            throw new InvalidOperationException("An item reward cannot be granted without an item id.");
        if (!TryRead(context, out var record, out var error))
            throw new InvalidOperationException($"An item reward of {itemId} cannot be granted: the stored inventory cannot be read ({error}).");
        var owned = record.Owned(itemId);
        var before = owned.Amount;
        owned.Amount = checked((int)(owned.Amount + count));
        PlayerEconomy.Write(context, StateKey, record);
        ClearEarlier(context);
        return (before, owned.Amount);
    }

    /// <summary>The stored inventory (a new one when none is stored) with the items earlier builds kept elsewhere;
    /// false, with the reason, when the stored inventory cannot be read.</summary>
    public static bool TryRead(FunctionContext context, out InventoryRecord record, out string? error)
    {
        record = new InventoryRecord();
        error = null;
        if (context.GetState(StateKey) is { } stored)
        {
            try
            {
                record = JsonSerializer.Deserialize<InventoryRecord>(stored) ?? throw new JsonException("it is null");
            }
            catch (JsonException e)
            {
                error = e.Message;
                return false;
            }
        }
        foreach (var (itemId, amount) in EarlierItems(context))
        {
            var owned = record.Owned(itemId);
            owned.Amount = checked(owned.Amount + amount);
        }
        return true;
    }

    /// <summary>What "rewardsOwned" and "chestItems" hold; an unreadable one gives nothing and stays stored untouched.</summary>
    private static IEnumerable<(string ItemId, int Amount)> EarlierItems(FunctionContext context)
    {
        if (ReadGoods(context) is { } goods)
            foreach (var item in goods.OwnedItems)
                yield return (item.ItemId, item.Amount);
        if (ReadChestItems(context) is { } chestItems)
            foreach (var (itemId, amount) in chestItems)
                yield return (itemId, amount);
    }

    private static void ClearEarlier(FunctionContext context)
    {
        if (ReadGoods(context) is { OwnedItems.Count: > 0 } goods)
        {
            goods.OwnedItems.Clear();
            if (goods.OwnedVanities.Count == 0)
                context.RemoveState(OwnedGoods.StateKey);
            else
                PlayerEconomy.Write(context, OwnedGoods.StateKey, goods);
        }
        if (ReadChestItems(context) is not null)
            context.RemoveState(OwnedGoods.LegacyChestItemsKey);
    }

    private static OwnedGoods? ReadGoods(FunctionContext context) => Read<OwnedGoods>(context, OwnedGoods.StateKey);

    private static Dictionary<string, int>? ReadChestItems(FunctionContext context) => Read<Dictionary<string, int>>(context, OwnedGoods.LegacyChestItemsKey);

    private static T? Read<T>(FunctionContext context, string key) where T : class
    {
        try
        {
            return PlayerEconomy.Stored<T>(context, key);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The profile card's inventory: only the equipped set, and of the owned items only those it holds, with
    /// their levels. An unreadable inventory gives a new one's.</summary>
    private static JsonObject EquippedSet(FunctionContext context)
    {
        var record = TryRead(context, out var read, out _) ? read : new InventoryRecord();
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
}
