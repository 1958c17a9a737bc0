using System.Numerics;
using Configs;
using Controllers;
using Project;
using Project.Analytics;
using Project.Services;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The inventory page: a card per slot of the equipped set with the count of new components of its type, the set's
/// statistics, the upgrade badges; the menu character in its static idle and the camera on the page's framing. A slot
/// opens the choose-component window of its type. When the page hides, the outfit and the profile parameters that
/// changed since they were last accepted are sent.
/// </summary>
public class InventoryWindow : MenuPageWindow<InventoryWindowView>
{
    public const float CameraTime = 0.4f;
    public const string DefaultSlot = "default";

    private MainCameraController? mainCamera;
    private CameraConfig? cameraConfig;
    private CameraConfigurationData? cameraConfigData;
    private LoadedArenaDataHolder? arenaDataHolder;
    private IInventoryService? inventoryService;
    private ComponentsService? componentsService;
    private MenuCharacterController? menuCharacterController;
    private IVanityService? vanityService;
    private IProfileCustomizationService? profileCustomizationService;
    private GameplayConfigsProviderService? configsProviderService;
    private readonly List<string> currentEquippedVanities = new();
    private readonly List<string> currentProfileCustomValues = new();
    private readonly SerializedDictionary<string, string> tempDictParameters = new();
    private List<string> newlyEquipped = new();
    private bool remembered;

    public InventoryWindowView? View => view;

    public IReadOnlyList<string> CurrentEquippedVanities => currentEquippedVanities;

    /// <summary>The cards, then the statistics; the camera and the badges stay.</summary>
    public void Refresh()
    {
        SetComponents();
        SetStatistics();
    }

    /// <summary>A slot's card: this page hides and the choose-component window of the type opens.</summary>
    public void OnComponentClick(string itemType)
    {
        Hide();
        Core.UI.GetOrLoadWindow<ChooseComponentWindow>()?.Show(itemType);
    }

    public void ShowStatisticsInfoWindow() =>
        Core.UI.GetOrLoadWindow<ComponentStatisticsWindow>()?.Show(componentsService?.GetEquipmentStatistics(false) ?? new EquipmentStatisticsData());

    public void ShowInventoryFrame()
    {
        view?.characterCustomizationFrame?.Hide();
        view?.inventoryFrame?.SetActive(true);
        Podium.MenuComponentesView.ShowCurrent(true);
        SetCamera(PopupWindowKeys.InventoryWindow);
    }

    public void ShowCharacterCustomizationFrame()
    {
        view?.inventoryFrame?.SetActive(false);
        // The figure is dressed alone: the held components would cover it.
        Podium.MenuComponentesView.ShowCurrent(false);
        view?.characterCustomizationFrame?.Show();
    }

    public void UpdateUpgradeNotifications()
    {
        foreach (var badge in view?.upgradeNotificatorViews ?? new List<UI.Widgets.NotificatorView>())
            badge.UpdateNotifications();
    }

    /// <summary>The page's own framing for its key; any other key is placed relative to the menu character.</summary>
    public void SetCamera(string key)
    {
        var framing = key == PopupWindowKeys.InventoryWindow
            ? cameraConfigData
            : arenaDataHolder?.ArenaData is { } arena
                ? cameraConfig?.GetTransitionCameraConfigurationData(key, arena.CharacterPosition + arena.CharacterCustomizationCamerasAdditionalPositionOffset,
                    arena.CharacterRotation + arena.CharacterCustomizationCamerasAdditionalRotationOffset)
                : null;
        if (framing is not null)
            mainCamera?.SetCameraWithAnim(framing.Position, framing.Rotation, framing.FoV, null, CameraTime);
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        configsProviderService = Core.GetService<GameplayConfigsProviderService>();
        TakeCameraConfig();
        inventoryService = Core.GetService<IInventoryService>();
        componentsService = Core.GetService<ComponentsService>();
        vanityService = Core.GetService<IVanityService>();
        profileCustomizationService = Core.GetService<IProfileCustomizationService>();
        if (view?.characterCustomizationFrame is { } frame)
            frame.CameraSet += SetCamera;
    }

    protected override void Deinitialize()
    {
        if (view?.characterCustomizationFrame is { } frame)
        {
            frame.CameraSet -= SetCamera;
            frame.Deinitialize();
        }
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        mainCamera ??= MainCameraController.Instance;
        if (arenaDataHolder is null && (arenaDataHolder = ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>()) is not null)
            TakeCameraConfig();
        if (menuCharacterController is not { IsAlive: true })
            menuCharacterController = ProjectDIContainer.Instance?.GetReference<MenuCharacterController>();
        // What was worn when the page first showed is what was last accepted: a first hiding sends only a change.
        if (!remembered)
        {
            remembered = true;
            Remember(currentEquippedVanities, vanityService?.GetCurrentSet());
            Remember(currentProfileCustomValues, profileCustomizationService?.GetCurrentParameters());
        }
        SetComponents();
        SetStatistics();
        SetCamera(PopupWindowKeys.InventoryWindow);
        foreach (var badge in view?.upgradeNotificatorViews ?? new List<UI.Widgets.NotificatorView>())
            badge.Initialize(true);
        if (view?.inventoryTabs is { categoryTabs.Count: > 0 } tabs)
            tabs.ShowDefaultTab();
        else
            view?.inventoryFrame?.SetActive(true);
        menuCharacterController?.SwitchToStaticIdle(true, PlayerType.Player);
        Podium.MenuComponentesView.ShowCurrent(true);
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        view?.characterCustomizationFrame?.OnWholeWindowWillHide();
        VanityAcceptEquipment();
        ProfileCustomAcceptParameters();
        menuCharacterController?.SwitchToStaticIdle(false, PlayerType.Player);
        // The customization tab hid them; the other pages show them again.
        Podium.MenuComponentesView.ShowCurrent(true);
    }

    /// <summary>The page's framing, placed like the home page's on the arena's spot of the menu character (none before the arena is known).</summary>
    private void TakeCameraConfig()
    {
        cameraConfig = configsProviderService?.cameraConfig;
        var arena = arenaDataHolder?.ArenaData;
        cameraConfigData = cameraConfig?.GetTransitionCameraConfigurationData(PopupWindowKeys.InventoryWindow,
            arena?.CharacterMenuElementsPosition ?? Vector3.Zero, arena?.CharacterMenuElementsRotation ?? Vector3.Zero);
    }

    private void SetComponents()
    {
        if (view is null)
            return;
        var set = inventoryService?.GetCurrentEquippedSet() ?? new List<string>();
        for (var i = 0; i < set.Count; i++)
        {
            if (i >= view.componentsButtons.Count)
            {
                Log.ErrorFormat("[InventoryWindow] The equipped set has a slot {0} but the page has no card for it.", i);
                break;
            }
            view.componentsButtons[i].SetData(componentsService?.GetComponent(set[i]), inventoryService?.GetOwnedItemData(set[i]), false, true, true);
        }
    }

    private void SetStatistics() => view?.statisticsView?.ShowStats(componentsService?.GetEquipmentStatistics(false) ?? new EquipmentStatisticsData(), false);

    /// <summary>The outfit, sent when it differs from the one last accepted; only the ids that are new in it are reported.</summary>
    private void VanityAcceptEquipment()
    {
        if (vanityService?.GetCurrentSet() is not { } current || !CheckIfAnyChanges(currentEquippedVanities, current))
            return;
        Copy(current);
        newlyEquipped = GetTheChanges(currentEquippedVanities, current);
        vanityService.EquipVanity(tempDictParameters, (success, response) =>
        {
            if (success && response is VanityUserData)
                Remember(currentEquippedVanities, vanityService.GetCurrentSet());
            var analytics = Core.GetService<AnalyticsEventsWrapper>();
            foreach (var id in newlyEquipped)
                if (vanityService.GetVanityData(id) is { } vanity)
                    analytics?.ReportVanityEquipped(id, vanity.itemType);
            newlyEquipped.Clear();
        }, true, DefaultSlot);
    }

    private void ProfileCustomAcceptParameters()
    {
        if (profileCustomizationService?.GetCurrentParameters() is not { } current || !CheckIfAnyChanges(currentProfileCustomValues, current))
            return;
        Copy(current);
        profileCustomizationService.SetProfileParameter(tempDictParameters, (success, response) =>
        {
            if (success && response is ProfileCustomizationUserData)
                Remember(currentProfileCustomValues, profileCustomizationService.GetCurrentParameters());
        }, true, DefaultSlot);
    }

    private void Copy(SerializedDictionary<string, string> current)
    {
        tempDictParameters.Clear();
        foreach (var (key, value) in current)
            tempDictParameters[key] = value;
    }

    /// <summary>Whether the values, in the dictionary's order, differ from the remembered list.</summary>
    public static bool CheckIfAnyChanges(IReadOnlyList<string> remembered, SerializedDictionary<string, string> current) =>
        remembered.Count != current.Count || !current.Select(p => p.Value).SequenceEqual(remembered);

    /// <summary>The values that are set and new at their position (past the remembered list's end, or another value).</summary>
    public static List<string> GetTheChanges(IReadOnlyList<string> remembered, SerializedDictionary<string, string> current) =>
        current.Select(p => p.Value).Select((value, i) => (value, i)).Where(v => !string.IsNullOrEmpty(v.value) && (v.i >= remembered.Count || remembered[v.i] != v.value)).Select(v => v.value).ToList();

    private static void Remember(List<string> list, SerializedDictionary<string, string>? current)
    {
        list.Clear();
        if (current is not null)
            list.AddRange(current.Select(p => p.Value));
    }
}
