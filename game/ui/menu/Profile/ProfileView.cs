/*
 * Fills the sections of a profile from one data object and keeps the avatar, data and
 * customisation that other code reads back. Initialize must run first: it fetches the services and
 * subscribes to their change events, and Deinitialize undoes the subscriptions. RefreshProfile
 * then stores the new state, passes it to the section views and rebuilds the layout. Between
 * refreshes the event handlers keep the cached outfit, parameters and avatar current. The line-up
 * is worked out here from the equipped set, while the other sections receive their data as it is.
 */
using Tarvik.UI;
using Controllers;
using Project;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// One player's profile as a scroll view of four sections: info, line-up, seasons and career. The profile window
/// shows any player's; the settings window embeds it for the own profile.
/// </summary>
public sealed class ProfileView : Component
{
    public RectTransform? sizeFitterTransform;
    public ProfileInfoView? profileInfoView;
    public ProfileLineupView? lineupView;
    public ProfileCareerView? careerView;
    public ProfileSeasonView? seasonView;
    public ScrollRect? scrollRectWithThreshold;

    private IVanityService? vanityService;
    private IProfileCustomizationService? profileCustomizationService;
    private ComponentsService? componentsService;
    private bool initialized;

    /// <summary>
    /// Set by RefreshProfile and by the avatar change event; the line-up statistics window takes
    /// its picture from here.
    /// </summary>
    public Sprite? AvatarSprite { get; private set; }

    public PlayerProfileFullData? PlayerProfileFullData { get; private set; }

    /// <summary>The own player's current outfit and customisation parameters.</summary>
    public SerializedDictionary<string, string> CachedVanities { get; private set; } = new();

    public SerializedDictionary<string, string> CachedParameters { get; private set; } = new();

    /// <summary>The character-preview renderer of the project context, when there is one.</summary>
    public ItemsRendererController? ItemsRenderer => ProjectDIContainer.Instance?.GetReference<ItemsRendererController>();

    public void Initialize()
    {
        // A second run would subscribe the handlers twice, and a single Deinitialize would remove
        // just one of the two.
        if (initialized)
            return;
        initialized = true;
        vanityService = Core.GetService<IVanityService>();
        profileCustomizationService = Core.GetService<IProfileCustomizationService>();
        componentsService = Core.GetService<ComponentsService>();
        profileInfoView?.Initialize();
        seasonView?.Initialize();
        if (vanityService is not null)
            vanityService.OnVanityUserDataRefreshedLocally += OnVanityRefreshed;
        if (profileCustomizationService is not null)
            profileCustomizationService.ProfileCustomizationDataRefreshedLocally += OnParametersRefreshed;
        if (Core.GetService<AvatarsService>() is { } avatars)
            avatars.OnAvatarChange += OnAvatarChange;
    }

    /// <summary>
    /// Reached both from the owner's teardown and from OnDestroy; the flag turns the second call
    /// into a no-op.
    /// </summary>
    public void Deinitialize()
    {
        if (!initialized)
            return;
        initialized = false;
        profileInfoView?.Deinitialize();
        seasonView?.Deinitialize();
        if (vanityService is not null)
            vanityService.OnVanityUserDataRefreshedLocally -= OnVanityRefreshed;
        if (profileCustomizationService is not null)
            profileCustomizationService.ProfileCustomizationDataRefreshedLocally -= OnParametersRefreshed;
        // The avatars service is looked up again because no field holds it; the handler comes off
        // only if this is the instance Initialize subscribed to.
        if (Core.GetService<AvatarsService>() is { } avatars)
            avatars.OnAvatarChange -= OnAvatarChange;
    }

    public void RefreshProfile(string id, PlayerProfileFullData? data, object? guildData, Sprite? avatar, bool forceScrollUp)
    {
        // 1 is the top of the scroll range; without the flag the reader's scroll position is kept.
        if (forceScrollUp && scrollRectWithThreshold is { IsAlive: true } scroll)
            scroll.VerticalNormalizedPosition = 1f;
        data ??= new PlayerProfileFullData();
        // These four properties are set before the info section is refreshed, because that section
        // receives this view and can read them from it.
        AvatarSprite = avatar;
        PlayerProfileFullData = data;
        // The outfit and parameters come from the local services, not from the id or data passed
        // in, and fall back to empty dictionaries.
        CachedVanities = vanityService?.GetCurrentSet() ?? new();
        CachedParameters = profileCustomizationService?.GetCurrentParameters() ?? new();
        profileInfoView?.Refresh(id, data, guildData, avatar, this);
        RefreshPlayerLineup(data);
        seasonView?.Refresh(data.SeasonsUserData);
        careerView?.Refresh(data.ProfileUserData);
        // Runs last because the season section changes its own height in Refresh, and the
        // surrounding layout must be measured after that.
        if (sizeFitterTransform is { IsAlive: true } root)
            LayoutRebuilder.ForceRebuildLayoutImmediate(root);
    }

    /// <summary>Of the equipped items, the first of each component type, in the configured type order.</summary>
    public void RefreshPlayerLineup(PlayerProfileFullData? data)
    {
        // Without an inventory, a service or a line-up view the cards are left as they are.
        if (data?.InventoryUserData is not { } inventory || componentsService is null || lineupView is null)
            return;
        // equippedSet is the key of the active set within equippedSets; an unknown key or an empty
        // set also leaves the cards untouched.
        if (!inventory.equippedSets.TryGetValue(inventory.equippedSet, out var ids) || ids.Count == 0)
            return;
        var types = componentsService.GetOrderedTypesData().OrderBy(t => t.order).ToList();
        var components = (componentsService.GetComponents(ids) ?? []).OfType<Configs.ComponentData>().ToList();
        var ordered = new List<Configs.ComponentData>();
        foreach (var type in types)
        {
            // A type with nothing equipped takes no slot, so later types move up. With types A, B,
            // C and items of C and A equipped, the result is A, C on cards 0 and 1. Of two items
            // of one type, the second is dropped.
            if (components.FirstOrDefault(c => c.ItemData.type == type.itemType) is { } first)
                ordered.Add(first);
        }
        for (var i = 0; i < ordered.Count; i++)
        {
            // An equipped item missing from ownedItems is still drawn, at level 0.
            var level = inventory.ownedItems.FirstOrDefault(o => o.itemId == ordered[i].ItemId)?.level ?? 0;
            lineupView.SetComponent(i, new Tarvik.Backend.Inventory.OwnedItemData { itemId = ordered[i].ItemId, level = level }, false);
        }
    }

    /// <summary>The line-up's summed statistics in their own window.</summary>
    public void OnViewLineupAttributesButton()
    {
        if (PlayerProfileFullData?.InventoryUserData is not { } inventory || componentsService is null)
            return;
        if (Core.UI.GetOrLoadWindow<PlayerLineupWindow>() is not { } window)
            return;
        // An unknown set gives an empty list, so the window still opens, with statistics computed
        // from no items.
        var ids = inventory.equippedSets.TryGetValue(inventory.equippedSet, out var set) ? set : [];
        // Levels are matched to ids by position, so an item that is not owned must yield 0 rather
        // than be skipped: ids a and b with only a owned, at level 3, give 3, 0.
        var levels = ids.Select(id => inventory.ownedItems.FirstOrDefault(o => o.itemId == id)?.level ?? 0).ToList();
        window.SetPlayerInfo(AvatarSprite, PlayerProfileFullData.userDisplayName ?? "", false);
        window.SetPlayerStatistics(componentsService.GetEquipmentStatistics(ids, levels));
        window.Show();
    }

    /// <summary>
    /// The own profile and other players' profiles render their previews under separate keys, so
    /// either can be deleted without touching the other.
    /// </summary>
    public void DeletePlayerProfileContainers() => ItemsRenderer?.DeleteContainer(ProfileInfoView.PROFILE_VIEW_RENDER_KEY_OWN);

    public void DeleteNotPlayerProfileContainers() => ItemsRenderer?.DeleteContainer(ProfileInfoView.PROFILE_VIEW_RENDER_KEY);

    public void DeleteAllProfileContainers()
    {
        DeletePlayerProfileContainers();
        DeleteNotPlayerProfileContainers();
    }

    protected override void OnDestroy() => Deinitialize();

    /// <summary>
    /// The event's payload is ignored; the whole current set is read again from the service.
    /// </summary>
    private void OnVanityRefreshed(VanityUserData _) => CachedVanities = vanityService?.GetCurrentSet() ?? new();

    private void OnParametersRefreshed(ProfileCustomizationUserData _) => CachedParameters = profileCustomizationService?.GetCurrentParameters() ?? new();

    /// <summary>
    /// Replaces the stored sprite only; the info section is not redrawn from here.
    /// </summary>
    private void OnAvatarChange() => AvatarSprite = Core.GetService<AvatarsService>()?.GetChosenAvatarSprite();
}
