using Runtime.Content;
using Tarvik.Backend.Currencies;
using Veltrane;

namespace Tarvik.Backend.Inventory.PlayFab;

/// <summary>
/// The player's inventory, which the server owns: the catalogue from the node "PlayFabInventoryConfig" and the
/// record from the pushed entry "INVENTORY_UD" (a push that differs replaces it). Upgrades and equips change the
/// local record at once and the reply overwrites it; a failed reply puts back what the forecast changed, unless a
/// push came meanwhile, and asks the next timed refresh for "UserData". "Item" rewards add the copies the item can
/// still use locally, pay the surplus in coins as the server does, and set the reward's counts. Seen marks are kept
/// locally and sent together when the game saves.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabInventoryService : BackendFeatureService, IInventoryService
{
    public const string UserDataKey = "INVENTORY_UD";
    public const string UnlockAllItemsFunction = "InventoryUnlockAllItemsDebug";
    public const string UpgradeFunction = "InventoryUpgradeItem";
    public const string EquipFunction = "InventoryEquipItem";
    public const string MarkSeenFunction = "InventoryMarkItemsSeen";
    public const string UpgradeAwaitTag = "upgrade";
    public const string EquipAwaitTag = "equip";

    /// <summary>The source of the coins that copies past an item's last level turn into.</summary>
    public const string ConversionSource = "ItemConversion";

    /// <summary>The cause of the coins an upgrade takes, and of the coins a failed one gives back.</summary>
    public const string UpgradeSource = "Upgrade";
    public const string UpgradeRefundSource = "UpgradeRefund";

    /// <summary>The most seen marks one call carries (the server's bound).</summary>
    public const int SeenMarksPerCall = SeenMarksOutbox.PerCall;

    private const string Tag = "Inventory";
    private const string WalletKey = CurrencyDefinedStrings.UserDataKey;

    private readonly SeenMarksOutbox seenMarks = new(Tag, MarkSeenFunction, ids => new MarkSeenArgs { itemIds = ids });
    private PlayFabInventoryConfigNode? configNode;

    // Pushes seen since a forecast: a push is the server's word, so a failed reply then puts nothing back.
    private int inventoryPushes;
    private int walletPushes;

    public event Action? ConfigUpdatedExternally;

    public event Action? OnInventoryChanged;

    public event Action<string>? OnItemUpgraded;

    public event Action<string, int, string, int, bool>? OnItemReceivedDetailed;

    public InventoryConfig? InventoryConfig { get; private set; }

    /// <summary>The player's inventory; null until the first push, item reward or seen mark.</summary>
    public InventoryUserData? InventoryUserData { get; private set; }

    /// <summary>The seen marks not sent yet.</summary>
    public IReadOnlyList<string> PendingSeenMarks => seenMarks.Pending;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, rewards: OnRewardsReceived);

    protected override void Start()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<PlayFabInventoryConfigNode>(PlayFabInventoryConfigNode.ConfigKey);
        if (configNode is not null)
            configNode.UpdatedExternally += OnConfigUpdated;
        // Whoever read the catalogue before this start (a service started earlier) reads it again.
        OnConfigUpdated();
    }

    protected override void Stop()
    {
        if (configNode is not null)
            configNode.UpdatedExternally -= OnConfigUpdated;
        configNode = null;
    }

    private void OnConfigUpdated()
    {
        InventoryConfig = configNode?.inventoryConfig;
        ConfigUpdatedExternally?.Invoke();
    }

    public List<string> GetCurrentEquippedSet() =>
        InventoryUserData is { } data && data.equippedSets.TryGetValue(data.equippedSet ?? "", out var set) ? set : new List<string>();

    public ItemData? GetItemData(string itemId) =>
        InventoryConfig?.typeItems.SelectMany(t => t.items).FirstOrDefault(i => i.itemId == itemId);

    public List<ItemUpgradeData> GetItemUpgradeData(ItemData itemData) => GetItemUpgradeData(itemData.upgradeType);

    public List<ItemUpgradeData> GetItemUpgradeData(string upgradeType) =>
        InventoryConfig?.typesUpgradeData.FirstOrDefault(t => t.upgradeType == upgradeType)?.upgradeData ?? new List<ItemUpgradeData>();

    public OwnedItemData? GetOwnedItemData(string itemId) => InventoryUserData?.ownedItems.FirstOrDefault(o => o.itemId == itemId);

    public bool WasItemSeen(string itemId) => InventoryUserData?.seenItems.Contains(itemId) == true;

    public void MarkAsSeen(string itemId)
    {
        if (string.IsNullOrEmpty(itemId))
            return;
        InventoryUserData ??= new InventoryUserData();
        if (InventoryUserData.seenItems.Contains(itemId))
            return;
        InventoryUserData.seenItems.Add(itemId);
        seenMarks.Add(itemId);
    }

    /// <summary>The marks not sent yet, in calls of at most <see cref="SeenMarksPerCall"/>; a mark whose call fails waits for the next send.</summary>
    public void SendSeenMarks()
    {
        if (Backend is { } backend)
            seenMarks.Send(backend);
    }

    public void UpgradeItem(string itemId, Action<bool, object?>? callback, bool instantLocalChange)
    {
        var owned = GetOwnedItemData(itemId);
        var item = GetItemData(itemId);
        var next = owned is null || item is null ? null : IInventoryService.NextLevel(GetItemUpgradeData(item), owned);
        var currency = Core.GetService<ICurrencyService>();
        if (owned is null || next is null || owned.amount < next.itemsNeeded || (currency?.SoftCurrency ?? 0) < next.softCurrencyNeeded)
        {
            callback?.Invoke(false, null);
            return;
        }
        var forecast = (Inventory: inventoryPushes, Wallet: walletPushes);
        if (instantLocalChange)
        {
            owned.level++;
            owned.amount -= next.itemsNeeded;
            currency?.AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, -next.softCurrencyNeeded, UpgradeSource);
            OnItemUpgraded?.Invoke(itemId);
            OnInventoryChanged?.Invoke();
        }
        void Failed(string error)
        {
            if (instantLocalChange)
            {
                if (forecast.Inventory == inventoryPushes && GetOwnedItemData(itemId) is { } held)
                {
                    held.level--;
                    held.amount += next.itemsNeeded;
                    OnItemUpgraded?.Invoke(itemId);
                    OnInventoryChanged?.Invoke();
                }
                if (forecast.Wallet == walletPushes)
                    currency?.AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, next.softCurrencyNeeded, UpgradeRefundSource);
            }
            AskForUserData();
            callback?.Invoke(false, error);
        }
        if (Backend is not { } backend)
        {
            Failed("The backend is not running.");
            return;
        }
        backend.ExecuteFunction(UpgradeFunction, new ItemArgs { itemId = itemId }, reply =>
        {
            if (!FunctionReplies.TryRead<ItemUpgradeResponseData>(reply, out var response, out var userData))
            {
                Log.Error($"[{Tag}] The reply to {UpgradeFunction} for {itemId} cannot be read.");
                Failed("unreadable reply");
                return;
            }
            if (response.ownedItemData is { } server && GetOwnedItemData(itemId) is { } held && (held.level != server.level || held.amount != server.amount))
            {
                (held.level, held.amount) = (server.level, server.amount);
                OnItemUpgraded?.Invoke(itemId);
                OnInventoryChanged?.Invoke();
            }
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, response);
        }, Failed, instantLocalChange ? UpgradeAwaitTag : DefinedStrings.FunctionAwaitType_NO_AWAIT);
    }

    public void ChangeEquippedItem(string itemId, Action<bool, object?>? callback, bool instantLocalChange)
    {
        var type = InventoryConfig?.typeItems.FirstOrDefault(t => t.items.Any(i => i.itemId == itemId));
        if (type is null || GetOwnedItemData(itemId) is null)
        {
            callback?.Invoke(false, null);
            return;
        }
        var forecast = inventoryPushes;
        var slot = -1;
        var previous = "";
        if (instantLocalChange && InventoryUserData is { } data
            && int.TryParse(type.slotId, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            if (!data.equippedSets.TryGetValue(data.equippedSet ?? "", out var set))
                data.equippedSets[data.equippedSet ??= ""] = set = new List<string>();
            while (set.Count <= index)
                set.Add("");
            (previous, set[index], slot) = (set[index] ?? "", itemId, index);
            OnInventoryChanged?.Invoke();
        }
        void Failed(string error)
        {
            if (slot >= 0 && forecast == inventoryPushes && GetCurrentEquippedSet() is { } set && slot < set.Count && set[slot] == itemId)
            {
                set[slot] = previous;
                OnInventoryChanged?.Invoke();
            }
            AskForUserData();
            callback?.Invoke(false, error);
        }
        if (Backend is not { } backend)
        {
            Failed("The backend is not running.");
            return;
        }
        backend.ExecuteFunction(EquipFunction, new EquipArgs { itemId = itemId, slotId = type.slotId }, reply =>
        {
            if (!FunctionReplies.TryRead<ItemEquipResponseData>(reply, out var response, out var userData) || response.inventoryUserData is not { } record)
            {
                Log.Error($"[{Tag}] The reply to {EquipFunction} for {itemId} cannot be read.");
                Failed("unreadable reply");
                return;
            }
            Replace(record);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            callback?.Invoke(true, InventoryUserData);
        }, Failed, instantLocalChange ? EquipAwaitTag : DefinedStrings.FunctionAwaitType_NO_AWAIT);
    }

    public void UnlockAllItemsDebug(Action<bool, object?>? callback)
    {
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, UserDataCalls.NoBackend);
            return;
        }
        backend.ExecuteFunction(UnlockAllItemsFunction, null, reply =>
        {
            if (!FunctionReplies.TryRead<InventoryUserData>(reply, out var record, out _))
            {
                Log.Error($"[{Tag}] The reply to {UnlockAllItemsFunction} cannot be read.");
                AskForUserData();
                callback?.Invoke(false, "unreadable reply");
                return;
            }
            Replace(record);
            callback?.Invoke(true, InventoryUserData);
        }, error => callback?.Invoke(false, error));
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (userData.GetPropertyTree(WalletKey) is not null)
            walletPushes++;
        if (userData.GetPropertyTree(UserDataKey) is null)
            return;
        inventoryPushes++;
        if (UserDataEntries.TryRead<InventoryUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
            Replace(received);
    }

    /// <summary>The server's record in place of the local one, with the marks not sent yet kept; raises the change when it differs.</summary>
    private void Replace(InventoryUserData received)
    {
        received.seenItems ??= new List<string>();
        foreach (var id in seenMarks.Pending)
            if (!received.seenItems.Contains(id))
                received.seenItems.Add(id);
        if (InventoryUserData is { } held && Same(held, received))
            return;
        InventoryUserData = received;
        OnInventoryChanged?.Invoke();
    }

    private void AskForUserData()
    {
        if (Backend?.IntervalDataForcedFlags is { } flags && !flags.Contains(IntervalDataRefreshFlags.intervalDataFlagUserData))
            flags.Add(IntervalDataRefreshFlags.intervalDataFlagUserData);
    }

    /// <summary>
    /// Adds each "Item" reward's copies as the server does: no more than the item's later levels still need (a new
    /// item counts from level 0), the rest paid as the coins of its upgrade type ("ItemConversion"); the reward's
    /// counts are the copies before and after. An item the catalogue does not know keeps every copy.
    /// </summary>
    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        var changed = false;
        foreach (var reward in rewards)
        {
            if (reward.rewardType != DefinedStrings.RewardTypeItem || string.IsNullOrEmpty(reward.name))
                continue;
            InventoryUserData ??= new InventoryUserData();
            var owned = GetOwnedItemData(reward.name);
            var isNew = owned is null;
            if (owned is null)
                InventoryUserData.ownedItems.Add(owned = new OwnedItemData { itemId = reward.name });
            var kept = (long)reward.count;
            if (GetItemData(reward.name) is { } item && InventoryConfig is { } config)
            {
                var usable = GetItemUpgradeData(item).Skip(Math.Max(0, owned.level) + 1).Sum(l => (long)l.itemsNeeded);
                kept = Math.Clamp(usable - owned.amount, 0, reward.count);
                var coins = (reward.count - kept) * (config.GetConversionData(item.upgradeType)?.scConversion ?? 0);
                if (coins > 0)
                    Core.GetService<ICurrencyService>()?.AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, coins, ConversionSource);
            }
            reward.countBeforeAdd = owned.amount;
            owned.amount = checked((int)(owned.amount + kept));
            reward.countAfterAdd = owned.amount;
            changed = true;
            OnItemReceivedDetailed?.Invoke(reward.name, reward.count, string.IsNullOrEmpty(source) ? reward.source ?? "" : source, owned.amount, isNew);
        }
        if (changed)
            OnInventoryChanged?.Invoke();
    }

    private static bool Same(InventoryUserData a, InventoryUserData b) =>
        a.equippedSet == b.equippedSet
        && a.equippedSets.Count == b.equippedSets.Count
        && a.equippedSets.All(s => b.equippedSets.TryGetValue(s.Key, out var other) && s.Value.SequenceEqual(other))
        && a.ownedItems.Select(o => (o.itemId, o.amount, o.level)).SequenceEqual(b.ownedItems.Select(o => (o.itemId, o.amount, o.level)))
        && a.seenItems.SequenceEqual(b.seenItems);

    [Serializable]
    private sealed class ItemArgs
    {
        public string itemId { get; set; } = "";
    }

    [Serializable]
    private sealed class EquipArgs
    {
        /// <summary>Null: the active set.</summary>
        public string? setId { get; set; }
        public string itemId { get; set; } = "";
        public string slotId { get; set; } = "";
    }

    [Serializable]
    private sealed class MarkSeenArgs
    {
        public List<string> itemIds { get; set; } = new();
    }
}
