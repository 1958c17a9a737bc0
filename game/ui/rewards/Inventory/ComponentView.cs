/*
 * Draws a component card from separate parts that ComponentButton sets one by one: name, icon,
 * background, level, progress, rarity frame and lock. It keeps no record of the component; what it
 * shows is whatever was last written to its parts. Reset hides the state parts and several setters
 * switch their own part back on, so a redraw calls Reset first and then only the setters that
 * apply. Sprites and colours come from SpritesProvider, found by name or by rarity.
 */
using System.Globalization;
using Inventory.Configs;
using Inventory.UI.Controls;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;
using UI.Widgets;
using Veltrane.Localization;

namespace UI.Controls;

/// <summary>
/// The visual part of a component card. Every reference is optional and skipped when the layout leaves it empty,
/// except the level background, which every card has.
/// </summary>
public sealed class ComponentView : Component
{
    public RectTransform? rootTransform;
    public RectTransform? scalableFrame;
    public LocalizedTextLabel? nameLabel;
    public LocalizedTextLabel? levelLabel;
    public Image? levelBgImage;
    public Image? backgroundImage;
    public Image? iconImage;
    public Image? rarityFrameImage;
    public ColorAnimation? rarityFrameColorAnimation;
    public GameObject? cardsImage;
    public GameObject? equippedLabel;
    public GameObject? progressPanel;
    public LocalizedTextLabel? progressLabel;
    public Image? progressFillImage;
    public Slider? progressSlider;
    public GameObject? starterLabel;
    public Image? arrowUpImage;
    /// <summary>
    /// Entry 0 is the arrow when no upgrade is possible, entry 1 when one is. With fewer than two
    /// sprites the arrow keeps the one it has.
    /// </summary>
    public List<Sprite> arrowUpSprites = new();
    public GameObject? upgradeReadyBlink;
    public ArrowUpAnimation? arrowUpAnimation;
    public GameObject? arenaLockedPanel;
    public LocalizedTextLabel? arenaLevelLabel;
    public GameObject? lockImageObject;
    public GameObject? notFoundLabel;
    public GameObject? upgradeNotificationObject;
    public LocalizedTextLabel? upgradeNotificationLabel;
    public ComponentStatsInfo? statsInfo;
    public Image? statsInfoBackground;
    /// <summary>
    /// Entry 0 fills an unfinished bar and entry 1 a complete one; with fewer than two the fill
    /// sprite is not changed.
    /// </summary>
    public List<Sprite> progressFillSprites = new();
    public Material? normalMaterial;
    public Material? grayScaleMaterial;

    public RectTransform? RootTransform => rootTransform;

    /// <summary>Hides every state part: not found, level, locked overlay, upgrade blink and arrow, progress, equipped.</summary>
    public void Reset()
    {
        // Name, icon, frame, background, statistics, upgrade badge and materials are left as they
        // were. A card reused for another component must have those set again, which is why
        // ComponentButton also calls ShowUpgradeNotification(0).
        SetActive(notFoundLabel, false);
        SetActive(levelLabel?.GameObject, false);
        SetActive(arenaLockedPanel, false);
        SetActive(lockImageObject, false);
        SetActive(arenaLevelLabel?.GameObject, false);
        SetActive(upgradeReadyBlink, false);
        SetActive(progressPanel, false);
        SetActive(equippedLabel, false);
        SetActive(arrowUpImage?.GameObject, false);
        if (arrowUpAnimation is { IsAlive: true } arrow)
            arrow.StopArrowAnimation(true);
    }

    /// <summary>The colour is not applied: names keep the layout's colour.</summary>
    public void SetName(string localeKey, string? fontColor) => nameLabel?.Text.SetLocalizedStringKey(localeKey);

    public void SetIcon(Sprite? sprite)
    {
        if (iconImage is { IsAlive: true } image)
            image.Sprite = sprite;
    }

    /// <summary>
    /// The name picks only the card's own background; the plate behind the statistics depends on
    /// the flag, giving "legendary_stats_info_bg" or "common_stats_info_bg".
    /// </summary>
    public void SetBackground(string spriteName, bool isLegendary)
    {
        if (backgroundImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(spriteName);
        if (statsInfoBackground is { IsAlive: true } stats)
            stats.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite((isLegendary ? "legendary" : "common") + "_stats_info_bg");
    }

    public void SetStatsInfo(ItemStatsData? stats, int level)
    {
        if (statsInfo is not { IsAlive: true } info)
            return;
        // The row is switched on even for null statistics; ComponentStatsInfo then hides the
        // single icons.
        info.GameObject.SetActive(true);
        info.SetData(stats, level);
    }

    public void SetRarityFrame(string rarityType, bool enableColorAnimation)
    {
        if (rarityFrameImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetRarityPartSprite(RarityFrameSprite(rarityType));
        // Enabled, the loop plays whenever the card is on screen; disabled, it stops and puts the frame's colour back.
        if (rarityFrameColorAnimation is { IsAlive: true } colours)
            colours.Enabled = enableColorAnimation;
    }

    /// <summary>
    /// The colour is a key that SpritesProvider turns into a colour, not a colour value. Null for
    /// the colour or the material keeps the one from an earlier call.
    /// </summary>
    public void SetLevelLabel(string level, string? fontColor, Material? fontMaterial)
    {
        if (levelLabel is not { IsAlive: true } label)
            return;
        // Reset hides this label, so writing a level must show it again, even when the text is
        // empty.
        label.GameObject.SetActive(true);
        label.Text.SetRawString(level);
        if (label.TextComponent is { } text)
        {
            if (fontColor is not null)
                text.Color = SpritesProvider.Shared.GetRarityColor(fontColor);
            if (fontMaterial is not null)
                text.Material = fontMaterial;
        }
    }

    public void SetLevelBg(string? levelBg)
    {
        // Null means that the background should stay as it is, so it passes without the error
        // logged below.
        if (levelBg is null)
            return;
        if (levelBgImage is not { IsAlive: true } image)
        {
            Engine.Log.Error($"[ComponentView] The card '{GameObject.Name}' has no levelBgImage: every card needs one.");
            return;
        }
        image.Sprite = SpritesProvider.Shared.GetRarityPartSprite(levelBg);
    }

    public void SetEquipped(bool isEquipped, bool showIndicator) => SetActive(equippedLabel, isEquipped && showIndicator);

    public void ShowUpgradeNotification(int count)
    {
        if (upgradeNotificationObject is not { IsAlive: true } badge)
            return;
        // A count of 0 or less hides the badge, though its label is still written.
        badge.SetActive(count > 0);
        upgradeNotificationLabel?.Text.SetRawString(count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"{current}/{max}" unless a text is given; the fill takes its second sprite once enough copies are collected.</summary>
    public void SetProgress(float current, float max, string? customText)
    {
        // Without a panel the label, slider and fill are left alone as well.
        if (progressPanel is not { IsAlive: true } panel)
            return;
        panel.SetActive(true);
        progressLabel?.Text.SetRawString(customText ?? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max));
        if (progressSlider is { IsAlive: true } slider)
        {
            // The maximum goes first, so a slider that limits its value to its range measures the
            // new value against the new maximum.
            slider.MaxValue = max;
            slider.Value = current;
        }
        // Having exactly enough counts as complete: 4 of 5 picks sprite 0, while 5 of 5 and 6 of 5
        // pick sprite 1.
        if (progressFillSprites.Count > 1 && progressFillImage is { IsAlive: true } fill)
            fill.Sprite = progressFillSprites[current >= max ? 1 : 0];
    }

    /// <summary>
    /// The arrow is shown in both cases and differs only in its sprite; the blink and the bouncing
    /// are kept for a card that can be upgraded.
    /// </summary>
    public void SetUpgradeState(bool canUpgrade)
    {
        if (arrowUpImage is { IsAlive: true } arrow)
        {
            arrow.GameObject.SetActive(true);
            if (arrowUpSprites.Count > 1)
                arrow.Sprite = arrowUpSprites[canUpgrade ? 1 : 0];
        }
        SetActive(upgradeReadyBlink, canUpgrade);
        if (arrowUpAnimation is not { IsAlive: true } animation)
            return;
        if (canUpgrade)
        {
            // The arrows of every card bounce in step on the shared beat.
            animation.ClearCached();
            animation.TryStartArrowAnimation();
        }
        else
            animation.StopArrowAnimation(true);
    }

    /// <summary>
    /// The text goes to the arena label, whether it names a place or just says "locked". The level
    /// label is not hidden here, so Reset has to come first.
    /// </summary>
    public void ShowLocked(string localeKey)
    {
        SetActive(notFoundLabel, true);
        if (arenaLevelLabel is { IsAlive: true } label)
        {
            label.GameObject.SetActive(true);
            label.Text.SetLocalizedStringKey(localeKey);
        }
        SetActive(progressPanel, false);
        SetActive(arenaLockedPanel, true);
        SetActive(lockImageObject, true);
    }

    /// <summary>
    /// Fills the bar but does not show its panel. After a Reset the caller must also call
    /// EnableProgressPanel(true), or none of this is seen.
    /// </summary>
    public void SetMaxedOut()
    {
        if (progressPanel is null)
            return;
        if (progressFillSprites.Count > 1 && progressFillImage is { IsAlive: true } fill)
            fill.Sprite = progressFillSprites[1];
        progressLabel?.Text.SetLocalizedStringKey("maxLabel");
        if (progressSlider is { IsAlive: true } slider)
        {
            // A value of 1 out of 1 draws a full bar without needing a copy count.
            slider.MaxValue = 1f;
            slider.Value = 1f;
        }
    }

    public void EnableProgressPanel(bool enabled) => SetActive(progressPanel, enabled);

    public void SetGrayScale(bool enabled)
    {
        var material = enabled ? grayScaleMaterial : normalMaterial;
        // A missing material leaves the card unchanged, so switching there and back needs both
        // materials set in the layout.
        if (material is null)
            return;
        // Only the frame, background and icon change material; the texts, the level background and
        // the progress bar keep theirs.
        foreach (var image in new[] { rarityFrameImage, backgroundImage, iconImage })
            if (image is { IsAlive: true })
                image.Material = material;
    }

    /// <summary>The frame sprite of a rarity; the comparison is exact, so anything else is drawn as common.</summary>
    public static string RarityFrameSprite(string? rarity) => rarity switch
    {
        "rare" => "card_1",
        "epic" => "card_2",
        "legendary" => "card_3",
        _ => "card_0",
    };

    /// <summary>
    /// Matches exact lower-case names, as the frame sprite does: "epic" gives "epic_level_bg",
    /// while "Epic" and null give the common one.
    /// </summary>
    public static string RarityLevelBackground(string? rarity) => rarity switch
    {
        "rare" => "rare_level_bg",
        "epic" => "epic_level_bg",
        "legendary" => "legendary_level_bg",
        _ => "common_level_bg",
    };

    /// <summary>
    /// Skips an object that is missing or no longer alive, which lets Reset and the setters run on
    /// layouts that leave parts out.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go is { IsAlive: true })
            go.SetActive(active);
    }
}
