/*
 * Fills a pooled grid of buttons from the vanity service and turns a tap into a local equip; a
 * second frame does the same job for body size with a slider. Show takes the ordered list from
 * Items, gives each entry a VanityButton and hides the surplus. A tap travels through
 * ButtonClicked to EquipVanityWithDownloadCheck and on to EquipVanity, which opens the waiting
 * window. OnVanityChangeComplete closes that window, called by the character's vanity controller
 * or by EquipVanity itself. Initialize has to run before Show, because the list and every new
 * button use the service it stores.
 */
using System.Globalization;
using System.Numerics;
using Controllers;
using Project;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Systems.Game;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using UI.Controls;
using UI.Sprites;
using UI.Widgets;
using UI.Windows;
using Game.Services;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Vanities;
using Veltrane;
using Veltrane.Localization;

namespace UI.Vanities;

/// <summary>
/// The scrolling grid of one cosmetic type: owned items first (new ones among them first), then by sort order, with
/// the empty item in front where the slot may stay empty. Tapping an owned item wears it at once, locally, after its
/// content set is downloaded when it is not on the device; the waiting window covers the change until the character
/// has dressed.
/// </summary>
public class VanitySelectionFrame : Component
{
    /// <summary>
    /// Serves as both the name key and the icon name of the empty item. The item's id is the empty
    /// string, not this word, so tests for the empty item look at the id.
    /// </summary>
    public const string EmptyItemName = "none";
    public const float EquipWaitingDelay = 0.25f;

    public GameObject? vanityScrollArea;
    public ScrollRectWithThreshold? vanityContentScroll;
    public VanityButton? vanityButtonTemplate;
    /// <summary>
    /// Scrolling is enabled from this many entries, the empty item included: with 4, a list of
    /// three stays fixed and a fourth entry frees it.
    /// </summary>
    public int scrollActivationItemsCount = 4;
    public float buttonScale = 1;
    /// <summary>
    /// Together with lowerTransform this bounds the band in which buttons draw. If either is
    /// missing, the visibility pass leaves each button as it is.
    /// </summary>
    public Transform? upperTransform;
    public Transform? lowerTransform;
    public string vanityFrameType = "";
    /// <summary>
    /// Button i shows item i of the current list. Show adds to the pool and deactivates what it
    /// does not need, so it holds as many buttons as the longest list so far.
    /// </summary>
    public List<VanityButton> buttonPool = new();

    protected GameCharacterController? characterController;
    protected IVanityService? vanityService;
    protected bool isShown;
    protected bool isInitialized;
    /// <summary>
    /// The controller whose event is currently subscribed. It is kept apart from
    /// characterController so that Hide unsubscribes from the very object Show subscribed to,
    /// whatever the other field holds by then.
    /// </summary>
    private VanityController? subscribedController;

    public bool IsShown => isShown;

    /// <summary>The buttons shown now, in order.</summary>
    public IEnumerable<VanityButton> ShownButtons => buttonPool.Where(b => b.GameObject.ActiveSelf);

    /// <summary>
    /// Pairs with Deinitialize, which removes the scroll listener again. A button receives the
    /// service once, when Show creates it, so the service must be in place by then.
    /// </summary>
    public virtual void Initialize(IVanityService? vanityService)
    {
        this.vanityService = vanityService;
        vanityContentScroll?.OnValueChanged.AddListener(OnScrollValueChanged);
        isInitialized = true;
    }

    /// <summary>
    /// Ends the scroll listener and the visibility pass only; the subscription to the character's
    /// controller is ended by Hide.
    /// </summary>
    public virtual void Deinitialize()
    {
        vanityContentScroll?.OnValueChanged.RemoveListener(OnScrollValueChanged);
        isInitialized = false;
    }

    /// <summary>
    /// Refills the grid for one type. A non-empty override replaces the slot type, both for
    /// deciding whether the empty item is offered and, inside the button, for the slot that gets
    /// dressed.
    /// </summary>
    public virtual void Show(string vanityType, string vanitySlotType, string vanitySlotTypeOverride)
    {
        GameObject.SetActive(true);
        // A second Show without a Hide between refills the grid but does not subscribe again, so
        // one finished change calls the handler once.
        if (!isShown)
        {
            // The pattern fails for null and for a character that is no longer alive, so a cached
            // character is looked up again after it has been destroyed.
            if (characterController is not { IsAlive: true })
                characterController = ProjectDIContainer.Instance?.GetReference<MenuCharacterController>()?.GetCharacter(PlayerType.Player);
            if (characterController?.vanityController is { } vanity)
            {
                subscribedController = vanity;
                vanity.OnVanityChangeComplete += OnVanityChangeComplete;
            }
        }
        isShown = true;
        var items = Items(vanityService, vanityType, string.IsNullOrEmpty(vanitySlotTypeOverride) ? vanitySlotType : vanitySlotTypeOverride);
        for (var i = 0; i < items.Count; i++)
        {
            // The pool grows only when the list outruns it: with 6 buttons and 8 items, two are
            // instantiated. Without a template or parent the loop stops, and the items the pool
            // can hold are still shown.
            if (i >= buttonPool.Count)
            {
                if (vanityButtonTemplate is null || vanityScrollArea is null)
                    break;
                var button = vanityButtonTemplate.Engine.Instantiate(vanityButtonTemplate.GameObject, vanityScrollArea.Transform).GetComponent<VanityButton>()!;
                button.Transform.LocalScale = new Vector3(buttonScale);
                // Attached at creation and not at each fill; otherwise a reused button would raise
                // one equip for every time it had been filled.
                button.ButtonClicked += EquipVanityWithDownloadCheck;
                vanityContentScroll?.RegisterBeginScrollHandler(button);
                // Must precede SetVanityData, which asks the button's own service about ownership;
                // without a service, every item with an id would appear locked.
                button.Initialize(vanityService);
                buttonPool.Add(button);
            }
            var item = items[i];
            buttonPool[i].SetVanityData(item, vanitySlotType, string.IsNullOrEmpty(item.itemId) ? EmptyItemName : item.itemId, default, null, vanitySlotTypeOverride);
            buttonPool[i].GameObject.SetActive(true);
        }
        // Buttons left from a longer list are hidden for reuse: with 8 in the pool and 5 items,
        // indices 5 to 7 go inactive.
        for (var i = items.Count; i < buttonPool.Count; i++)
            buttonPool[i].GameObject.SetActive(false);
        if (vanityContentScroll is { IsAlive: true } scroll)
        {
            // Movement left from the previous list is stopped before the content goes back to its
            // origin, so the new list starts at its beginning.
            scroll.StopMovement();
            if (scroll.Content is { } content)
                content.LocalPosition = Vector3.Zero;
            ResetScroll();
            scroll.Enabled = items.Count >= scrollActivationItemsCount;
        }
        GameObject.SetActive(true);
    }

    /// <summary>The items a grid shows, in its order: enabled ones; owned first, then new (not starter, not seen), then by sort order; the empty item first where the slot may stay empty.</summary>
    public static List<VanityData> Items(IVanityService? vanityService, string vanityType, string slot)
    {
        if (vanityService is null)
            return [];
        // Each key maps the preferred case to 0. An owned new item with sort order 9 comes before
        // an owned seen one with 1, and both before an unowned one with 0. ToList fixes the order
        // before the buttons start marking items as seen.
        var items = (vanityService.GetVanities(vanityType) ?? [])
            .Where(v => v.enabled)
            .OrderBy(v => vanityService.IsVanityOwned(v.itemId) ? 0 : 1)
            .ThenBy(v => !v.starter && !vanityService.WasVanitySeen(v.itemId) ? 0 : 1)
            .ThenBy(v => v.sortOrder)
            .ToList();
        // Inserted after sorting, so no sort key can move it from the front. Its empty id makes
        // the button treat it as owned and therefore tappable.
        if (vanityService.CanSlotBeEmpty(slot))
            items.Insert(0, new VanityData { itemId = "", nameLocaleKey = EmptyItemName, rarity = "common", itemType = vanityType });
        return items;
    }

    public void Hide()
    {
        isShown = false;
        if (subscribedController is not null)
            subscribedController.OnVanityChangeComplete -= OnVanityChangeComplete;
        subscribedController = null;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Goes over the whole pool, because wearing one item also has to clear the mark on the item
    /// worn before it.
    /// </summary>
    public void RefreshAllItemsStatus()
    {
        foreach (var button in buttonPool)
            button.RefreshInUse();
    }

    /// <summary>A tapped owned item: its set is downloaded first when it is not on the device; a failed download wears nothing.</summary>
    public void EquipVanityWithDownloadCheck(string vanityID, string vanitySlotType)
    {
        var data = vanityService?.GetVanityData(vanityID) ?? new VanityData();
        // A starter item, one without a set id, or one whose set is already present goes straight
        // to EquipVanity; so does any item when there is no addressables service to ask.
        if (!data.starter && !string.IsNullOrEmpty(data.setId) && Core.GetService<AddressablesServiceCustom>() is { } addressables && !addressables.IsAssetDownloaded(data.setId))
        {
            if (Core.UI?.GetOrLoadWindow<DownloaderWindow>() is not { } downloader)
                return;
            // The equip moves into the callback, and the return below keeps the item from being
            // worn before its content has arrived.
            downloader.DownloadAddressables([data.setId], ok =>
            {
                if (ok)
                    EquipVanity(vanityID, vanitySlotType);
            });
            return;
        }
        EquipVanity(vanityID, vanitySlotType);
    }

    public void EquipVanity(string vanityID, string vanitySlotType)
    {
        // Opened before the equip call, so a completion raised while that call is still running
        // finds the window and closes it.
        MoreUtils.RewardWindows.WaitingWindow?.Show(EquipWaitingDelay);
        // Read before the equip, which may change the current set; afterwards the comparison below
        // could no longer tell a repeated choice from a new one. A slot without an entry gives
        // null.
        var before = vanityService?.GetCurrentSet().TryGetValue(vanitySlotType, out var worn) == true ? worn : null;
        vanityService?.EquipVanityLocally(vanitySlotType, vanityID, (_, _) => RefreshAllItemsStatus(), InventoryWindow.DefaultSlot);
        // The same item again, or no character to dress: nothing will say the change is done.
        if (before == vanityID || characterController?.vanityController is null)
            OnVanityChangeComplete();
    }

    /// <summary>
    /// A normalized position of 1 is the top of a vertical scroll. The visibility pass stands
    /// outside the check, so it also runs when there is no scroll rect.
    /// </summary>
    public void ResetScroll()
    {
        if (vanityContentScroll is { IsAlive: true } scroll)
        {
            if (scroll.Vertical)
                scroll.VerticalNormalizedPosition = 1f;
            scroll.StopMovement();
        }
        UpdateVanitiesVisibility();
    }

    /// <summary>Only buttons inside the band between the two marks draw their body.</summary>
    public void UpdateVanitiesVisibility()
    {
        if (!isInitialized || upperTransform is null || lowerTransform is null)
            return;
        // Compares world heights of the button's own position, with both ends excluded: for marks
        // at 10 and 2, a button at 5 draws and one at exactly 10 does not. The frame is switched
        // rather than the button object, whose active state ShownButtons reads.
        var upper = upperTransform.Position.Y;
        var lower = lowerTransform.Position.Y;
        foreach (var button in buttonPool)
        {
            var y = button.Transform.Position.Y;
            button.frame?.SetActive(y > lower && y < upper);
        }
    }

    public void OnScrollValueChanged(Vector2 position) => UpdateVanitiesVisibility();

    /// <summary>
    /// Looks the window up without loading it, so a change that finishes with no waiting window
    /// does nothing here.
    /// </summary>
    public void OnVanityChangeComplete()
    {
        if (Core.UI?.GetWindow<WaitingWindow>() is { IsAlive: true } waiting)
            ((IWaitingWindow)waiting).Hide();
    }
}

/// <summary>One cosmetic of a grid: icon, name, colour swatch, rarity frame, lock, in-use and new marks.</summary>
public class VanityButton : VanityButtonBase
{
    public LocalizedTextLabel? nameLabel;
    public Image? vanityBgImage;
    public Image? colorImage;
    public Image? rarityFrameImage;
    public GameObject? notFoundLabel;
    public GameObject? lockedIcon;
    public GameObject? inUseLabel;
    public GameObject? inUseFrame;
    public Image? iconImage;
    /// <summary>
    /// When false, label and frame stay off and InUse reads false. The new mark is then judged as
    /// if the item were not worn.
    /// </summary>
    public bool showInUse = true;
    public GameObject? frame;
    public ColorAnimation? rarityFrameColorAnimation;
    public GameObject? newNotification;

    private VanityData? currentVanityData;
    /// <summary>
    /// Set in SetVanityData and not re-read by RefreshInUse, so an item gained later unlocks at the
    /// next fill.
    /// </summary>
    private bool isVanityOwned;
    private string equipmentSlotType = "";
    private IVanityService? vanityService;

    public event Action<string, string>? ButtonClicked;

    public VanityData? CurrentVanityData => currentVanityData;

    public bool IsVanityOwned => isVanityOwned;

    public string EquipmentSlotType => equipmentSlotType;

    /// <summary>
    /// Read back from the frame object, so it is false for a button that has no inUseFrame.
    /// </summary>
    public bool InUse => inUseFrame?.ActiveSelf == true;

    public bool ShowsNew => newNotification?.ActiveSelf == true;

    public override void Initialize(IVanityService? vanityService)
    {
        base.Initialize(vanityService);
        this.vanityService = vanityService;
    }

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(OnVanityClick);
    }

    /// <summary>The font colour and material are taken and not used.</summary>
    public void SetVanityData(VanityData vanityData, string slotType, string iconName, Color fontColor, Material? fontMaterial, string slotTypeOverride)
    {
        currentVanityData = vanityData;
        // The empty item counts as owned so that a tap can clear the slot. For any other item a
        // missing service means not owned.
        isVanityOwned = string.IsNullOrEmpty(vanityData.itemId) || vanityService?.IsVanityOwned(vanityData.itemId) == true;
        equipmentSlotType = string.IsNullOrEmpty(slotTypeOverride) ? slotType : slotTypeOverride;
        if (nameLabel is { IsAlive: true } name)
        {
            name.Text.SetLocalizedStringKey(NameKey(vanityData));
            // Gives numbered names a count from one: sort order 0 is passed as "1".
            name.Text.SetRawStringParameter(0, (vanityData.sortOrder + 1).ToString(CultureInfo.InvariantCulture));
        }
        if (colorImage is { IsAlive: true } swatch)
        {
            swatch.Color = VanityController.TryParseHtmlColor(vanityData.color, out var colour) ? colour : Color.White;
            // Only colour items carry a swatch; a white square on every other item would read as a colour.
            swatch.GameObject.SetActive(!string.IsNullOrEmpty(vanityData.color));
        }
        var sprites = SpritesProvider.Shared;
        if (iconImage is { IsAlive: true } icon && sprites.GetVanitySprite(iconName) is { } sprite)
            icon.Sprite = sprite;
        // Null becomes empty and case is dropped, so "Legendary" matches the lower-case
        // comparisons below.
        var rarity = (vanityData.rarity ?? "").ToLowerInvariant();
        if (vanityBgImage is { IsAlive: true } background)
            background.Sprite = sprites.GetCommonSpritesSprite(rarity == "legendary" ? "legendary_component_bg" : "default_component_bg");
        if (rarityFrameImage is { IsAlive: true } rarityFrame)
            rarityFrame.Sprite = sprites.GetRarityPartSprite(ComponentView.RarityFrameSprite(rarity));
        if (rarityFrameColorAnimation is { IsAlive: true } colours)
            colours.Enabled = rarity == "legendary";
        UpdateDisplayData();
    }

    /// <summary>The item's name key; a catalogue entry without one is named "vanity_" and its id.</summary>
    public static string NameKey(VanityData data) =>
        !string.IsNullOrEmpty(data.nameLocaleKey) ? data.nameLocaleKey : string.IsNullOrEmpty(data.itemId) ? VanitySelectionFrame.EmptyItemName : "vanity_" + data.itemId;

    public void UpdateDisplayData()
    {
        var sprites = SpritesProvider.Shared;
        if (iconImage is { IsAlive: true } icon)
            icon.Material = isVanityOwned ? sprites.FastUiMaterial : sprites.GrayscaleMaterial;
        lockedIcon?.SetActive(!isVanityOwned);
        notFoundLabel?.SetActive(!isVanityOwned);
        RefreshInUse();
    }

    public void RefreshInUse()
    {
        if (currentVanityData is not { } data || vanityService is null)
            return;
        var empty = string.IsNullOrEmpty(data.itemId);
        // The empty item is in use when the slot has no entry or a blank one; for a real item the
        // service decides.
        var inUse = empty
            ? !vanityService.GetCurrentSet().TryGetValue(equipmentSlotType, out var worn) || string.IsNullOrEmpty(worn)
            : vanityService.IsVanityEquipped(equipmentSlotType, data.itemId);
        inUse &= showInUse;
        inUseLabel?.SetActive(inUse);
        inUseFrame?.SetActive(inUse);
        // Worked out before the item is marked as seen below; in the other order the badge would
        // not appear at all. The next refresh, for instance after an equip, finds the item seen
        // and removes it.
        if (newNotification is not null)
            newNotification.SetActive(!empty && !data.starter && isVanityOwned && !vanityService.WasVanitySeen(data.itemId) && !inUse);
        // Seen from the first drawing on: the badge shows once.
        if (!empty && !data.starter && isVanityOwned && !vanityService.WasVanitySeen(data.itemId))
        {
            // Also reached by a worn item, which is marked as seen without having shown a badge.
            // The menu's notifications are updated and a save requested because the seen state has
            // changed.
            vanityService.MarkVanityAsSeen(data.itemId);
            Core.UI?.GetWindow<MenuBottomHud>()?.UpdateComponentsNotifications(true, true);
            ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = false });
        }
    }

    /// <summary>An owned item reports itself; one not owned only gives the button's feedback.</summary>
    public void OnVanityClick()
    {
        if (currentVanityData is { } data && isVanityOwned)
            ButtonClicked?.Invoke(data.itemId, equipmentSlotType);
    }
}

/// <summary>The body size: a slider in place of a grid.</summary>
public class BodyAdjustmentFrame : VanitySelectionFrame
{
    public const string BodySizeKey = "bodySize";

    public Slider? sizeSlider;

    private readonly SerializedDictionary<string, string> profileCustomDict = new();
    private IProfileCustomizationService? profileCustomizationService;
    /// <summary>
    /// True only while Show writes the stored size into the slider, so the change event this raises
    /// is not taken for the player's and sent back to the service.
    /// </summary>
    private bool showing;

    /// <summary>
    /// Leaves out the base method on purpose of having no grid: there is no scroll listener to
    /// attach, and the size goes through the profile customization service instead of the one
    /// passed in.
    /// </summary>
    public override void Initialize(IVanityService? vanityService)
    {
        profileCustomizationService = Core.GetService<IProfileCustomizationService>();
        if (sizeSlider is { IsAlive: true } slider)
        {
            slider.Transition = SelectionTransition.None;
            slider.OnValueChanged.AddListener(_ => OnSizeChanged());
        }
        isInitialized = true;
    }

    public override void Deinitialize() => isInitialized = false;

    /// <summary>
    /// Does not subscribe to a character, so the inherited Hide finds no subscription and just
    /// clears isShown and deactivates the object.
    /// </summary>
    public override void Show(string vanityType, string vanitySlotType, string vanitySlotTypeOverride)
    {
        GameObject.SetActive(true);
        isShown = true;
        var text = profileCustomizationService?.GetCurrentParameters().TryGetValue(BodySizeKey, out var value) == true ? value : null;
        // A missing or unreadable value gives 0. The invariant culture reads "0.5" the same way on
        // every device and matches how SetBodySize writes it.
        var size = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f;
        showing = true;
        if (sizeSlider is { IsAlive: true } slider)
            slider.NormalizedValue = size;
        showing = false;
    }

    /// <summary>The slider moved by the player (not by <see cref="Show"/>).</summary>
    public void OnSizeChanged()
    {
        if (!showing && isShown)
            SetBodySize();
    }

    public void SetBodySize()
    {
        // The dictionary is reused, so it is cleared to hold the size alone. Without a slider the
        // value sent is "0".
        profileCustomDict.Clear();
        profileCustomDict[BodySizeKey] = (sizeSlider?.NormalizedValue ?? 0f).ToString(CultureInfo.InvariantCulture);
        profileCustomizationService?.SetProfileParameterLocally(profileCustomDict, (_, _) => { }, InventoryWindow.DefaultSlot);
    }
}
