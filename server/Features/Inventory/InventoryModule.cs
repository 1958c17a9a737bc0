using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Inventory;

/// <summary>
/// The player's equipment inventory, decided here from the catalogue "InventoryConfig": the one owner of the items
/// rewards grant (feature state "inventory", the record exactly as pushed under "userData" as "INVENTORY_UD" at the
/// start and with "UserData"), the equipped set, the levels, the seen marks and the coins surplus copies turn into.
/// A player is pushed the catalogue's default items and set without a write, so an account that only started the
/// game holds no data. Items an earlier build kept elsewhere ("rewardsOwned".ownedItems, the chests' "chestItems")
/// are shown in the push at once and move here at the first write. It also puts the equipped set on the public card.
/// </summary>
public sealed class InventoryModule : IServerModule
{
    public const string StateKey = "inventory";
    public const string UserDataMemberName = "INVENTORY_UD";

    /// <summary>The equipped set on the public profile card.</summary>
    public const string ProfileCardMemberName = "InventoryUserData";

    public const string EquipFunction = "InventoryEquipItem";
    public const string UpgradeFunction = "InventoryUpgradeItem";
    public const string MarkSeenFunction = "InventoryMarkItemsSeen";
    public const string DebugGrantFunction = "DebugInventoryGrantItem";

    public const string ItemUnknown = "itemUnknown";
    public const string ItemNotOwned = "itemNotOwned";
    public const string ItemWrongSlot = "itemWrongSlot";
    public const string SetUnknown = "inventorySetUnknown";
    public const string ItemNotUpgradable = "itemNotUpgradable";
    public const string ItemMaxLevel = "itemMaxLevel";
    public const string ItemNotEnoughCopies = "itemNotEnoughCopies";
    public const string NotConfigured = "inventoryNotConfigured";

    /// <summary>The reward source of the debug grant.</summary>
    public const string DebugSource = "debug";

    public const int MaxIdLength = 64;
    public const int MaxSeenIdsPerCall = 64;

    public string Name => "Inventory";

    public void Register(ModuleBuilder module) => module
        .TitleData(InventoryCatalogue.TitleDataKey, InventoryCatalogue.Check)
        .UserDataMember(UserDataMemberName, Pushed)
        .RewardKind(RewardEntry.Item, null, (context, reward) =>
        {
            var (before, after) = AddItem(context, reward.Entry.Name!, reward.Entry.Count);
            reward.Counted(before, after);
        })
        .ItemCondition(PlayerConditions.ItemAtLastLevel, AtLastLevel)
        .ProfileCardMember(ProfileCardMemberName, EquippedSet)
        .Function(EquipFunction, Equip)
        .Function(UpgradeFunction, Upgrade)
        .Function(MarkSeenFunction, MarkSeen)
        .Function(DebugGrantFunction, DebugGrant, new FunctionOptions { DebugOnly = true })
        .Function(UnlockAllFunction, UnlockAll, new FunctionOptions { DebugOnly = true, NameFixedByClient = true });

    /// <summary>The debug panel's call by this name; it grants every item, so it is a debug function all the same.</summary>
    public const string UnlockAllFunction = "InventoryUnlockAllItemsDebug";

    // Every enabled item the player lacks becomes owned at level 0 with no copies, as a default item is.
    private static ValueTask<FunctionOutcome> UnlockAll(FunctionContext context)
    {
        if (InventoryCatalogue.Read(context) is not { } catalogue)
            return Fail(NotConfigured);
        var record = ReadOrThrow(context);
        var added = false;
        foreach (var item in catalogue.TypeItems.SelectMany(t => t.Items).Where(i => i.Enabled))
        {
            if (record.OwnedItems.Any(o => o.ItemId == item.ItemId))
                continue;
            record.Owned(item.ItemId);
            added = true;
        }
        if (added)
            Write(context, record);
        return ValueTask.FromResult(FunctionOutcome.Ok(Pushed(context)));
    }

    /// <summary>The player holds the item at the last level its upgrade type has (an unreadable inventory holds nothing).</summary>
    private static bool AtLastLevel(FunctionContext context, string itemId) =>
        InventoryCatalogue.Read(context) is { } catalogue && catalogue.Item(itemId) is { } item && TryRead(context, out var record, out _)
        && record.OwnedItems.FirstOrDefault(o => o.ItemId == itemId) is { } owned && owned.Level >= catalogue.Costs(item.UpgradeType).Count - 1;

    /// <summary>The pushed "INVENTORY_UD" (also carried by replies that grant items); null, leaving it out, when the
    /// stored inventory cannot be read, so the game keeps the one it holds.</summary>
    public static JsonNode? Pushed(FunctionContext context) => TryRead(context, out var record, out _) ? JsonSerializer.SerializeToNode(record) : null;

    /// <summary>
    /// Adds <paramref name="count"/> copies of the item (a new record at level 0 when the player had none) and
    /// returns the copies held before and after. With a catalogue, copies beyond what the item's later levels still
    /// need are not kept: each is paid as its upgrade type's coins into the wallet, in the same call, and an item the
    /// catalogue does not know fails the grant. A stored inventory that cannot be read fails it too, so it is never
    /// overwritten.
    /// </summary>
    private static (long Before, long After) AddItem(FunctionContext context, string itemId, long count)
    {
        if (string.IsNullOrEmpty(itemId))
            throw new InvalidOperationException("An item reward cannot be granted without an item id.");
        var catalogue = InventoryCatalogue.Read(context);
        var item = catalogue?.Item(itemId);
        if (catalogue is not null && item is null)
            throw new InvalidOperationException($"An item reward of {itemId} cannot be granted: the catalogue has no such item.");
        if (!TryRead(context, out var record, out var error))
            throw new InvalidOperationException($"An item reward of {itemId} cannot be granted: the stored inventory cannot be read ({error}).");
        var owned = record.Owned(itemId);
        var before = owned.Amount;
        var kept = count;
        if (catalogue is not null)
        {
            kept = Math.Clamp(catalogue.CopiesStillUsed(item!, owned.Level) - before, 0, count);
            var coins = checked((count - kept) * catalogue.Conversion(item!.UpgradeType));
            if (coins > 0)
                Wallet.Credit(context, Wallet.SoftCurrency, coins);
        }
        owned.Amount = checked((int)(owned.Amount + kept));
        Write(context, record);
        return (before, owned.Amount);
    }

    /// <summary>
    /// The stored inventory (a new one when none is stored) with what is computed on read: the items earlier builds
    /// kept elsewhere and, with a catalogue, each default item the player lacks (level 0, no copies) and the default
    /// item in every slot of the active set left empty. False, with the reason, when the stored inventory cannot be read.
    /// </summary>
    public static bool TryRead(FunctionContext context, out InventoryRecord record, out string? error)
    {
        record = new InventoryRecord();
        error = null;
        if (context.GetState(StateKey) is { } stored)
        {
            try
            {
                record = JsonSerializer.Deserialize<InventoryRecord>(stored, TitleDataJson.Options) ?? throw new JsonException("it is null");
                record.EquippedSets ??= new();
                record.OwnedItems ??= [];
                record.SeenItems ??= [];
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
        if (InventoryCatalogue.Read(context) is { } catalogue)
            AddDefaults(record, catalogue);
        return true;
    }

    private static void AddDefaults(InventoryRecord record, InventoryCatalogue catalogue)
    {
        foreach (var itemId in catalogue.DefaultOwnedItems)
            record.Owned(itemId);
        if (!record.EquippedSets.TryGetValue(record.EquippedSet ?? "", out var set) || set is null)
            record.EquippedSets[record.EquippedSet ??= InventoryRecord.DefaultSet] = set = [];
        var defaults = catalogue.DefaultSet();
        for (var slot = 0; slot < defaults.Count; slot++)
        {
            while (set.Count <= slot)
                set.Add("");
            if (string.IsNullOrEmpty(set[slot]))
                set[slot] = defaults[slot];
        }
    }

    private static void Write(FunctionContext context, InventoryRecord record)
    {
        PlayerEconomy.Write(context, StateKey, record);
        ClearEarlier(context);
    }

    private static ValueTask<FunctionOutcome> Equip(FunctionContext context)
    {
        if (!TryOptionalText(context, "setId", out var setId, out var failure)
            || !LiveOpsArgs.TryText(context, "itemId", MaxIdLength, out var itemId, out failure)
            || !LiveOpsArgs.TryText(context, "slotId", 8, out var slotId, out failure))
            return ValueTask.FromResult(failure!);
        if (InventoryCatalogue.Read(context) is not { } catalogue)
            return Fail(NotConfigured);
        var record = ReadOrThrow(context);
        if (catalogue.Item(itemId) is null)
            return Fail(ItemUnknown);
        if (record.OwnedItems.All(o => o.ItemId != itemId))
            return Fail(ItemNotOwned);
        if (catalogue.TypeOf(itemId)!.SlotId != slotId || !InventoryCatalogue.TrySlotIndex(slotId, out var slot))
            return Fail(ItemWrongSlot);
        if (setId is not null && setId != record.EquippedSet)
            return Fail(SetUnknown);
        var set = record.EquippedSets[record.EquippedSet];
        while (set.Count <= slot)
            set.Add("");
        if (set[slot] != itemId)
        {
            set[slot] = itemId;
            Write(context, record);
            MissionProgress.Count(context, MissionProgress.ChangeEquipment, null, 1);
        }
        return Ok(context, new JsonObject { ["inventoryUserData"] = JsonSerializer.SerializeToNode(record) });
    }

    private static ValueTask<FunctionOutcome> Upgrade(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "itemId", MaxIdLength, out var itemId, out var failure))
            return ValueTask.FromResult(failure!);
        if (InventoryCatalogue.Read(context) is not { } catalogue)
            return Fail(NotConfigured);
        var record = ReadOrThrow(context);
        if (record.OwnedItems.FirstOrDefault(o => o.ItemId == itemId) is not { } owned)
            return Fail(ItemNotOwned);
        if (catalogue.Item(itemId) is not { } item)
            return Fail(ItemUnknown);
        if (item.UpgradeType is InventoryCatalogue.Starter or InventoryCatalogue.Empty)
            return Fail(ItemNotUpgradable);
        var costs = catalogue.Costs(item.UpgradeType);
        if (owned.Level < 0 || owned.Level >= costs.Count - 1)
            return Fail(ItemMaxLevel);
        var next = costs[owned.Level + 1];
        if (owned.Amount < next.ItemsNeeded)
            return Fail(ItemNotEnoughCopies);
        if (Wallet.TryDebit(context, Wallet.SoftCurrency, next.SoftCurrencyNeeded) is null)
            return Fail(Wallet.NotEnoughCurrency);
        owned.Level++;
        owned.Amount -= next.ItemsNeeded;
        Write(context, record);
        MissionProgress.Count(context, MissionProgress.UpgradeItem, null, 1);
        return Ok(context, new JsonObject
        {
            ["itemId"] = itemId,
            ["modifyCurrencyResponse"] = new JsonObject { ["currencyCode"] = Wallet.SoftCurrency, ["change"] = -next.SoftCurrencyNeeded },
            ["ownedItemData"] = JsonSerializer.SerializeToNode(owned),
        });
    }

    private static ValueTask<FunctionOutcome> MarkSeen(FunctionContext context)
    {
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty("itemIds", out var ids))
            return ValueTask.FromResult(LiveOpsArgs.Invalid("itemIds", "is missing"));
        if (ids.ValueKind != JsonValueKind.Array || ids.GetArrayLength() > MaxSeenIdsPerCall)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("itemIds", $"must be a list of at most {MaxSeenIdsPerCall} item ids"));
        var marked = new List<string>();
        foreach (var id in ids.EnumerateArray())
        {
            if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= MaxIdLength } text)
                return ValueTask.FromResult(LiveOpsArgs.Invalid("itemIds", $"must hold texts of 1 to {MaxIdLength} characters"));
            marked.Add(text);
        }
        var record = ReadOrThrow(context);
        var added = false;
        foreach (var id in marked)
        {
            if (record.OwnedItems.Any(o => o.ItemId == id) && !record.SeenItems.Contains(id))
            {
                record.SeenItems.Add(id);
                added = true;
            }
        }
        if (added)
            Write(context, record);
        return Ok(context, new JsonObject());
    }

    private static ValueTask<FunctionOutcome> DebugGrant(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "itemId", MaxIdLength, out var itemId, out var failure)
            || !LiveOpsArgs.TryInt(context, "count", 1, 1000, out var count, out failure))
            return ValueTask.FromResult(failure!);
        if (InventoryCatalogue.Read(context)?.Item(itemId) is null)
            return Fail(ItemUnknown);
        var granted = RewardGrant.Apply(context, [new RewardEntry { RewardType = RewardEntry.Item, Name = itemId, Count = count }], DebugSource);
        return Ok(context, new JsonObject { ["rewards"] = JsonSerializer.SerializeToNode(granted) });
    }

    /// <summary>The reply with the inventory and the wallet as they stand after the call, under "userData".</summary>
    private static ValueTask<FunctionOutcome> Ok(FunctionContext context, JsonObject reply)
    {
        reply["userData"] = new JsonObject
        {
            [UserDataMemberName] = Pushed(context),
            [Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context)),
        };
        return ValueTask.FromResult(FunctionOutcome.Ok(reply));
    }

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    private static InventoryRecord ReadOrThrow(FunctionContext context) =>
        TryRead(context, out var record, out var error) ? record : throw new InvalidOperationException($"The stored inventory cannot be read ({error}).");

    /// <summary>A key that may be absent or null, else a text of 1 to 64 characters.</summary>
    private static bool TryOptionalText(FunctionContext context, string key, out string? value, out FunctionOutcome? failure)
    {
        value = null;
        failure = null;
        if (context.Parameters.ValueKind != JsonValueKind.Object)
            failure = LiveOpsArgs.Invalid(key, "is missing");
        else if (!context.Parameters.TryGetProperty(key, out var element) || element.ValueKind == JsonValueKind.Null)
            return true;
        else if (element.ValueKind != JsonValueKind.String || element.GetString() is not { Length: > 0 and <= MaxIdLength } text)
            failure = LiveOpsArgs.Invalid(key, $"must be null or a text of 1 to {MaxIdLength} characters");
        else
            value = text;
        return failure is null;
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
