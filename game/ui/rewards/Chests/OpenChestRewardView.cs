/*
 * Presents one reward at a time, with a branch each for components, currencies and cosmetics. A
 * view first needs its animator, particles and sounds passed in, then OnSpawned while the panel
 * rests in its place, then Initialize to fill the card and texts, then Show. Show moves the panel
 * to its start, waits briefly and reaches OnShown, which hands the view to the animator and plays
 * the sound. Component views start counting copies in Show, while currency views do so in
 * Initialize unless the card is face down. IsRewardAnimating tells whether the presentation is
 * still running.
 */
using System.Collections;
using System.Numerics;
using Runtime.Rendering;
using Runtime.Routines;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using UI.Sprites;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Localization;
using GameStrings = Utils.DefinedStrings;

namespace Chests.UI.Controls;

/// <summary>
/// One large reward on the chest window: its showcase card flies out of the chest (or pops up in place), grows and
/// lands, and a description fades in with what the reward means: a component's level progress, a new balance, a
/// cosmetic's name and rarity. The factory keeps one instance per <see cref="ViewId"/>.
/// </summary>
public abstract class OpenChestRewardView : Component, IOpenChestWindowSpawnableElement
{
    /// <summary>
    /// Seconds between Show and OnShown for a reward that comes out of the chest; other rewards
    /// wait one frame.
    /// </summary>
    public const float FromChestPullOutDelay = 0.4f;

    public RewardCard? showcaseCard;
    public GameObject? rewardPanel;
    public CanvasGroup? rewardDescriptionGroup;
    public bool enableLegendaryAnimation = true;
    public LocalizedTextLabel? cardNameLabel;
    /// <summary>
    /// Local position from which a reward starts its way out of the chest, below the resting place
    /// in BaseCardPosition.
    /// </summary>
    public Vector3 anchoredPosition = new(0f, -900f, 0f);

    /// <summary>
    /// The panel's resting place, recorded by OnSpawned and used by Show and SetRewardCard; it is
    /// zero until then.
    /// </summary>
    public Vector3 BaseCardPosition { get; protected set; }

    /// <summary>
    /// True from Show until the animator calls back, or until OnShown when there is no animator.
    /// </summary>
    public bool IsRewardAnimating { get; protected set; }

    public abstract string ViewId { get; }

    public abstract RewardData? Reward { get; set; }

    public abstract OpenChestWindowParticlesController? ParticleController { get; set; }

    public abstract OpenChestWindowAnimator? Animator { get; set; }

    public abstract OpenChestWindowSoundController? SoundController { get; set; }

    public abstract bool FromMystery { get; set; }

    public abstract bool IsLegendary { get; set; }

    /// <summary>The rarity of the item or cosmetic shown ("common".."legendary"); none for currencies and tokens.</summary>
    public string? Rarity { get; protected set; }

    public abstract bool FromChest { get; set; }

    public abstract void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController);

    public abstract void Initialize(RewardData rewardData, bool fromChest, bool fromMystery);

    /// <summary>Takes the reward in; a face-down card keeps its description hidden until it turns.</summary>
    protected void TakeReward(RewardData rewardData, bool fromChest, bool fromMystery, bool described)
    {
        Reward = rewardData;
        FromMystery = fromMystery;
        FromChest = fromChest;
        rewardDescriptionGroup?.GameObject.SetActive(described);
    }

    public virtual void OnSpawned()
    {
        // Has to run before Show moves the panel, or the start position below the chest would be
        // taken for the resting place.
        if (rewardPanel is { IsAlive: true } panel)
            BaseCardPosition = panel.Transform.LocalPosition;
    }

    public virtual void Show()
    {
        IsRewardAnimating = true;
        Animator?.TriggerPullOut();
        if (rewardPanel is { IsAlive: true } panel)
        {
            // A mystery prize pops up in place even when it belongs to a chest, since its card is
            // already on screen. The zero scale keeps the panel unseen until it is animated.
            panel.Transform.LocalPosition = FromChest && !FromMystery ? anchoredPosition : BaseCardPosition;
            panel.Transform.LocalScale = Vector3.Zero;
        }
        if (rewardDescriptionGroup is { IsAlive: true } group)
            group.Alpha = 0f;
        GameObject.SetActive(true);
        rewardPanel?.SetActive(true);
        // Under an inactive parent the view stays inactive in spite of SetActive, so the delay is
        // skipped and OnShown runs directly.
        if (!GameObject.ActiveInHierarchy)
            OnShown();
        else
            StartRoutine(DelayPullOut(OnShown));
    }

    public virtual void Hide(Action? callback)
    {
        // Particles and frame are ended before the object goes inactive; the callback comes last,
        // when the view is already hidden.
        ParticleController?.StopAllParticles();
        SetActiveLegendaryFrame(false);
        GameObject.SetActive(false);
        callback?.Invoke();
    }

    public virtual void Hide() => Hide(null);

    public virtual void SetActiveLegendaryFrame(bool enable) { }

    public virtual void OnShown()
    {
        // Without an animator nobody would call back, so the flag is cleared here; otherwise the
        // view would count as animating for good.
        if (Animator is { } animator)
            animator.AnimateShowReward(this, FromChest, () => IsRewardAnimating = false);
        else
            IsRewardAnimating = false;
        // Tokens share the sound key "Token" and pass their own name as the second argument; other
        // rewards pass their name twice.
        if (Reward is { } reward)
            SoundController?.PlaySoundForReward(reward.rewardType == "Token" ? "Token" : reward.name, reward.name);
    }

    public virtual IEnumerator DelayPullOut(Action continueAction)
    {
        if (FromChest)
            yield return new WaitForSeconds(FromChestPullOutDelay);
        else
            yield return null;
        continueAction();
    }

    /// <summary>
    /// Uses IsLegendary, so an Initialize has to set that first. Without a live card or a reward,
    /// the panel is still activated and put in its resting place.
    /// </summary>
    public void SetRewardCard()
    {
        if (rewardPanel is { IsAlive: true } panel)
        {
            panel.SetActive(true);
            panel.Transform.LocalPosition = BaseCardPosition;
        }
        if (showcaseCard is not { IsAlive: true } card || Reward is not { } reward)
            return;
        card.SetRewardData(reward);
        card.UseSimpleForm();
        if (IsLegendary)
            card.HideContentDetails();
    }

    /// <summary>
    /// The index also selects the entry in the rarityLabelColor arrays, so those must follow this
    /// order. An unknown or null rarity gives -1, which callers check before indexing.
    /// </summary>
    protected static int RarityIndex(string? rarity) => rarity switch
    {
        "common" => 0,
        "rare" => 1,
        "epic" => 2,
        "legendary" => 3,
        _ => -1,
    };

    /// <summary>
    /// Any index outside 0 to 2 gives the legendary key, so SetColors returns on a negative index
    /// before it gets here.
    /// </summary>
    protected static string CardKey(int rarityIndex) => rarityIndex switch
    {
        0 => "commonCard",
        1 => "rareCard",
        2 => "epicCard",
        _ => "legendaryCard",
    };
}

/// <summary>An equipment component: its card, its level and the copies towards the next one, counted up.</summary>
public abstract class ComponentView : OpenChestRewardView
{
    /// <summary>
    /// Static, so the component views share it and a missing name is logged once for all of them,
    /// not once per view.
    /// </summary>
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    public LocalizedTextLabel? componentTypeNameLabel;
    public Slider? progressSlider;
    public LocalizedTextLabel? componentLevelLabel;
    public Label? nextLevelLabel;
    public GameObject? upgradeAvailableLabel;
    public Image? upgradeReadyBlinkImage;
    public ArrowUpAnimation? arrowUpImage;
    public Image? arrowUpImg;
    public Sprite?[] arrowUpSprites = [];
    public Image? progressFillImage;
    public List<Sprite?> progressFillSprites = new();
    public LocalizedTextLabel? extraSoftCurrencyLabel;
    public Color[] rarityLabelColor = [];

    private RewardData? reward;
    private bool fromMystery;
    private bool isLegendary;
    private bool fromChest;
    private OpenChestWindowParticlesController? particleController;
    private OpenChestWindowAnimator? animator;
    private OpenChestWindowSoundController? soundController;
    protected ItemData? itemData;
    protected IInventoryService? inventoryService;
    /// <summary>
    /// Resting place of the slider; the bounce in ValueChangeAnimation starts from it and returns
    /// to it.
    /// </summary>
    protected Vector3 baseSliderPosition;
    /// <summary>
    /// Upgrade entries indexed by zero-based level: the copies needed to leave level L are in entry
    /// L + 1. Empty when the item is unknown.
    /// </summary>
    protected List<ItemUpgradeData> itemUpgradeData = new();

    public override RewardData? Reward { get => reward; set => reward = value; }

    public override bool FromMystery { get => fromMystery; set => fromMystery = value; }

    public override bool IsLegendary { get => isLegendary; set => isLegendary = value; }

    public override bool FromChest { get => fromChest; set => fromChest = value; }

    public override OpenChestWindowParticlesController? ParticleController { get => particleController; set => particleController = value; }

    public override OpenChestWindowAnimator? Animator { get => animator; set => animator = value; }

    public override OpenChestWindowSoundController? SoundController { get => soundController; set => soundController = value; }

    /// <summary>The level text ("held/needed" or "max") the view shows now.</summary>
    public string NextLevelText => nextLevelLabel is { IsAlive: true } label ? label.Text : "";

    public bool UpgradeShown => upgradeAvailableLabel is { IsAlive: true, ActiveSelf: true };

    public override void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController)
    {
        Animator = openChestAnimator;
        ParticleController = openChestParticleController;
        SoundController = openChestSoundController;
    }

    public override void OnSpawned()
    {
        base.OnSpawned();
        if (progressSlider is { IsAlive: true } slider)
            baseSliderPosition = slider.Transform.LocalPosition;
    }

    public override void Initialize(RewardData rewardData, bool fromChest, bool fromMystery)
    {
        Reward = rewardData;
        FromMystery = fromMystery;
        FromChest = fromChest;
        // Reading comes before SetUp, because the card, type, colours and progress depend on the
        // item data and IsLegendary.
        ReadItem(rewardData);
        SetUp();
    }

    /// <summary>The component's definition and upgrade costs; a component the catalogue lacks keeps its card without progress (logged once).</summary>
    protected void ReadItem(RewardData rewardData)
    {
        // Fetches the definition by reward name. With no definition, IsLegendary becomes false,
        // Rarity null and the upgrade list empty, and the level methods then return without
        // touching the labels.
        inventoryService = Core.GetService<IInventoryService>();
        itemData = inventoryService?.GetItemData(rewardData.name ?? "");
        if (itemData is null && ReportedMissing.Add(rewardData.name ?? ""))
            Log.Error($"[OpenChestModal] The reward '{rewardData.name}' names no item of the catalogue: its card shows without progress.");
        IsLegendary = itemData?.rarity == "legendary";
        Rarity = itemData?.rarity;
        itemUpgradeData = itemData is not null ? inventoryService?.GetItemUpgradeData(itemData) ?? new List<ItemUpgradeData>() : new List<ItemUpgradeData>();
    }

    public abstract void SetUp();

    public abstract void AnimateCounter();

    public override void Show()
    {
        // The base call activates the object first, which the counting routine started next relies
        // on.
        base.Show();
        AnimateCounter();
    }

    public void SetComponentType(bool enabled)
    {
        if (componentTypeNameLabel is not { IsAlive: true } label)
            return;
        label.GameObject.SetActive(enabled);
        if (enabled)
            label.SetText(itemData?.type ?? "");
    }

    public void SetColors()
    {
        var index = RarityIndex(itemData?.rarity);
        if (index < 0 || cardNameLabel is not { IsAlive: true } label)
            return;
        // A palette that is too short leaves the label's colour as it was; the text is set in
        // either case.
        if (index < rarityLabelColor.Length && label.TextComponent is { IsAlive: true } text)
            text.Color = rarityLabelColor[index];
        label.SetText(CardKey(index));
    }

    /// <summary>The needed copies of upgrade entry <paramref name="index"/>, read clamped to the list; 0 without entries.</summary>
    protected int Needed(int index) => itemUpgradeData.Count == 0 ? 0 : itemUpgradeData[Math.Clamp(index, 0, itemUpgradeData.Count - 1)].itemsNeeded;

    /// <summary>
    /// Sums the copies of all entries from index on; a negative index counts as 0. For needs of 1,
    /// 2, 4 and 8, index 2 gives 12.
    /// </summary>
    protected int TotalFrom(int index) => itemUpgradeData.Skip(Math.Max(0, index)).Sum(u => u.itemsNeeded);

    /// <summary>Level data towards level 2 of a component held for the first time.</summary>
    protected void SetNewLevelData()
    {
        if (itemData is null || Reward is not { } r)
            return;
        componentLevelLabel?.SetParameterRaw(0, "1");
        // A new component stands at level index 0, so entry 1 holds the copies for the next level.
        var needed = Needed(1);
        SetProgress(r.countBeforeAdd, needed);
        // What was granted but not kept has been converted. With 8 copies before, 5 granted and 10
        // afterwards, 3 were converted and the label is shown.
        SetConversion(r.countBeforeAdd + r.count - r.countAfterAdd, r.countAfterAdd < r.countBeforeAdd + r.count);
    }

    /// <summary>Level data of a component held already, at its <paramref name="owned"/> level.</summary>
    protected void SetOwnedLevelData(OwnedItemData owned)
    {
        if (itemData is null || Reward is not { } r)
            return;
        // Stored levels start at 0 and shown levels at 1, hence the + 1.
        componentLevelLabel?.SetParameter(0, (owned.level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With four entries needing 1, 2, 4 and 8, level 1 compares the held copies with 4, while
        // level 3 is the last one and shows "max" with a full bar.
        if (owned.level < itemUpgradeData.Count - 1)
            SetProgress(r.countBeforeAdd, Needed(owned.level + 1));
        else
        {
            if (nextLevelLabel is { IsAlive: true } label)
                label.Text = "max";
            if (progressSlider is { IsAlive: true } slider)
            {
                slider.MaxValue = 1f;
                slider.Value = 1f;
            }
        }
        SetConversion(r.countBeforeAdd + r.count - owned.amount, r.countAfterAdd < r.countBeforeAdd + r.count);
    }

    private void SetProgress(long held, int needed)
    {
        if (nextLevelLabel is { IsAlive: true } label)
            label.Text = Format(held) + "/" + Format(needed);
        if (progressSlider is { IsAlive: true } slider)
        {
            // At least 1, so that a need of 0 doesn't leave the slider with an empty range.
            slider.MaxValue = Math.Max(needed, 1);
            slider.Value = held;
        }
        SetUpgradeReady(held >= needed);
    }

    protected void SetUpgradeReady(bool ready)
    {
        upgradeAvailableLabel?.SetActive(ready);
        if (upgradeReadyBlinkImage is { IsAlive: true } blink)
            blink.GameObject.SetActive(ready);
        // The two sprite sets are ordered differently: for the arrow the ready sprite is entry 0,
        // for the fill below it is entry 1. With fewer than two entries the sprite stays as it is.
        if (arrowUpImg is { IsAlive: true } arrow && arrowUpSprites.Length >= 2)
            arrow.Sprite = arrowUpSprites[ready ? 0 : 1];
        if (arrowUpImage is { IsAlive: true } animation)
        {
            animation.GameObject.SetActive(true);
            if (ready)
            {
                // The cached state is cleared right before the start, so the arrow animation
                // begins afresh each time the upgrade becomes ready.
                animation.ClearCached();
                animation.TryStartArrowAnimation();
            }
            else
                animation.StopArrowAnimation(true);
        }
        if (progressFillImage is { IsAlive: true } fill && progressFillSprites.Count >= 2)
            fill.Sprite = progressFillSprites[ready ? 1 : 0];
    }

    private void SetConversion(long converted, bool shown)
    {
        if (extraSoftCurrencyLabel is not { IsAlive: true } label)
            return;
        label.GameObject.SetActive(shown);
        // The text and the coin sound need a conversion entry for the item's upgrade type; without
        // one neither is touched.
        if (!shown || inventoryService?.InventoryConfig?.GetConversionData(itemData?.upgradeType ?? "") is not { } conversion)
            return;
        OpenChestWindowSoundController.PlaySound(OpenChestWindowSoundController.CoinsSound, null);
        // Coins are the rate times the converted copies: 3 copies at a rate of 5 give 15.
        label.SetParameter(0, NumbersUtility.GetFormattedNumber(conversion.scConversion * converted, true, false));
    }

    /// <summary>Starts the count from <paramref name="currentValue"/> to <paramref name="targetValue"/> unless the held copies cover every level left.</summary>
    protected Routine? StartCount(int start, float delay)
    {
        // There is nothing to count towards without a second entry or at the last level, where the
        // label already says "max".
        if (Reward is not { } r || itemUpgradeData.Count < 2 || start >= itemUpgradeData.Count - 1)
            return null;
        // Example with needs of 1, 2, 4 and 8: from level 1 the sum is 14, so a player who held 14
        // or more before the reward sees no count.
        if (r.countBeforeAdd >= TotalFrom(start))
            return null;
        return StartRoutine(ValueChangeAnimation(delay, (int)r.countBeforeAdd, (int)r.countAfterAdd, Needed(start + 1)));
    }

    public virtual IEnumerator ValueChangeAnimation(float timeDelay, int currentValue, int targetValue, int upgradeValue)
    {
        yield return new WaitForSeconds(timeDelay);
        if (progressSlider is { IsAlive: true } slider)
        {
            // An earlier bounce may have left the slider off its place, so it is stopped and put
            // back before the new one starts.
            slider.Transform.KillTweens();
            slider.Transform.LocalPosition = baseSliderPosition;
            // Six alternating moves of 0.16 s take 0.96 s, about as long as the count, and an even
            // number ends at the starting height.
            slider.Transform.TweenLocalMoveY(baseSliderPosition.Y + 15f, 0.16f).SetEase(Ease.OutCubic).SetLoops(6, LoopType.Yoyo);
        }
        OpenChestWindowSoundController.PlaySound(OpenChestWindowSoundController.CardsCounter, null);
        var progress = 0f;
        // Makes the ready state switch on once during a count; without it the arrow animation
        // would restart every frame after the threshold.
        var reached = false;
        while (true)
        {
            // Adds the frame time directly, so the count takes one second whatever the distance.
            progress = Math.Clamp(progress + Engine.Time.DeltaTime, 0f, 1f);
            var shown = currentValue + (targetValue - currentValue) * progress;
            if (progressSlider is { IsAlive: true } s)
                s.Value = shown;
            if (nextLevelLabel is { IsAlive: true } label)
                label.Text = Format((long)shown) + "/" + Format(upgradeValue);
            // Counting from 3 to 7 with a need of 5 reaches it at half progress: 3 + 4 * 0.5 = 5.
            // If the need is met from the start, this happens in the first pass.
            if (!reached && shown >= upgradeValue)
            {
                reached = true;
                SetUpgradeReady(true);
            }
            if (progress >= 1f)
                break;
            yield return null;
        }
        // Writes the whole target number once more, so rounding in the float arithmetic can't
        // leave the text one short.
        if (nextLevelLabel is { IsAlive: true } last)
            last.Text = Format(targetValue) + "/" + Format(upgradeValue);
    }

    protected static string Format(long number) => NumbersUtility.GetFormattedNumber(number, true, false);
}

public sealed class NewComponentView : ComponentView
{
    public override string ViewId => "NewComponentView";

    public override void SetUp()
    {
        SetRewardCard();
        SetComponentType(true);
        SetColors();
        SetNewLevelData();
    }

    /// <summary>
    /// Starts from level index 0. A legendary or mystery card waits 3 s instead of 0.5 s before the
    /// copies count up.
    /// </summary>
    public override void AnimateCounter() => StartCount(0, IsLegendary || FromMystery ? 3f : 0.5f);
}

public sealed class OwnedComponentView : ComponentView
{
    private OwnedItemData? ownedItemData;

    public override string ViewId => "OwnedComponentView";

    public override void Initialize(RewardData rewardData, bool fromChest, bool fromMystery)
    {
        // Has to come before the base call, which runs SetUp and there chooses between owned and
        // new level data.
        ownedItemData = Core.GetService<IInventoryService>()?.GetOwnedItemData(rewardData.name ?? "");
        base.Initialize(rewardData, fromChest, fromMystery);
    }

    public override void SetUp()
    {
        SetRewardCard();
        SetComponentType(true);
        SetColors();
        if (ownedItemData is not null)
            SetOwnedLevelData(ownedItemData);
        else
            SetNewLevelData();
    }

    /// <summary>
    /// The stored level selects the upgrade entry; a component without an owned record is counted
    /// from level 0, in line with SetUp.
    /// </summary>
    public override void AnimateCounter() => StartCount(ownedItemData?.level ?? 0, IsLegendary || FromMystery ? 3f : 0.5f);
}

/// <summary>The face-down mystery card, or the component a mystery video won.</summary>
public sealed class MysteryRewardView : ComponentView
{
    private OwnedItemData? ownedItemData;
    private Routine? animateCounterRoutine;

    public override string ViewId => "MysteryRewardView";

    public override void Initialize(RewardData rewardData, bool fromChest, bool fromMystery)
    {
        // The face-down card skips SetUp and hides the description, so its card gets its data only
        // in Show.
        if (rewardData.name == GameStrings.mysteryReward)
        {
            TakeReward(rewardData, fromChest, fromMystery, described: false);
            return;
        }
        // A reward that is neither the face-down card nor won through it is ignored, and the view
        // keeps its previous state.
        if (rewardData.source != GameStrings.mysteryReward)
            return;
        ownedItemData = Core.GetService<IInventoryService>()?.GetOwnedItemData(rewardData.name ?? "");
        TakeReward(rewardData, fromChest, fromMystery, described: true);
        // Only an item has a catalogue entry to read; this must precede SetUp, which uses the item
        // data and IsLegendary.
        if (rewardData.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeItem)
            ReadItem(rewardData);
        SetUp();
    }

    public override void SetUp()
    {
        SetRewardCard();
        SetComponentType(Reward?.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeItem);
        SetColors();
        if (ownedItemData is not null)
            SetOwnedLevelData(ownedItemData);
        else
            SetNewLevelData();
    }

    public override void Show()
    {
        // Needed for the face-down card, whose Initialize never fills the showcase card; for a won
        // prize it repeats the data already set.
        if (Reward is { } reward)
            showcaseCard?.SetRewardData(reward);
        base.Show();
    }

    public override void AnimateCounter()
    {
        // Nothing is counted unless the reward was won through the mystery card, so a card still
        // face down shows no progress.
        if (Reward?.source != GameStrings.mysteryReward)
            return;
        animateCounterRoutine = StartCount(ownedItemData?.level ?? 0, IsLegendary || FromMystery ? 1.75f : 0.5f);
    }

    public override void Hide(Action? callback)
    {
        // Ends a count that is still waiting or running, so it can't go on writing to the labels
        // of a view that has been hidden.
        StopRoutine(animateCounterRoutine);
        animateCounterRoutine = null;
        base.Hide(callback);
    }
}

/// <summary>Currencies and tokens: the card, and the balance counted up to what the reward made it.</summary>
public abstract class CurrencyView : OpenChestRewardView
{
    private RewardData? reward;
    private bool fromMystery;
    private bool fromChest;
    private bool isLegendary;
    private OpenChestWindowAnimator? animator;
    private OpenChestWindowParticlesController? particleController;
    private OpenChestWindowSoundController? soundController;
    public Transform? animationTransform;
    public Label? currencyCountLabel;
    public float animationTime = 1f;
    private Sequence? animSequence;
    public Vector3 basePosition;
    /// <summary>
    /// Starts at -1 so that the first balance, even 0, differs from it and is written to the label.
    /// </summary>
    private long currentDisplayCount = -1;
    /// <summary>
    /// Silences one count: the next sequence to pass its delay clears the flag instead of playing
    /// the sound.
    /// </summary>
    public bool blockSound;

    public override RewardData? Reward { get => reward; set => reward = value; }

    public override bool FromMystery { get => fromMystery; set => fromMystery = value; }

    public override bool IsLegendary { get => isLegendary; set => isLegendary = value; }

    public override bool FromChest { get => fromChest; set => fromChest = value; }

    public override OpenChestWindowParticlesController? ParticleController { get => particleController; set => particleController = value; }

    public override OpenChestWindowAnimator? Animator { get => animator; set => animator = value; }

    public override OpenChestWindowSoundController? SoundController { get => soundController; set => soundController = value; }

    /// <summary>The number the balance label shows now.</summary>
    public long DisplayedCount => currentDisplayCount;

    public Sequence? CounterSequence => animSequence;

    public override void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController)
    {
        Animator = openChestAnimator;
        ParticleController = openChestParticleController;
        SoundController = openChestSoundController;
    }

    public override void Initialize(RewardData rewardData, bool fromChest, bool fromMystery)
    {
        Reward = rewardData;
        FromMystery = fromMystery;
        FromChest = fromChest;
        // Currencies have no rarity. The flag must be false before SetRewardCard, which would
        // otherwise hide the card's details.
        IsLegendary = false;
        Rarity = null;
        SetRewardCard();
        SetCurrencyCounter();
    }

    public virtual void SetCurrencyCounter()
    {
        if (Reward is not { } r)
            return;
        // The old balance is shown first and is also where the count starts. With 100 before, a
        // reward of 50 and 150 after, the label runs from 100 to 150.
        SetCurrencyValue(r.countBeforeAdd);
        if (!FromMystery)
            PlayValueChangeAnimation(r.countAfterAdd, 0.25f);
        else
            PlayValueChangeAnimation(r.countBeforeAdd + r.count, 1.35f);
    }

    public virtual void PlaySound() { }

    protected void SetCurrencyValue(long count)
    {
        // Skips the label when the number hasn't changed, which saves formatting during slow
        // counts where many frames round to the same value.
        if (count == currentDisplayCount)
            return;
        currentDisplayCount = count;
        if (currencyCountLabel is { IsAlive: true } label)
            label.Text = NumbersUtility.GetFormattedNumber(count, true, true);
    }

    private void PlayValueChangeAnimation(long targetValue, float timeDelay)
    {
        if (targetValue == currentDisplayCount)
            return;
        // The running count is completed before the new sequence is built, because completing it
        // still changes currentDisplayCount, from which the new one starts.
        animSequence?.Complete();
        var sequence = GetValueChangeAnimation(timeDelay, targetValue);
        sequence.OnComplete(() =>
        {
            // Clears the field only if it still holds this sequence, so a late completion can't
            // drop a newer one.
            if (ReferenceEquals(animSequence, sequence))
                animSequence = null;
        });
        animSequence = sequence;
        sequence.Play();
    }

    private Sequence GetValueChangeAnimation(float timeDelay, long targetValue)
    {
        var sequence = Tweens.Sequence().AppendInterval(timeDelay).AppendCallback(() =>
        {
            if (blockSound)
                blockSound = false;
            else
                PlaySound();
            if (animationTransform is { IsAlive: true } t)
                t.LocalPosition = basePosition;
        });
        // Six moves of animationTime / 6 last exactly as long as the count joined below: at 1 s,
        // each takes about 0.17 s.
        if (animationTransform is { IsAlive: true } bouncing)
            sequence.Append(bouncing.TweenLocalMoveY(basePosition.Y + 10f, animationTime / 6f).SetEase(Ease.OutCubic).SetLoops(6, LoopType.Yoyo));
        else
            sequence.AppendInterval(0f);
        // Captured when the sequence is built, not when the delay ends, and then serves as the
        // tween's own running value.
        var from = currentDisplayCount;
        sequence.Join(Tweens.To(() => from, v => { from = v; SetCurrencyValue(v); }, targetValue, animationTime));
        return sequence;
    }

    /// <summary>
    /// Completes the count, so the label ends on its target instead of a number in between, and
    /// puts the bouncing transform back. The field is emptied before that, so completion finds
    /// nothing left to clear.
    /// </summary>
    public void ResetEffect()
    {
        var sequence = animSequence;
        animSequence = null;
        sequence?.Complete();
        if (animationTransform is { IsAlive: true } t)
            t.LocalPosition = basePosition;
    }

    public override void Hide(Action? callback)
    {
        // The callback passed in runs within the base call, before the count is completed.
        base.Hide(callback);
        ResetEffect();
    }

    protected static void PlayAudio(string key) => Core.GetService<IAudioService>()?.Play(key);
}

public sealed class SoftCurrencyView : CurrencyView
{
    public override string ViewId => "SC";

    public override void PlaySound() => PlayAudio("coinsSound");
}

public sealed class HardCurrencyView : CurrencyView
{
    public override string ViewId => "HC";

    public override void PlaySound() => PlayAudio("gemsSound");
}

/// <summary>The face-down extra-gold card, or a currency a bonus video won.</summary>
public sealed class ExtraCurrencyView : CurrencyView
{
    public LocalizedTextLabel? yourCurrencyLabel;
    public Image? yourCurrencyIcon;

    public override string ViewId => "ExtraCurrencyView";

    public override void Initialize(RewardData rewardData, bool fromChest, bool fromMystery)
    {
        // The face-down card starts no counter and hides its description; its card gets its data
        // in Show.
        if (rewardData.name == GameStrings.extraGoldReward)
        {
            TakeReward(rewardData, fromChest, fromMystery, described: false);
            IsLegendary = false;
            Rarity = null;
            return;
        }
        // The icon follows the currency won; a reward with another name clears the sprite and
        // keeps the label's text.
        if (yourCurrencyIcon is { IsAlive: true } icon)
            icon.Sprite = rewardData.name switch
            {
                "SC" => SpritesProvider.Shared.GetCommonSpritesSprite("coins"),
                "HC" => SpritesProvider.Shared.GetCommonSpritesSprite("gems"),
                _ => null,
            };
        if (yourCurrencyLabel is { IsAlive: true } label && rewardData.name is "SC" or "HC")
            label.SetText(rewardData.name == "SC" ? "yourCoins" : "yourGems");
        base.Initialize(rewardData, fromChest, fromMystery);
        // The face-down card may have switched the description off on this same view, and the base
        // Initialize doesn't switch it on again.
        rewardDescriptionGroup?.GameObject.SetActive(true);
    }

    public override void Show()
    {
        // Gives the face-down card its data, which Initialize leaves out for it.
        if (Reward is { } reward)
            showcaseCard?.SetRewardData(reward);
        base.Show();
    }

    /// <summary>
    /// Every reward other than "SC" gets the gems sound.
    /// </summary>
    public override void PlaySound() => PlayAudio(Reward?.name == "SC" ? "coinsSound" : "gemsSound");
}

/// <summary>
/// Token views differ from each other by ViewId alone; they keep the empty PlaySound, so their
/// balance counts up without a sound of its own.
/// </summary>
public sealed class BattlePassTokenView : CurrencyView
{
    public override string ViewId => "BattlePass";
}

public sealed class DailyMissionTokenView : CurrencyView
{
    public override string ViewId => "DailyMission";
}

public sealed class LuckyWheelTokenView : CurrencyView
{
    public override string ViewId => "LuckyWheel";
}

/// <summary>A cosmetic: its card, slot type and name in its rarity's colour; the model comes from the window.</summary>
public abstract class VanityView : OpenChestRewardView
{
    public LocalizedTextLabel? vanityTypeNameLabel;
    public Color[] rarityLabelColor = [];
    private RewardData? reward;
    private bool isLegendary;
    private bool fromMystery;
    private bool fromChest;
    private OpenChestWindowParticlesController? particleController;
    private OpenChestWindowAnimator? animator;
    private OpenChestWindowSoundController? soundController;
    protected VanityData? vanityData;
    protected IVanityService? vanityService;

    public override RewardData? Reward { get => reward; set => reward = value; }

    public override bool FromMystery { get => fromMystery; set => fromMystery = value; }

    public override bool IsLegendary { get => isLegendary; set => isLegendary = value; }

    public override bool FromChest { get => fromChest; set => fromChest = value; }

    public override OpenChestWindowParticlesController? ParticleController { get => particleController; set => particleController = value; }

    public override OpenChestWindowAnimator? Animator { get => animator; set => animator = value; }

    public override OpenChestWindowSoundController? SoundController { get => soundController; set => soundController = value; }

    public override void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController)
    {
        Animator = openChestAnimator;
        ParticleController = openChestParticleController;
        SoundController = openChestSoundController;
    }

    public override void Initialize(RewardData rewardData, bool fromChest, bool fromMystery)
    {
        Reward = rewardData;
        FromMystery = fromMystery;
        FromChest = fromChest;
        vanityService = Core.GetService<IVanityService>();
        vanityData = vanityService?.GetVanityData(rewardData.name ?? "");
        // Set before SetUp, since SetRewardCard hides the details of a legendary card.
        IsLegendary = vanityData?.rarity == "legendary";
        // An unknown cosmetic counts as common here, while SetUp looks up the raw rarity and so
        // leaves the label's colour unchanged for it.
        Rarity = vanityData?.rarity ?? "common";
        SetUp();
    }

    public virtual void SetUp()
    {
        SetRewardCard();
        if (vanityTypeNameLabel is { IsAlive: true } type)
        {
            type.GameObject.SetActive(true);
            type.SetText(vanityData?.itemType ?? "");
        }
        if (cardNameLabel is not { IsAlive: true } name)
            return;
        var index = RarityIndex(vanityData?.rarity);
        if (index >= 0 && index < rarityLabelColor.Length && name.TextComponent is { IsAlive: true } text)
            text.Color = rarityLabelColor[index];
        // Falls back from the locale key to the reward's name and then to an empty text, so a
        // cosmetic missing from the service still shows something.
        name.SetText(vanityData?.nameLocaleKey ?? Reward?.name ?? "");
    }

    /// <summary>
    /// A hook that Show calls after the base presentation has started; cosmetics have no number to
    /// count, so it is empty here.
    /// </summary>
    public virtual void AnimateCounter() { }

    public override void Show()
    {
        base.Show();
        AnimateCounter();
    }
}

/// <summary>
/// Shares all its behaviour with RepeatedVanityView; the ViewId alone tells the two apart, so each
/// can have an instance of its own.
/// </summary>
public sealed class NewVanityView : VanityView
{
    public override string ViewId => "NewVanityView";
}

public sealed class RepeatedVanityView : VanityView
{
    public override string ViewId => "RepeatedVanityView";
}
