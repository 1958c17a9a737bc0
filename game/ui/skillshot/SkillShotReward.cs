/*
 * Draws one marker of a reward track and plays the animation for the moment its reward is won.
 * SetForData is the entry point: it keeps the reward data, has SetData choose the picture and
 * name, then shows the threshold or the claimed mark. BounceImage and OnRewardInfo later read that
 * kept data, so SetForData has to run before them. BounceImage leaves the line and the name button
 * scaled to zero, and the next SetForData with a reward restores both scales.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Skillshot;
using UI.Chests;
using UI.Sprites;
using Tarvik.UI;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>One marker of the skillshot's reward track: the reward, its threshold, and the bounce when it is won.</summary>
public sealed class SkillShotReward : Component
{
    public Label? scoreLabel;
    public Transform? chestReward;
    public Transform? otherReward;
    public ParticleSystem? winParticle;
    public GameObject? lineObject;
    public GameObject? claimedImage;
    public LocalizedTextLabel? nameLabel;
    public Image? currencyImage;
    public GameObject? chestPart;
    public Image? chestImage;
    public GameObject? componentPart;
    public Image? componentBackground;
    public RectTransform? tickTransform;
    public GameObject? nameButton;
    /// <summary>
    /// Composite format for the threshold: "{0}" prints 500 as "500", and text placed around the
    /// {0} is kept.
    /// </summary>
    public string scoreLabelFormat = "{0}";
    public bool scoreLabelEnabled = true;

    private SkillshotRewardData? rewardData;
    private Vector3 baseChestPosition;
    /// <summary>
    /// Set when BounceImage starts the picture's jump and not cleared in this class, so a non-null
    /// value means a jump was started, not that it is still running.
    /// </summary>
    private Sequence? bounceSequence;
    private Sequence? lineBounceSequence;
    private Sequence? buttonBounceSequence;

    public SkillshotRewardData? RewardData => rewardData;

    protected override void Awake() => nameButton?.GetComponent<Button>()?.OnClick.AddListener(OnRewardInfo);

    /// <summary>Whether the marker shows its reward as claimed.</summary>
    public bool ShownClaimed => claimedImage is { IsAlive: true, ActiveSelf: true };

    /// <summary>
    /// Fills the marker for one reward. Claimed swaps the score, line, name button and name for the
    /// claimed image; it changes only what is shown and is not stored.
    /// </summary>
    public void SetForData(SkillshotRewardData data, bool claimed)
    {
        // The line rests mirrored, at X scale -1. The scale is set again here because BounceImage
        // ends by shrinking the line to zero.
        if (lineObject is { IsAlive: true } line)
            line.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        rewardData = data;
        if (data.reward is { } reward)
            SetData(reward);
        if (scoreLabel is { IsAlive: true } score)
        {
            score.Text = string.Format(CultureInfo.InvariantCulture, scoreLabelFormat, data.pointsThreshold);
            // The score needs both conditions: a marker with scoreLabelEnabled off hides it even
            // while the reward is unclaimed.
            score.GameObject.SetActive(scoreLabelEnabled && !claimed);
        }
        SetActive(lineObject, !claimed);
        SetActive(nameButton, !claimed);
        if (nameLabel is { IsAlive: true } name)
            name.Enabled = !claimed;
        SetActive(claimedImage, claimed);
    }

    /// <summary>
    /// Shows one of three parts by reward type and writes the name to match. A type outside the
    /// three cases leaves all the parts hidden and the name unchanged.
    /// </summary>
    public void SetData(RewardData reward)
    {
        if (nameButton is { IsAlive: true } button)
            button.Transform.LocalScale = Vector3.One;
        // All three parts go off first, so a marker filled earlier with another reward type does
        // not show two pictures at once.
        SetActive(currencyImage?.GameObject, false);
        SetActive(chestPart, false);
        SetActive(componentPart, false);
        var sprites = SpritesProvider.Shared;
        var count = reward.count.ToString("N0", CultureInfo.InvariantCulture);
        switch (reward.rewardType)
        {
            case "Currency":
                SetActive(currencyImage?.GameObject, true);
                // Only the name "SC" counts as coins; every other currency name gets the gems text
                // and sprite. A count of 1500 named "SC" reads "1,500" followed by the localized
                // "coins" text.
                var coins = reward.name == "SC";
                nameLabel?.Text.SetRawString(string.Format(CultureInfo.InvariantCulture, "{0} {1}", count, new LocalizedText(coins ? "coins" : "gems").Value));
                if (currencyImage is { IsAlive: true } currency)
                    currency.Sprite = sprites.GetCurrencyPacksSprite(coins ? "coins_4" : "gems_3");
                break;
            case "Chest":
                SetActive(chestPart, true);
                if (ChestsUtils.GetChestData(reward.name) is { } chest)
                {
                    if (chestImage is { IsAlive: true } icon)
                        icon.Sprite = sprites.GetChestIconSprite(chest.icon);
                    nameLabel?.Text.SetLocalizedStringKey(chest.nameLocaleKey);
                }
                break;
            case "Item":
                SetActive(componentPart, true);
                if (componentBackground is { IsAlive: true } card)
                    card.Sprite = sprites.GetRarityPartSprite("card_bottomless_2");
                nameLabel?.Text.SetRawString(string.Format(CultureInfo.InvariantCulture, "x{0} {1}", count, ItemName(reward.name)));
                break;
        }
    }

    /// <summary>
    /// An item's name as the player reads it: its catalogue entry's localized name, else its type's ("Ball"); the id
    /// only for an item neither the catalogue nor the texts know.
    /// </summary>
    public static string ItemName(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId))
            return "";
        var item = Veltrane.Core.GetService<Tarvik.Backend.Inventory.IInventoryService>()?.GetItemData(itemId);
        // Keys are tried in order: the catalogue name key, the id itself, then the item type. A
        // text equal to its own key counts as not found, so the loop moves on instead of showing a
        // raw key.
        foreach (var key in new[] { item?.nameLocaleKey, itemId, item?.type })
            if (key is { Length: > 0 } && Veltrane.Core.GetService<Veltrane.Localization.ILocalizationService>() is { } texts && texts.TryGetString(key, out var name) && name != key)
                return name;
        return itemId;
    }

    public void ChangeTabGraphics(bool isPremium)
    {
        if (lineObject?.GetComponent<Image>() is { IsAlive: true } bar)
            bar.Color = SpritesProvider.Shared.GetSkillshotColor(isPremium ? "bar_gold" : "bar_blue");
    }

    /// <summary>The track has reached the marker: the picture jumps, the bar pulses away and the tick replaces the button.</summary>
    public void BounceImage()
    {
        winParticle?.Play();
        MatchPresentation.PlaySound("chest_epic");
        // Only a chest moves chestReward; other types, and a marker without data, move
        // otherReward.
        var target = rewardData?.reward?.rewardType == "Chest" ? chestReward : otherReward;
        if (target is { IsAlive: true } picture)
        {
            // The resting position is read before the jump, because both the rise of 90 units and
            // the fall back are measured from it. The rise takes 0.15 s and the fall 0.5 s, 0.65 s
            // in all.
            baseChestPosition = picture.LocalPosition;
            bounceSequence = Tweens.Sequence()
                .Append(picture.TweenLocalPosition(baseChestPosition + new Vector3(0f, 90f, 0f), 0.15f).SetEase(Ease.OutCubic))
                .Join(picture.TweenScale(new Vector3(0.8f, 1.3f, 1f), 0.15f).SetEase(Ease.OutCubic))
                .Append(picture.TweenLocalPosition(baseChestPosition, 0.5f).SetEase(Ease.OutBounce))
                .Join(picture.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InCubic))
                .SetAutoKill(true);
            bounceSequence.Play();
        }
        if (lineObject is { IsAlive: true } line)
        {
            // Two swells and a collapse, four steps of 0.2 s or 0.8 s in all. X stays negative
            // until the collapse so that the line keeps its mirrored look.
            lineBounceSequence = Tweens.Sequence()
                .Append(line.Transform.TweenScale(new Vector3(-1.15f, 1.3f, 1f), 0.2f).SetEase(Ease.OutCubic))
                .Append(line.Transform.TweenScale(new Vector3(-1f, 1f, 1f), 0.2f).SetEase(Ease.InCubic))
                .Append(line.Transform.TweenScale(new Vector3(-1.15f, 1.3f, 1f), 0.2f).SetEase(Ease.OutCubic))
                .Append(line.Transform.TweenScale(Vector3.Zero, 0.2f).SetEase(Ease.InCubic))
                .SetAutoKill(true);
            lineBounceSequence.Play();
        }
        if (tickTransform is { IsAlive: true } tick && nameButton is { IsAlive: true } nameObject)
        {
            // Scaled to zero before it is activated, so the tick does not appear at full size
            // while the button is still shrinking for the first 0.3 s.
            tick.LocalScale = Vector3.Zero;
            tick.GameObject.SetActive(true);
            buttonBounceSequence = Tweens.Sequence()
                .Append(nameObject.Transform.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.InCubic))
                .Append(tick.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutCubic))
                .SetAutoKill(true);
            buttonBounceSequence.Play();
        }
    }

    /// <summary>The running bounce, if any: its picture's sequence.</summary>
    public Sequence? BounceSequence => bounceSequence;

    /// <summary>The name button's handler: a chest reward would open the chest's info.</summary>
    public void OnRewardInfo()
    {
        // Currency and item rewards, a marker not yet filled, and a chest name without chest data
        // all end here with no log entry.
        if (rewardData?.reward is not { rewardType: "Chest" } reward || ChestsUtils.GetChestData(reward.name) is not { } chest)
            return;
        // The chest's info window comes with the chest screens; until then the press is only noted.
        Veltrane.Log.Warning($"[SkillShotReward] No chest window to show \"{chest.nameLocaleKey}\" in.", Veltrane.FilteredLogger.Logger.DefaultPriority);
    }

    /// <summary>
    /// The pattern rejects null as well as an object that is no longer alive, so callers can pass
    /// optional references unchecked.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go is { IsAlive: true })
            go.SetActive(active);
    }
}
