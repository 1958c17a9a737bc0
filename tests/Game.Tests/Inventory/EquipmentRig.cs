/*
 * Stands in for the inventory and cosmetics services with objects held in memory, and boots a menu
 * on top of them. The rig's constructor registers both fakes as services, copies the window
 * templates, puts coins in the wallet and then configures the inventory, which raises its events.
 * From there upgrades and equips change the shared user data at once and queue a reply, and a test
 * delivers the replies in call order with Answer. The wardrobe has no queue: it records what it is
 * sent and succeeds before returning. The static accessors look the fakes up among the running
 * services, so a rig has to be built before they are used.
 */
using Game.Tests.Menu;
using Items;
using Project;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Inventory;

/// <summary>
/// An inventory whose catalogue, records and seen marks a test sets. Upgrades and equips forecast locally as the real
/// service does, and wait for the test to answer them (<see cref="Answer"/>); the seen marks are recorded.
/// </summary>
public sealed class EquipmentInventory : Fakes.FakeFeature, IInventoryService
{
    public InventoryConfig? InventoryConfig { get; set; }

    public InventoryUserData? InventoryUserData { get; set; }

    public List<string> Marked { get; } = new();

    public List<string> Calls { get; } = new();

    private readonly List<Action<bool, object?>> pending = new();

    public event Action? ConfigUpdatedExternally;

    public event Action? OnInventoryChanged;

    /// <summary>
    /// Both values are stored before either event is raised, so a handler of the first event
    /// already reads the new user data as well as the new catalogue.
    /// </summary>
    public void Configure(InventoryConfig config, InventoryUserData user)
    {
        (InventoryConfig, InventoryUserData) = (config, user);
        ConfigUpdatedExternally?.Invoke();
        OnInventoryChanged?.Invoke();
    }

    /// <summary>
    /// Hands out the list held in the user data, not a copy, which is what lets ChangeEquippedItem
    /// write through it. With no user data or an unknown set name it is a fresh empty list, and
    /// writes to that are lost.
    /// </summary>
    public List<string> GetCurrentEquippedSet() => InventoryUserData?.equippedSets.GetValueOrDefault(InventoryUserData.equippedSet) ?? new List<string>();

    /// <summary>
    /// Searches every type in catalogue order and takes the first match. Disabled items are found
    /// too, so "bat_off" gives its data.
    /// </summary>
    public ItemData? GetItemData(string itemId) => InventoryConfig?.typeItems.SelectMany(t => t.items).FirstOrDefault(i => i.itemId == itemId);

    public List<ItemUpgradeData> GetItemUpgradeData(ItemData itemData) => GetItemUpgradeData(itemData.upgradeType);

    /// <summary>
    /// An unknown upgrade type gives an empty list, so callers need no null check.
    /// </summary>
    public List<ItemUpgradeData> GetItemUpgradeData(string upgradeType) =>
        InventoryConfig?.typesUpgradeData.FirstOrDefault(t => t.upgradeType == upgradeType)?.upgradeData ?? new List<ItemUpgradeData>();

    public OwnedItemData? GetOwnedItemData(string itemId) => InventoryUserData?.ownedItems.FirstOrDefault(o => o.itemId == itemId);

    public bool WasItemSeen(string itemId) => InventoryUserData?.seenItems.Contains(itemId) == true;

    /// <summary>
    /// Marked takes every call, repeats included, while the user data holds each id once. No event
    /// is raised.
    /// </summary>
    public void MarkAsSeen(string itemId)
    {
        Marked.Add(itemId);
        if (InventoryUserData is { } data && !data.seenItems.Contains(itemId))
            data.seenItems.Add(itemId);
    }

    /// <summary>
    /// Refuses at once, with nothing queued, when the item is not owned, has no next level, or
    /// copies or coins are short. Otherwise the level, copies and coins change right away, whatever
    /// instantLocalChange says, and only the callback waits. A step of 2 copies and 20 coins takes
    /// an item from level 0 with 3 copies to level 1 with 1 copy. A failed answer does not undo
    /// this here.
    /// </summary>
    public void UpgradeItem(string itemId, Action<bool, object?>? callback, bool instantLocalChange)
    {
        Calls.Add("upgrade " + itemId);
        var owned = GetOwnedItemData(itemId);
        var next = owned is null || GetItemData(itemId) is not { } item ? null : IInventoryService.NextLevel(GetItemUpgradeData(item), owned);
        var wallet = Core.GetService<ICurrencyService>()!;
        if (owned is null || next is null || owned.amount < next.itemsNeeded || wallet.SoftCurrency < next.softCurrencyNeeded)
        {
            callback?.Invoke(false, null);
            return;
        }
        owned.level++;
        owned.amount -= next.itemsNeeded;
        wallet.AddCurrencyToLocalState("SC", -next.softCurrencyNeeded, "Upgrade");
        OnInventoryChanged?.Invoke();
        // The copy is taken when the answer comes, not when the upgrade is asked for. With two
        // upgrades of one item waiting, the first reply already carries both levels.
        pending.Add((ok, reply) => callback?.Invoke(ok, ok ? new ItemUpgradeResponseData
        {
            itemId = itemId, ownedItemData = owned.Copy(),
            modifyCurrencyResponse = new ModifyCurrencyResponse { currencyCode = "SC", change = -next.softCurrencyNeeded },
        } : reply));
    }

    /// <summary>
    /// The slot id of the item's type is the index into the equipped list: "wrap_a" belongs to slot
    /// "1" and replaces entry 1. The item must be in the catalogue, and the list must already reach
    /// that index, since the assignment replaces an entry and does not grow the list.
    /// </summary>
    public void ChangeEquippedItem(string itemId, Action<bool, object?>? callback, bool instantLocalChange)
    {
        Calls.Add("equip " + itemId);
        var type = InventoryConfig?.typeItems.First(t => t.items.Any(i => i.itemId == itemId));
        var set = GetCurrentEquippedSet();
        set[int.Parse(type!.slotId, System.Globalization.CultureInfo.InvariantCulture)] = itemId;
        OnInventoryChanged?.Invoke();
        // A success hands over the live user data, not a copy.
        pending.Add((ok, reply) => callback?.Invoke(ok, ok ? InventoryUserData : reply));
    }

    /// <summary>The reply to the oldest call waiting: success, or a failure with its message.</summary>
    public void Answer(bool success, string? error = null)
    {
        // Throws when nothing is waiting. The entry leaves the queue before it runs, so a callback
        // that reads Waiting or starts another call sees the queue without it.
        var first = pending[0];
        pending.RemoveAt(0);
        first(success, error);
    }

    /// <summary>
    /// Refused upgrades are not counted, as they were answered at once.
    /// </summary>
    public int Waiting => pending.Count;
}

/// <summary>Outfits and profile parameters the inventory page sends when it hides: what a test sets, what was sent.</summary>
public sealed class EquipmentWardrobe : Fakes.FakeFeature, IVanityService, Tarvik.Backend.ProfileCustomization.IProfileCustomizationService
{
    /// <summary>
    /// The page is given this same dictionary, so a test that edits an entry in place changes what
    /// the page reads next.
    /// </summary>
    public SerializedDictionary<string, string> Outfit = new();
    public SerializedDictionary<string, string> Parameters = new();
    public List<string> Sent = new();
    public Dictionary<string, string> Types = new();

    /// <summary>
    /// Null unless the test has put the id in Types, so new items need an entry there before the
    /// page looks them up.
    /// </summary>
    public VanityData? GetVanityData(string itemId) => Types.TryGetValue(itemId, out var type) ? new VanityData { itemId = itemId, itemType = type } : null;

    public List<VanityData>? GetVanities(string slot) => null;

    public SerializedDictionary<string, string> GetCurrentSet() => Outfit;

    public SerializedDictionary<string, string> GetCurrentParameters() => Parameters;

    /// <summary>
    /// Records the whole set as one line, such as "outfit hat=hat_b,shirt=shirt_a". Outfit itself
    /// stays as the test set it.
    /// </summary>
    public void EquipVanity(SerializedDictionary<string, string> vanities, Action<bool, object?>? callback, bool instantLocalChange, string slot)
    {
        Sent.Add("outfit " + string.Join(",", vanities.Select(v => v.Key + "=" + v.Value)));
        callback?.Invoke(true, new VanityUserData());
    }

    public void SetProfileParameter(SerializedDictionary<string, string> parameters, Action<bool, object?>? callback, bool instantLocalChange, string slot)
    {
        Sent.Add("parameters " + string.Join(",", parameters.Select(v => v.Key + "=" + v.Value)));
        callback?.Invoke(true, new Tarvik.Backend.ProfileCustomization.ProfileCustomizationUserData());
    }
}

/// <summary>
/// The menu with the equipment screens from the repository's templates over a small catalogue: putters (five
/// levels: copies 1, 2, 4, 6, 8 for 0, 20, 100, 200, 400 coins), a starter putter, grips with their placeholder, and
/// foods for the 2D panel; the statistics of "ComponentsConfig" are the test's.
/// </summary>
public sealed class EquipmentRig : IDisposable
{
    public static readonly string[] Windows = ["ChooseComponentWindow", "ComponentInfoWindow", "ComponentStatisticsWindow", "OutOfSoftCurrencyWindow", "OutOfHardCurrencyWindow", "WaitingWindow"];

    /// <summary>
    /// A bare property without outer braces, because the constructor joins it to the other nodes
    /// with commas. Lists differ in length: "bat_a" has five Power values but one Guide value.
    /// </summary>
    public const string Statistics = """
        "ComponentsConfig": { "ItemStatsDataList": [
          { "Name": "bat_a", "Power": [10, 12, 14, 16, 18], "Guide": [0], "Stability": [5, 6, 7, 8, 9], "Aim": [10, 12], "Friction": [1], "Bouncies": [2] },
          { "Name": "bat_start", "Power": [4], "Guide": [4] },
          { "Name": "bat_b", "Power": [20] }, { "Name": "bat_c", "Power": [30] }, { "Name": "bat_d", "Power": [40] },
          { "Name": "wrap_a", "Stability": [6] }, { "Name": "food_a", "Friction": [3] } ] }
        """;

    /// <param name="wardrobe">The cosmetics and profile-parameter services (the recording fake when none are given).</param>
    public EquipmentRig(int coins = 1200, Type[]? wardrobe = null)
    {
        // Services passed as wardrobe replace the recording fake, so Wardrobe is of use only when
        // they include it or none were given.
        Menu = new MenuRig(services: [typeof(EquipmentInventory), typeof(ComponentsService), typeof(InventoryHelperService), typeof(GameplayConfigsProviderService), .. wardrobe ?? [typeof(EquipmentWardrobe)], typeof(Project.Analytics.AnalyticsConfigsProviderService), typeof(Project.Analytics.AnalyticsEventsWrapper)],
            windowTypes: [typeof(EquipmentInventory), typeof(EquipmentWardrobe)],
            nodes: Statistics + ", " + MenuRig.RealNodes("CameraConfig", "CameraFocusConfig", "ArenasConfig"),
            content: root =>
            {
                foreach (var window in Windows)
                    File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(root, "Resources", "Windows", window + ".json"), overwrite: true);
                var hud = Path.Combine(root, "Resources", "UI", "Hud");
                Directory.CreateDirectory(hud);
                foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Root, "Resources", "UI", "Hud")))
                    File.Copy(file, Path.Combine(hud, Path.GetFileName(file)), overwrite: true);
            });
        // The coins go in before Configure, so handlers of its events already read the right
        // balance.
        MenuRig.Service<MenuCurrency>().Set("SC", coins);
        // Entry 0 of the set is the bat and entry 1 the wrap, matching the slot ids in Catalogue.
        // "bat_a" is owned with 3 copies but not seen, which gives the tests a new item.
        Equipment.Configure(Catalogue(), new InventoryUserData
        {
            equippedSet = "default_1",
            equippedSets = { ["default_1"] = ["bat_start", "wrap_none", "", ""] },
            ownedItems = { Own("bat_start", 0, 0), Own("wrap_none", 0, 0), Own("bat_a", 0, 3) },
            seenItems = { "bat_start" },
        });
    }

    public MenuRig Menu { get; }

    public static EquipmentInventory Equipment => MenuRig.Service<EquipmentInventory>();

    public static EquipmentWardrobe Wardrobe => MenuRig.Service<EquipmentWardrobe>();

    public static OwnedItemData Own(string id, int level, int amount) => new() { itemId = id, level = level, amount = amount };

    /// <summary>
    /// Builds new objects on each call, so a test can change its catalogue without touching
    /// another's. The sort orders differ from the listing order: "bat_a" is listed before "bat_b"
    /// but has 3 against 1.
    /// </summary>
    public static InventoryConfig Catalogue() => new()
    {
        typeItems =
        {
            Type("bat", "0", Item("bat_start", "common", "starter", 0), Item("bat_a", "common", "putter", 3), Item("bat_b", "rare", "putter", 1),
                Item("bat_c", "epic", "putter", 2), Item("bat_d", "legendary", "putter", 4), Item("bat_off", "legendary", "putter", 5, enabled: false)),
            Type("wrap", "1", Item("wrap_none", "common", "empty", 0), Item("wrap_a", "rare", "putter", 1)),
            Type("food", "4", Item("food_a", "common", "putter", 0)),
        },
        typesUpgradeData =
        {
            new() { upgradeType = "putter", upgradeData = new[] { (1, 0), (2, 20), (4, 100), (6, 200), (8, 400) }.Select(c => new ItemUpgradeData { itemsNeeded = c.Item1, softCurrencyNeeded = c.Item2 }).ToList() },
            new() { upgradeType = "starter", upgradeData = [new() { itemsNeeded = 1 }] },
            new() { upgradeType = "empty", upgradeData = [new() { itemsNeeded = 1 }] },
        },
        defaultOwnedItems = ["bat_start", "wrap_none"],
    };

    private static ItemData Item(string id, string rarity, string upgrade, int sortOrder, bool enabled = true) =>
        new() { itemId = id, nameLocaleKey = id, icon = "default_ball_icon", rarity = rarity, upgradeType = upgrade, sortOrder = sortOrder, enabled = enabled };

    /// <summary>
    /// Stamps the type on each item, which Item leaves unset. ToList runs the stamping at once.
    /// </summary>
    private static ItemTypeData Type(string type, string slot, params ItemData[] items) => new() { type = type, slotId = slot, items = items.Select(i => { i.type = type; return i; }).ToList() };

    public void Frames(int count = 1) => Menu.Frames(count);

    /// <summary>Opens a window and lets its show run.</summary>
    public T Open<T>(Action<T> show) where T : class, Veltrane.UI.IWindow
    {
        var window = Core.UI!.GetOrLoadWindow<T>()!;
        show(window);
        Frames(20);
        return window;
    }

    /// <summary>
    /// False for null and for a destroyed object, and also for an active object under an inactive
    /// parent.
    /// </summary>
    public static bool Shown(GameObject? go) => go is { IsAlive: true, ActiveInHierarchy: true };

    public void Dispose() => Menu.Dispose();
}
