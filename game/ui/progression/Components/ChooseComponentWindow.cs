using System.Globalization;
using System.Numerics;
using Configs;
using Inventory.UI.Controls;
using Project;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Widgets;
using Veltrane;
using Veltrane.Localization;
using Utils;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// Every component of one type as a grid: the owned ones first, then those not found yet, each by rarity from the
/// highest and then by sort order; the count found, and for the types without a model the equipped one's card.
/// </summary>
[Serializable]
public class ChooseComponentWindowView : BaseWindowView
{
    /// <summary>The types whose empty placeholder is owned though never listed.</summary>
    public static readonly string[] PlaceholderTypes = ["bag", "wrap", "food", "carekit"];

    /// <summary>The types drawn on the 2D panel (no model of theirs stands in the scene).</summary>
    public static readonly string[] PanelTypes = ["food", "carekit"];

    public ComponentButton? equippedComponetButton;
    public LocalizedTextLabel? equippedItemDescriptionLabel;
    public GameObject? panel2DObject;
    public LocalizedTextLabel? typeLabel;
    public LocalizedTextLabel? countLabel;
    public Image? componentIcon;
    public LayoutGroup? layoutGroup;
    public Component? layoutElement;
    public RectTransform? closeButtonTransform;
    public Transform? gridParent;
    public Transform? notFoundGridParent;
    public Image? topBgMask;
    public RectTransform? topBgMaskRT;
    public RectTransform? contentRT;
    public NestedScrollRect? pageScroll;
    public ComponentButton? componentButtonTemplate;
    public float topBgMaskMinHeight = 150f;

    [NonSerialized] public List<ComponentButton> componentButtons = new();
    [NonSerialized] private IInventoryService? inventoryService;
    [NonSerialized] private ComponentsService? componentsService;

    public List<ComponentButton> GetComponentButtons() => componentButtons;

    public RectTransform? GetCloseButton() => closeButtonTransform;

    public override void Initialize()
    {
        base.Initialize();
        inventoryService = Core.GetService<IInventoryService>();
        componentsService = Core.GetService<ComponentsService>();
        equippedComponetButton?.Initialize();
        componentButtonTemplate?.GameObject.SetActive(false);
    }

    public override void Deinitialize()
    {
        inventoryService = null;
        componentsService = null;
        base.Deinitialize();
    }

    public void OnWillShow(string type)
    {
        SetEquppiedComponent2DPanel(type);
        RefreshComponentsGrid(type, true);
        UpdateTopMask();
        if (pageScroll?.Content is { } content)
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
        if (gridParent?.GameObject.GetComponent<ContentSizeFitter>() is { } fitter)
            fitter.SetLayoutVertical();
    }

    /// <summary>The grid's cards in order; the new-item counters always refresh.</summary>
    public void RefreshComponentsGrid(string type, bool refreshNewNotifications)
    {
        var components = Sorted(componentsService?.GetComponentsByType(type) ?? new List<ComponentData>(), inventoryService);
        UpdateComponentsGrid(components);
        typeLabel?.SetText(type);
        var owned = (inventoryService?.GetOwnedItemDataByType(type).Count ?? 0) - (PlaceholderTypes.Contains(type) ? 1 : 0);
        countLabel?.SetParameterRaw(owned.ToString(CultureInfo.InvariantCulture), components.Count.ToString(CultureInfo.InvariantCulture));
        if (componentIcon is { IsAlive: true } && layoutGroup is { IsAlive: true } group)
        {
            group.Enabled = true;
            group.Enabled = false;
        }
    }

    /// <summary>
    /// Enabled components but the empty placeholders, by sort order, then owned first and by rarity rank (any other
    /// rarity first, then legendary to common), keeping the order of equals.
    /// </summary>
    public static List<ComponentData> Sorted(List<ComponentData> components, IInventoryService? inventory)
    {
        var listed = components.Where(c => c.Enabled && c.UpgradeType != "empty").ToList();
        listed.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return listed.OrderBy(c => inventory?.GetOwnedItemData(c.ItemId) is null ? 1 : 0).ThenBy(c => RarityRank(c.Rarity)).ToList();
    }

    public static int RarityRank(string? rarity) => rarity switch
    {
        "legendary" => 1,
        "epic" => 2,
        "rare" => 3,
        "common" => 4,
        _ => 0,
    };

    /// <summary>Shown for the types without a model; draws the equipped item of the type.</summary>
    public void SetEquppiedComponent2DPanel(string type)
    {
        var panel = PanelTypes.Contains(type);
        panel2DObject?.SetActive(panel);
        if (!panel || equippedComponetButton is not { IsAlive: true } card)
            return;
        var id = inventoryService?.GetCurrentEquippedItemIdByType(type) ?? "";
        card.SetData(componentsService?.GetComponent(id), inventoryService?.GetOwnedItemData(id), false, false, false);
    }

    /// <summary>The top background's fill: half of what the content leaves of its height, plus the minimum kept.</summary>
    public void UpdateTopMask()
    {
        if (topBgMask is not { IsAlive: true } mask || topBgMaskRT is not { IsAlive: true } maskRect)
            return;
        var height = maskRect.Rect.Height;
        var content = contentRT?.Rect.Height ?? 0f;
        mask.FillAmount = height > 0f ? (Math.Max(0f, height - content) * 0.5f + topBgMaskMinHeight) / height : 1f;
    }

    private void UpdateComponentsGrid(List<ComponentData> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (i >= componentButtons.Count)
            {
                if (componentButtonTemplate is not { IsAlive: true } template || gridParent is null)
                    break;
                var made = template.Engine.Instantiate(template.GameObject, gridParent).GetComponent<ComponentButton>()!;
                made.Transform.LocalScale = Vector3.One;
                made.Initialize();
                componentButtons.Add(made);
            }
            var card = componentButtons[i];
            var owned = inventoryService?.GetOwnedItemData(components[i].ItemId);
            card.GameObject.SetActive(true);
            card.SetData(components[i], owned, inventoryService?.IsItemEquipped(components[i].ItemId) ?? false, true, false);
            card.Transform.SetParent(owned is not null ? gridParent : notFoundGridParent ?? gridParent, false);
        }
        for (var i = components.Count; i < componentButtons.Count; i++)
            componentButtons[i].GameObject.SetActive(false);
        pageScroll?.CacheHandlers();
    }

    /// <summary>Marks the owned components of the type not seen yet; true when any was.</summary>
    public bool MarkComponentsAsSeen(string type)
    {
        var marked = false;
        foreach (var component in componentsService?.GetComponentsByType(type) ?? new List<ComponentData>())
        {
            if (inventoryService?.GetOwnedItemData(component.ItemId) is null || componentsService!.WasItemSeen(component.ItemId))
                continue;
            inventoryService.MarkAsSeen(component.ItemId);
            marked = true;
        }
        return marked;
    }
}

/// <summary>
/// The window of one component type, opened from a slot of the inventory page (which it hides while it
/// is up): the camera frames the type's model; an owned card or the model opens the component info window.
/// </summary>
public class ChooseComponentWindow : BaseStandardWindow<ChooseComponentWindowView>, IBackRequestHandler
{
    public const float CameraTime = 0.4f;

    private MainCameraController? mainCamera;
    private string currentComponentType = "";
    private IInventoryService? inventoryService;
    private CameraConfig? cameraConfig;
    private LoadedArenaDataHolder? arenaDataHolder;
    private ComponentInfoWindow? cachedComponentInfoWindow;
    private readonly List<ComponentButton> subscribed = new();
    private MenuPagesService? menuPages;
    private bool leavingMenuPage;

    public string CurrentComponentType => currentComponentType;

    private ComponentInfoWindow? componentInfoWindow => cachedComponentInfoWindow is { IsAlive: true } cached ? cached : cachedComponentInfoWindow = Core.UI?.GetWindow<ComponentInfoWindow>();

    public void Show(string componentType)
    {
        currentComponentType = componentType ?? "";
        Show();
    }

    public void RefreshView(bool refreshNewNotifications)
    {
        view?.SetEquppiedComponent2DPanel(currentComponentType);
        view?.RefreshComponentsGrid(currentComponentType, refreshNewNotifications);
    }

    /// <summary>A tap on the equipped model of the type: its info window, unless the slot holds the empty placeholder.</summary>
    public void OnComponent3DClick()
    {
        var id = inventoryService?.GetCurrentEquippedItemIdByType(currentComponentType) ?? "";
        if (id.Length == 0 || inventoryService?.GetItemData(id) is not { } item || item.upgradeType == "empty")
            return;
        Core.UI.GetOrLoadWindow<ComponentInfoWindow>()?.Show(id, true);
    }

    public void OnBackButton() => Hide();

    public void ProcessBackRequest() => OnBackButton();

    public RectTransform? GetCloseButton() => view?.GetCloseButton();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        inventoryService = Core.GetService<IInventoryService>();
        cameraConfig = Core.GetService<GameplayConfigsProviderService>()?.cameraConfig;
    }

    protected override void Deinitialize()
    {
        Unsubscribe();
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow(currentComponentType);
        leavingMenuPage = false;
        Podium.MenuComponentesView.ShowCurrent(true);
        mainCamera ??= MainCameraController.Instance;
        arenaDataHolder ??= ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>();
        Unsubscribe();
        foreach (var card in view?.componentButtons ?? new List<ComponentButton>())
        {
            card.OnClickComponentButton += OnClickComponentButton;
            subscribed.Add(card);
        }
        if (Core.UI is { } ui)
            ui.WindowWillHide += OnComponentInfoWindowWillHide;
        if ((menuPages ??= Core.GetService<MenuPagesService>()) is { } pages)
            pages.OnPageChanged += OnPageChanged;
        // Placed on the arena's spot of the menu character, as the inventory page's and the home page's framings are.
        var arena = arenaDataHolder?.ArenaData;
        if (cameraConfig?.GetTransitionCameraConfigurationData(currentComponentType, arena?.CharacterMenuElementsPosition ?? Vector3.Zero, arena?.CharacterMenuElementsRotation ?? Vector3.Zero) is { } framing)
            mainCamera?.SetCameraWithAnim(framing.Position, framing.Rotation, framing.FoV, null, CameraTime);
    }

    protected override void OnShown()
    {
        base.OnShown();
        Core.UI.GetOrLoadWindow<InventoryWindow>()?.Hide();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        if (view?.MarkComponentsAsSeen(currentComponentType) == true)
        {
            ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
            Core.UI?.GetWindow<MenuBottomHud>()?.UpdateComponentsNotifications(true, true);
        }
        Unsubscribe();
        if (!leavingMenuPage)
            Core.UI.GetOrLoadWindow<InventoryWindow>()?.Show();
    }

    // The bottom bar stays over this window: another page chosen there closes it without showing the inventory again.
    private void OnPageChanged(string key)
    {
        if (key == PopupWindowKeys.InventoryWindow || IsHidden)
            return;
        leavingMenuPage = true;
        HideWithoutTransition();
    }

    private void Unsubscribe()
    {
        foreach (var card in subscribed)
            card.OnClickComponentButton -= OnClickComponentButton;
        subscribed.Clear();
        if (Core.UI is { } ui)
            ui.WindowWillHide -= OnComponentInfoWindowWillHide;
        if (menuPages is not null)
            menuPages.OnPageChanged -= OnPageChanged;
    }

    private void OnClickComponentButton(ComponentData? component)
    {
        if (component is null || inventoryService?.GetOwnedItemData(component.ItemId) is null)
            return;
        Core.UI.GetOrLoadWindow<ComponentInfoWindow>()?.Show(component.ItemId, true);
    }

    private void OnComponentInfoWindowWillHide(IWindow window)
    {
        if (componentInfoWindow is { } info && window.Key == info.Key)
            RefreshView(true);
    }
}
