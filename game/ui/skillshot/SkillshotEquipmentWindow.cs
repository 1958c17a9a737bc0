/*
 * Shows the components a skillshot is played with, one card each, over a premium or free
 * background. Show keeps the list and the flag, hands both to the view's Refresh and then opens
 * the window, so the cards are filled before they appear. Initialize and Deinitialize carry the
 * view through the window's own life. OnCharLoaded feeds the character's picture into the view
 * separately from the cards.
 */
using Inventory.UI.Controls;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

[Serializable]
public class SkillshotEquipmentWindowView : BaseWindowView
{
    public LocalizedTextLabel? header;
    public Image? bg;
    public Image? crossImage;
    public Image? wingsButtonR;
    public Image? wingsButtonL;
    public List<ComponentButton> componentSlots = new();
    public RawImage? rawImage;
    public List<OwnedItemData> ownedComponents = new();
    public Button? infoButton;
    public Button? closeButton;

    public const float CharacterFadeTime = 1f;

    public override void Initialize()
    {
        base.Initialize();
        foreach (var slot in componentSlots)
            slot.Initialize();
        // The picture starts transparent, so an empty texture does not show before OnCharLoaded
        // supplies one.
        if (rawImage is { IsAlive: true } raw)
            raw.Color = raw.Color with { A = 0f };
    }

    /// <summary>One card per component, in the list's order, drawn as equipped; slots past the list are hidden.</summary>
    public void Refresh(IReadOnlyList<OwnedItemData> owned, bool premium)
    {
        // ToList makes a copy, so later changes to the caller's list do not reach the view until
        // the next Refresh.
        ownedComponents = owned.ToList();
        var components = Core.GetService<ComponentsService>();
        for (var i = 0; i < componentSlots.Count; i++)
        {
            var slot = componentSlots[i];
            // A slot is also hidden when the service does not know the item's id. With 5 slots and
            // 3 known components, slots 3 and 4 are hidden. When this is true the service is known
            // to exist, which the call below relies on.
            var has = i < owned.Count && components?.GetComponent(owned[i].itemId) is not null;
            slot.GameObject.SetActive(has);
            if (has)
                slot.SetData(components!.GetComponent(owned[i].itemId), owned[i], true, false, false);
        }
        if (bg is { IsAlive: true } background && SpritesProvider.Shared.GetSkillshotSprite(premium ? "bg_premium" : "bg_free") is { } sprite)
            background.Sprite = sprite;
    }

    /// <summary>The character's picture, faded in over a second.</summary>
    public void OnCharLoaded(RenderTexture? renderTexture)
    {
        if (rawImage is not { IsAlive: true } raw)
            return;
        raw.RenderTexture = renderTexture;
        // Alpha goes back to 0 first, so a second picture fades in like the first.
        raw.Color = raw.Color with { A = 0f };
        raw.CrossFadeAlpha(1f, CharacterFadeTime, true);
    }
}

/// <summary>The components a skillshot is played with, as cards, with the statistics they add up to one tap away.</summary>
public class SkillshotEquipmentWindow : BaseModalWindow<SkillshotEquipmentWindowView>, Veltrane.UI.IBackRequestHandler
{
    private List<OwnedItemData> ownedComponents = new();

    public IReadOnlyList<OwnedItemData> OwnedComponents => ownedComponents;

    public bool IsPremiumSkillshot { get; private set; }

    public void Show(List<OwnedItemData> ownedComponentsList, bool isPremiumSkillshot)
    {
        ArgumentNullException.ThrowIfNull(ownedComponentsList);
        // The window keeps the caller's list itself, not a copy, so OwnedComponents follows later
        // changes to it while the drawn cards do not.
        ownedComponents = ownedComponentsList;
        IsPremiumSkillshot = isPremiumSkillshot;
        view?.Refresh(ownedComponents, isPremiumSkillshot);
        Show();
    }

    /// <summary>The player's own equipment statistics.</summary>
    public void OnShowInfoPressed()
    {
        // Without the service an empty statistics object is used, so the statistics window still
        // opens.
        var statistics = Core.GetService<ComponentsService>()?.GetEquipmentStatistics() ?? new Configs.EquipmentStatisticsData();
        Core.UI.GetOrLoadWindow<ComponentStatisticsWindow>()?.Show(statistics);
    }

    public void OnClosePressed() => Hide();

    public void ProcessBackRequest() => OnClosePressed();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}
