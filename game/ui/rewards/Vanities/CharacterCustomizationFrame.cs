using Project;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Systems.Game;
using Tarvik.Backend.Vanity;
using UI.Widgets;
using UI.Windows;
using Game.Services;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Vanities;
using Veltrane;

namespace UI.Vanities;

/// <summary>
/// The inventory page's dressing frame: main category tabs ("body", "head", "outfit"), a row of sub-category buttons
/// per category (each naming a cosmetic type, the slot it dresses, the list frame that shows it and a camera target),
/// the list frames, and tools that lock the camera on the whole figure, hide the head accessories or draw a random
/// owned outfit. It moves the camera only through <see cref="CameraSet"/>; every change is local until the page hides.
/// </summary>
public class CharacterCustomizationFrame : Component
{
    public const string OverallCameraTarget = "InventoryOverral";
    public const string BodyCategory = "body";
    public const string HeadCategory = "head";
    public const string OutfitCategory = "outfit";
    public const string HatSlot = "hat";
    public const string HeadAccessorySlot = "head_accessory";

    public CategorySelectionFrame? categorySelectionFrame;
    public SubCategorySelectionFrameManager? subCategorySelectionFrameManager;
    public VanitiesSelectionFrameManager? vanitiesSelectionFrameManager;
    public GameObject? cameraLockedButton;
    public Image? cameraLockedImage;
    public Sprite? cameraLockedSprite;
    public Sprite? cameraUnlockedSprite;
    public GameObject? headAccessoriesButton;
    public Image? headAccessoriesHiddenImage;
    public Sprite? headAccessoriesHiddenSprite;
    public Sprite? headAccessoriesShownSprite;
    public GameObject? randomizeButton;

    private IVanityService? vanityService;
    private GameCharacterController? characterController;
    private MenuCharacterController? menuCharacterController;
    private MenuPagesService? menuPagesService;
    private string lastCameraPosition = "";
    private bool cameraOverralLocked;
    private bool headAccessoriesHidden;
    private bool headAccessoriesHiddenOnModel;
    private VanityController? subscribedController;

    /// <summary>Asks the page to move the camera to the named target.</summary>
    public event Action<string>? CameraSet;

    public bool CameraOverralLocked => cameraOverralLocked;

    public bool HeadAccessoriesHidden => headAccessoriesHidden;

    public bool HeadAccessoriesHiddenOnModel => headAccessoriesHiddenOnModel;

    public void Initialize()
    {
        vanityService = Core.GetService<IVanityService>();
        categorySelectionFrame?.Initialize();
        subCategorySelectionFrameManager?.Initialize(vanityService);
        vanitiesSelectionFrameManager?.Initialize(vanityService);
        foreach (var row in subCategorySelectionFrameManager?.GetSubCategorySelectionFrames() ?? [])
            foreach (var button in row.GetSubCategoryButtons())
                button.ButtonClicked += SubCategoryButtonClick;
        FindCharacter();
        menuPagesService = Core.GetService<MenuPagesService>();
    }

    public void Deinitialize()
    {
        categorySelectionFrame?.Deinitialize();
        foreach (var row in subCategorySelectionFrameManager?.GetSubCategorySelectionFrames() ?? [])
            foreach (var button in row.GetSubCategoryButtons())
                button.ButtonClicked -= SubCategoryButtonClick;
        subCategorySelectionFrameManager?.Deinitialize();
        vanitiesSelectionFrameManager?.Deinitialize();
        Unsubscribe();
    }

    /// <summary>The menu's player character (looked up again when it was rebuilt since).</summary>
    private GameCharacterController? FindCharacter()
    {
        if (menuCharacterController is not { IsAlive: true })
            menuCharacterController = ProjectDIContainer.Instance?.GetReference<MenuCharacterController>();
        if (characterController is not { IsAlive: true })
            characterController = menuCharacterController?.GetCharacter(PlayerType.Player);
        return characterController;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        categorySelectionFrame?.ShowTab();
        if (FindCharacter()?.vanityController is { } vanity && !ReferenceEquals(vanity, subscribedController))
        {
            Unsubscribe();
            subscribedController = vanity;
            vanity.OnVanityChangeComplete += OnVanityChangeComplete;
        }
    }

    public void Hide()
    {
        menuCharacterController?.RotateToInitial();
        ShowHeadAccessories(true);
        GameObject.SetActive(false);
        Unsubscribe();
    }

    /// <summary>The inventory page starts hiding: the model is put back and page swipes are allowed again.</summary>
    public void OnWholeWindowWillHide()
    {
        ShowHeadAccessories(true);
        menuCharacterController?.RotateToInitial();
        if (menuPagesService is not null)
            menuPagesService.Blocked = false;
    }

    private void Unsubscribe()
    {
        if (subscribedController is not null)
            subscribedController.OnVanityChangeComplete -= OnVanityChangeComplete;
        subscribedController = null;
    }

    /// <summary>A main category tab: its row comes up with its last sub-category, and the tools follow the category.</summary>
    public void MainCategoryButtonClick(string mainCategoryName)
    {
        subCategorySelectionFrameManager?.SetSubCategoryFrame(mainCategoryName);
        ManageToolsButtons(mainCategoryName);
    }

    public void ManageToolsButtons(string mainCategoryName)
    {
        switch (mainCategoryName)
        {
            case BodyCategory:
                randomizeButton?.SetActive(true);
                cameraLockedButton?.SetActive(false);
                headAccessoriesButton?.SetActive(false);
                ShowHeadAccessories(true);
                break;
            case HeadCategory:
                randomizeButton?.SetActive(false);
                cameraLockedButton?.SetActive(true);
                headAccessoriesButton?.SetActive(true);
                ShowHeadAccessories(!headAccessoriesHidden);
                break;
            case OutfitCategory:
                randomizeButton?.SetActive(false);
                cameraLockedButton?.SetActive(true);
                headAccessoriesButton?.SetActive(false);
                ShowHeadAccessories(true);
                break;
        }
    }

    public void SubCategoryButtonClick(SubCategoryButton button, SubCategorySelectionFrame row)
    {
        vanitiesSelectionFrameManager?.SetVanityFrame(button.VanityFrameType, button.VanityType, button.VanitySlotType, button.VanitySlotTypeOverride);
        subCategorySelectionFrameManager?.SetActiveButton(button.GetButtonPosition(), button.GetButtonSprite());
        row.SetLastSubCategorySelected(button);
        lastCameraPosition = button.CameraTarget;
        CameraSet?.Invoke(cameraOverralLocked ? OverallCameraTarget : button.CameraTarget);
    }

    public void OnClickLockCameraButton()
    {
        cameraOverralLocked = !cameraOverralLocked;
        if (cameraLockedImage is { IsAlive: true } icon)
            icon.Sprite = cameraOverralLocked ? cameraLockedSprite : cameraUnlockedSprite;
        CameraSet?.Invoke(cameraOverralLocked || string.IsNullOrEmpty(lastCameraPosition) ? OverallCameraTarget : lastCameraPosition);
    }

    public void OnClickLockHeadElementsButton()
    {
        headAccessoriesHidden = !headAccessoriesHidden;
        if (headAccessoriesHiddenImage is { IsAlive: true } icon)
            icon.Sprite = headAccessoriesHidden ? headAccessoriesShownSprite : headAccessoriesHiddenSprite;
        ShowHeadAccessories(!headAccessoriesHidden);
    }

    /// <summary>Hides or shows the hat and the head accessory on the model only; the outfit keeps them.</summary>
    public void ShowHeadAccessories(bool enabled)
    {
        if (!enabled && !headAccessoriesHiddenOnModel)
        {
            headAccessoriesHiddenOnModel = true;
            if (FindCharacter()?.vanityController is { } vanity)
            {
                vanity.CacheAndHideVanity(HatSlot);
                vanity.CacheAndHideVanity(HeadAccessorySlot);
            }
        }
        else if (enabled && headAccessoriesHiddenOnModel)
        {
            headAccessoriesHiddenOnModel = false;
            if (FindCharacter()?.vanityController is { } vanity)
            {
                vanity.ShowCachedVanity(HatSlot);
                vanity.ShowCachedVanity(HeadAccessorySlot);
            }
        }
    }

    /// <summary>A random outfit of owned items, worn locally behind the waiting window until the character has dressed.</summary>
    public void OnClickRandomizeButton()
    {
        if (vanityService is null)
            return;
        var outfit = vanityService.GetRandomOwnedVanities();
        MoreUtils.RewardWindows.WaitingWindow?.Show(0f);
        // Nothing to load (no character, or the same outfit drawn): nothing will say it is done.
        if (FindCharacter()?.vanityController is null || !Differs(outfit))
        {
            vanityService.EquipVanityLocally(outfit, null, InventoryWindow.DefaultSlot);
            OnVanityChangeComplete();
            return;
        }
        vanityService.EquipVanityLocally(outfit, null, InventoryWindow.DefaultSlot);
    }

    private bool Differs(Tarvik.Backend.SerializedDictionary<string, string> outfit)
    {
        var current = vanityService!.GetCurrentSet();
        return outfit.Any(p => !current.TryGetValue(p.Key, out var worn) || worn != p.Value);
    }

    /// <summary>A press on the character area: a drag turns the character and blocks page swipes.</summary>
    public void EnableRotator()
    {
        // Looked up here too: the menu character may have been built (or rebuilt) since the frame last looked.
        FindCharacter();
        menuCharacterController?.SetRotatingActive(true);
    }

    private void OnVanityChangeComplete()
    {
        if (Core.UI?.GetWindow<WaitingWindow>() is { IsAlive: true } waiting)
            ((IWaitingWindow)waiting).Hide();
    }
}

/// <summary>A row of category tabs; the inventory page's own tabs are one too.</summary>
public class CategorySelectionFrame : Component
{
    public List<CategoryTab> categoryTabs = new();
    public CategoryTab? currentTab;

    public void Initialize()
    {
        foreach (var tab in categoryTabs)
        {
            tab.Initialize();
            tab.TabSelected += SetTab;
            tab.TabSelected += SetCurrentTab;
        }
    }

    public void Deinitialize()
    {
        foreach (var tab in categoryTabs)
        {
            tab.TabSelected -= SetTab;
            tab.TabSelected -= SetCurrentTab;
            tab.Deinitialize();
        }
    }

    /// <summary>Reopens the tab shown last (the first one the first time).</summary>
    public void ShowTab()
    {
        if (categoryTabs.Count == 0)
            return;
        currentTab ??= categoryTabs[0];
        currentTab.OnClick.Invoke();
    }

    /// <summary>Opens the first tab.</summary>
    public void ShowDefaultTab()
    {
        if (categoryTabs.Count == 0)
            return;
        currentTab ??= categoryTabs[0];
        categoryTabs[0].OnClick.Invoke();
    }

    public void SetTab(CategoryTab tab)
    {
        foreach (var each in categoryTabs)
            each.SetState(ReferenceEquals(each, tab));
    }

    public void SetCurrentTab(CategoryTab tab) => currentTab = tab;
}

/// <summary>The sub-category rows, one per main category, and the highlight on the pressed button.</summary>
public class SubCategorySelectionFrameManager : Component
{
    public List<SubCategorySelectionFrame> subCategorySelectionFrames = new();
    public RectTransform? activeButtonTransform;
    public Image? activeButtonImage;

    public void Initialize(IVanityService? vanityService)
    {
        foreach (var row in subCategorySelectionFrames)
            row.Initialize();
    }

    public void Deinitialize()
    {
        foreach (var row in subCategorySelectionFrames)
            row.Deinitialize();
    }

    /// <summary>Shows the category's row alone, which replays its last (or default) sub-category.</summary>
    public void SetSubCategoryFrame(string mainCategoryName)
    {
        SubCategorySelectionFrame? shown = null;
        foreach (var row in subCategorySelectionFrames)
        {
            var active = row.MainCategoryName == mainCategoryName;
            row.GameObject.SetActive(active);
            if (active)
                shown = row;
        }
        shown?.SetLastSubCategory();
    }

    public void SetActiveButton(System.Numerics.Vector2 position, Sprite? sprite)
    {
        if (activeButtonTransform is { IsAlive: true } highlight)
            highlight.AnchoredPosition = position;
        if (activeButtonImage is { IsAlive: true } image)
            image.Sprite = sprite;
    }

    public List<SubCategorySelectionFrame> GetSubCategorySelectionFrames() => subCategorySelectionFrames;
}

/// <summary>The sub-category buttons of one main category.</summary>
public class SubCategorySelectionFrame : Component
{
    public string mainCategoryName = "";
    public List<SubCategoryButton> subCategoryButtons = new();
    public SubCategoryButton? lastSubCategorySelected;

    public string MainCategoryName => mainCategoryName;

    public void Initialize()
    {
        foreach (var button in subCategoryButtons)
            button.Initialize(this);
    }

    public void Deinitialize()
    {
        foreach (var button in subCategoryButtons)
            button.Deinitialize();
    }

    /// <summary>Presses the row's last button again (the row's default one at first).</summary>
    public void SetLastSubCategory() => (lastSubCategorySelected ?? subCategoryButtons.FirstOrDefault())?.OnClick.Invoke();

    public void SetLastSubCategorySelected(SubCategoryButton button) => lastSubCategorySelected = button;

    public List<SubCategoryButton> GetSubCategoryButtons() => subCategoryButtons;
}

/// <summary>The base of the cosmetic buttons.</summary>
public class VanityButtonBase : CustomButton
{
    public virtual void Initialize(IVanityService? vanityService)
    {
        if (!Core.IsInitialized)
            Log.Warning("Core is not initialized!");
    }
}

/// <summary>A sub-category: the cosmetic type it lists, the slot it dresses, the list frame and the camera target.</summary>
public class SubCategoryButton : VanityButtonBase
{
    public string vanityType = "";
    public string vanitySlotType = "";
    public string vanityFrameType = "";
    public string vanitySlotTypeOverride = "";
    public string cameraTarget = "";
    public NotificatorView? notificatorView;
    public VanitySubCategoryCountNotificator? subCategoryNotificator;
    public Image? icon;
    public RectTransform? rectTransform;

    private SubCategorySelectionFrame? subCategorySelectionFrame;

    public event Action<SubCategoryButton, SubCategorySelectionFrame>? ButtonClicked;

    public string VanityType => vanityType;

    public string VanitySlotType => vanitySlotType;

    public string VanityFrameType => vanityFrameType;

    public string VanitySlotTypeOverride => vanitySlotTypeOverride;

    public string CameraTarget => cameraTarget;

    public void Initialize(SubCategorySelectionFrame row)
    {
        subCategorySelectionFrame = row;
        notificatorView?.Initialize(false);
        subCategoryNotificator?.SetVanityType(vanitySlotType);
        notificatorView?.UpdateNotifications();
    }

    public void Deinitialize() => notificatorView?.Deinitialize();

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(OnSubCategoryClick);
    }

    /// <summary>The button's own reaction, bound to its click: the frame is told, then the badge recounts.</summary>
    public void OnSubCategoryClick()
    {
        if (subCategorySelectionFrame is { } row)
            ButtonClicked?.Invoke(this, row);
        subCategoryNotificator?.OnSubCategoryButtonClick();
        notificatorView?.UpdateNotifications();
    }

    public System.Numerics.Vector2 GetButtonPosition() => (rectTransform ?? GameObject.RectTransform)?.AnchoredPosition ?? System.Numerics.Vector2.Zero;

    public Sprite? GetButtonSprite() => icon?.Sprite;
}

/// <summary>The list frames; the one a sub-category names is shown.</summary>
public class VanitiesSelectionFrameManager : Component
{
    public List<VanitySelectionFrame> vanitySelectionFrames = new();

    public void Initialize(IVanityService? vanityService)
    {
        foreach (var frame in vanitySelectionFrames)
            frame.Initialize(vanityService);
    }

    public void Deinitialize()
    {
        foreach (var frame in vanitySelectionFrames)
            frame.Deinitialize();
    }

    /// <summary>Hides every frame of another type; the last one of the type shows the sub-category's items.</summary>
    public void SetVanityFrame(string vanityFrameType, string vanityType, string vanitySlotType, string vanitySlotTypeOverride)
    {
        VanitySelectionFrame? shown = null;
        foreach (var frame in vanitySelectionFrames)
        {
            if (string.Equals(frame.vanityFrameType, vanityFrameType, StringComparison.Ordinal))
                shown = frame;
            else
                frame.Hide();
        }
        shown?.Show(vanityType, vanitySlotType, vanitySlotTypeOverride);
    }
}
