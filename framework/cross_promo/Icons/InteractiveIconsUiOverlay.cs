/*
 * Fills the slots of a layout document with icons taken from the current icon source and shows
 * them together. OnEnable finds the slots and hides them; PrepareAds, started by Start or ShowAll,
 * waits for the source, takes one icon per slot, starts its picture and wires its button.
 * WhenReady then holds back the reveal until the pictures are loaded, and Update copies the
 * current frames while the overlay is visible. The arrays for slots, ads, displays and click
 * handlers share one index, so position i means the same slot in each.
 */
using System.Collections;
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.CrossPromo;

/// <summary>
/// Several icon slots in a layout document, each showing another app: the slots are the document's elements of
/// the class "icon", filled at once when the icons are taken and shown together once every picture is ready.
/// Each slot follows its picture's frames. A tap opens the app; the overlay does not rotate its icons.
/// </summary>
public sealed class InteractiveIconsUiOverlay : Component
{
    public const float MmInInch = 25.4f;
    public const string IconClassname = "icon";

    public int iconCount = 4;
    public bool showIconsOnStart;
    public bool overrideIconSizeInLayout;
    public float iconSizeInMm = 15f;
    public LayoutDocument? iconLayoutDocument;

    private GameObject[] icons = [];
    private IconDisplay?[]? displays;
    private InteractiveIcon?[]? ads;
    private Action?[] clickHandlers = [];
    private IInteractiveIconSource? service;
    private bool visible;
    private bool preparing;

    /// <summary>The overlay made last.</summary>
    public static InteractiveIconsUiOverlay? Instance { get; private set; }

    public static event Action? Init;

    public IReadOnlyList<GameObject> Slots => icons;

    public IReadOnlyList<InteractiveIcon?> Ads => ads ?? [];

    public bool IsShowing => visible;

    protected override void Awake()
    {
        Instance = this;
        service = InteractiveIconSource.Current;
    }

    protected override void OnEnable()
    {
        iconLayoutDocument ??= GetComponent<LayoutDocument>();
        icons = iconLayoutDocument?.Query(IconClassname).ToArray() ?? [];
        // The document decides the count, so a value set beforehand is overwritten; without a
        // document it becomes 0.
        iconCount = icons.Length;
        // An array of matching length is kept, so icons taken before the component was disabled
        // are still there when it is enabled again.
        if (displays is null || displays.Length != iconCount)
            displays = new IconDisplay?[iconCount];
        if (clickHandlers.Length != iconCount)
            clickHandlers = new Action?[iconCount];
        if (overrideIconSizeInLayout && iconLayoutDocument is not null)
        {
            // Millimetres to layout units through inches: 15 mm at a reference of 254 dpi gives
            // 254 * 15 / 25.4 = 150.
            var edge = iconLayoutDocument.ReferenceDpi * iconSizeInMm / MmInInch;
            foreach (var slot in icons)
                if (slot.RectTransform is { } rect)
                    rect.SizeDelta = new Vector2(edge, edge);
        }
        foreach (var area in GameObject.GetComponentsInChildren<SafeArea>(true))
            area.Draw();
        foreach (var slot in icons)
            if (Background(slot) is { Texture: null } empty)
                SetPicture(empty, null);
        ToggleVisibility(false);
        Init?.Invoke();
        // Icons kept from an earlier enable are revealed again without asking the source for new
        // ones.
        if (ads is not null)
            ShowWhenReady();
    }

    protected override void Start()
    {
        if (showIconsOnStart && ads is null && !preparing)
            StartRoutine(PrepareAds());
    }

    protected override void Update()
    {
        // Animated icons: every slot takes its picture's current frame.
        if (!visible || displays is null)
            return;
        for (var i = 0; i < displays.Length && i < icons.Length; i++)
            if (displays[i] is { IsReady: true, Tex: { } tex } && Background(icons[i]) is { } raw)
                SetPicture(raw, tex);
    }

    protected override void OnDestroy()
    {
        DestroyAds();
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void ShowAll()
    {
        if (ads is null)
        {
            if (!preparing)
                StartRoutine(PrepareAds());
        }
        else
            StartRoutine(WhenReady(() => ToggleVisibility(true)));
    }

    public void HideAll() => ToggleVisibility(false);

    /// <summary>Gives every icon back (their apps return to the queue) and hides the overlay.</summary>
    public void UnloadAll()
    {
        StopAllRoutines();
        // A stopped PrepareAds can no longer clear this flag itself, and while it is set ShowAll
        // would start no new one.
        preparing = false;
        DestroyAds();
        ToggleVisibility(false);
    }

    public void ShowWhenReady() => StartRoutine(WhenReady(() =>
    {
        var any = false;
        for (var i = 0; i < iconCount && displays is not null; i++)
        {
            // A slot that got no icon has a null display and is skipped; if no slot has a picture,
            // the overlay stays hidden.
            if (displays[i] is not { } display || Background(icons[i]) is not { } raw)
                continue;
            SetPicture(raw, display.Tex);
            any |= display.Tex is not null;
        }
        ToggleVisibility(any);
    }));

    public IEnumerator PrepareAds()
    {
        preparing = true;
        // The source is looked up again on each pass, so one that appears later is still found.
        while ((service = InteractiveIconSource.Current) is null || !service.IsAdAvailable(AdUnit.InteractiveIcon))
            yield return null;
        preparing = false;
        // Entries are null where no further app was ready, for example two icons and two nulls for
        // four slots.
        ads = service.TakeInBulk(iconCount);
        displays = new IconDisplay?[iconCount];
        for (var i = 0; i < ads.Length; i++)
        {
            if (ads[i] is not { } icon)
                continue;
            icon.Show();
            // Show creates the display, so it has to run first; RegisterClickForId then finds the
            // slot through this entry.
            displays[i] = icon.Display;
            RegisterClickForId(icon);
        }
        ShowWhenReady();
    }

    public IEnumerator WhenReady(Action callback)
    {
        yield return null;
        // Null entries do not match the pattern, so empty slots hold nothing up.
        while (displays is not null && displays.Any(d => d is { IsReady: false }))
            yield return null;
        callback();
    }

    public int GetDisplayIndexForId(string id)
    {
        for (var i = 0; displays is not null && i < displays.Length; i++)
            if (displays[i]?.id == id)
                return i;
        return -1;
    }

    public void RegisterClickForId(InteractiveIcon icon)
    {
        var slot = GetDisplayIndexForId(icon.id);
        if (slot < 0 || icons[slot].GetComponent<Button>() is not { } button)
            return;
        // Removing the previous handler keeps one tap from also clicking the icon that held the
        // slot before. The delegate is stored because removal needs that same instance.
        if (clickHandlers[slot] is { } old)
            button.OnClick.RemoveListener(old);
        clickHandlers[slot] = () => Clicked(icon);
        button.OnClick.AddListener(clickHandlers[slot]!);
    }

    public void Clicked(InteractiveIcon icon) => icon.Click();

    public void ToggleVisibility(bool show)
    {
        visible = show;
        if (iconLayoutDocument?.Root is { } root)
            SetVisible(root.GameObject, show);
        foreach (var slot in icons)
            SetVisible(slot, show);
    }

    private static void SetVisible(GameObject element, bool show)
    {
        // Adds the group on first use, so the layout need not supply one.
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        group.Alpha = show ? 1f : 0f;
        group.Interactable = show;
        group.BlocksRaycasts = show;
    }

    private static RawImage? Background(GameObject slot) => slot.GetComponent<RawImage>();

    /// <summary>A slot without a picture draws nothing, as an element without a background image.</summary>
    private static void SetPicture(RawImage raw, Runtime.Rendering.Texture2D? texture)
    {
        raw.Texture = texture;
        raw.Enabled = texture is not null;
    }

    private void DestroyAds()
    {
        // Destroy disposes the icon's display and has the controller forget it, which lets its app
        // be taken again.
        if (ads is not null)
            foreach (var icon in ads)
                icon?.Destroy();
        ads = null;
        displays = new IconDisplay?[iconCount];
        for (var i = 0; i < icons.Length && i < clickHandlers.Length; i++)
        {
            if (clickHandlers[i] is { } handler && icons[i].GetComponent<Button>() is { } button)
                button.OnClick.RemoveListener(handler);
            clickHandlers[i] = null;
            // The slot must let go of the texture, since destroying the icon released it.
            if (Background(icons[i]) is { } raw)
                SetPicture(raw, null);
        }
    }
}
