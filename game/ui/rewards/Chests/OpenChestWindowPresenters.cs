/*
 * Walks a list of rewards through the chest window, one presenter per kind of presentation. A
 * caller passes the animator with PassRequiredComponents, then calls Initialize, SetRewards where
 * the rewards come separately, and Show; taps then go to ShowNextReward until HasFinishedRewards
 * is true, and Hide ends it. isInitialized stays false until a non-empty list is present, and Show
 * does nothing before that. lockInput is held while an opening, a drop or a grid animation runs,
 * and CanProcessInput reports it. The lists are kept by reference and emptied later, so a caller
 * must hand over lists it does not need back.
 */
using System.Globalization;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Utils;
using GameStrings = Utils.DefinedStrings;

namespace Chests.UI.Controls;

/// <summary>
/// The order of one presentation of the chest window and what each tap does: open the chest, hand out the next
/// card, or lay all cards out in the grid. The lists it holds are the window's own copies; hiding empties them.
/// </summary>
public abstract class OpenChestWindowRewardsPresenter : Component, IOpenChestWindowSpawnableElement
{
    protected List<RewardData>? rewards;
    protected List<RewardData>? bonusRewards;
    /// <summary>
    /// Both the number of cards handed out and the index of the next one: with 3 rewards it runs
    /// from 0 to 3, and 3 means the list is used up.
    /// </summary>
    protected int seenRewards;
    protected bool isInitialized;
    protected OpenChestWindowAnimator? animator;
    protected bool lockInput;

    public virtual string ViewId => GetType().Name;

    public IReadOnlyList<RewardData> Rewards => rewards ?? [];

    public int SeenRewards => seenRewards;

    public bool IsInitialized => isInitialized;

    public bool InputLocked => lockInput;

    public abstract bool AnimateRewards { get; }

    public abstract void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController);

    public abstract void Show();

    public abstract void Hide(Action? callback);

    public abstract void Hide();

    public virtual void OnSpawned() { }

    public virtual void SetRewards(List<RewardData>? chestRewards, List<RewardData>? chestBonusRewards)
    {
        // A running presentation keeps its lists: new ones are ignored until a hide clears
        // isInitialized. An empty or null list is stored but leaves the presenter uninitialized,
        // so a later call can still supply rewards.
        if (isInitialized)
            return;
        rewards = chestRewards;
        bonusRewards = chestBonusRewards;
        isInitialized = chestRewards is { Count: > 0 };
    }

    public virtual void ShowNextReward(Action<RewardData>? onRewardReady)
    {
        if (rewards is null || seenRewards >= rewards.Count)
            return;
        var reward = rewards[seenRewards];
        // Counted before the callback runs, so code called from it already sees this card as
        // handed out.
        seenRewards++;
        onRewardReady?.Invoke(reward);
    }

    public virtual void UpdateMysteryRewardData(RewardData rewardData)
    {
        if (rewards is null)
            return;
        // Only the first face-down entry is replaced, at its own index, so the order of cards and
        // the count of those seen stay valid. Nothing happens when the list has no such entry, for
        // example after the grid has emptied it.
        var index = rewards.FindIndex(r => r.name is GameStrings.extraGoldReward or GameStrings.mysteryReward);
        if (index >= 0)
            rewards[index] = rewardData;
    }

    /// <summary>
    /// Two rewards in total are enough when at least one of them passes CheckIfRewardFromChest; the
    /// others need not pass. The window uses this to decide whether to offer the skip button.
    /// </summary>
    public virtual bool HasMultipleRewardsFromChest() => rewards is { Count: >= 2 } list && list.Any(MoreUtils.CheckIfRewardFromChest);

    /// <summary>
    /// A missing or empty list counts as finished, so a tap then closes the presentation instead of
    /// waiting for a card.
    /// </summary>
    public virtual bool HasFinishedRewards() => rewards is not { Count: > 0 } list || seenRewards >= list.Count;

    public virtual bool CanProcessInput() => isInitialized && !lockInput;

    public abstract void OnShown();

    /// <summary>The list presenters' hide: the lists emptied, the chest reset, then the callback at once.</summary>
    protected void HideAtOnce(Action? callback)
    {
        // The callback comes last, after the lists are empty and isInitialized is false, so it may
        // start a new presentation on this same presenter without SetRewards refusing it or this
        // method wiping it.
        ClearLists();
        animator?.ResetAnimator();
        GameObject.SetActive(false);
        isInitialized = false;
        callback?.Invoke();
    }

    protected void ClearLists()
    {
        // Empties the very list objects that were passed in, not just the references to them.
        rewards?.Clear();
        bonusRewards?.Clear();
        seenRewards = 0;
    }
}

/// <summary>One card per reward in list order, and no grid.</summary>
public sealed class OpenChestWindowPresenterSingle : OpenChestWindowRewardsPresenter
{
    public override bool AnimateRewards => false;

    public override void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController) =>
        animator = openChestAnimator;

    /// <summary>
    /// PassRequiredComponents has to come first, or the animator is still null and its state is not
    /// set to Ready.
    /// </summary>
    public void Initialize(List<RewardData>? rewardsData, List<RewardData>? bonusRewardsList)
    {
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Ready;
        seenRewards = 0;
        SetRewards(rewardsData, bonusRewardsList);
        // Worked out again from the list actually held, because SetRewards leaves the old list in
        // place when the presenter was still initialized.
        isInitialized = rewards is { Count: > 0 };
    }

    public override void Show()
    {
        if (!isInitialized)
            return;
        GameObject.SetActive(true);
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Opened;
    }

    public override void OnShown() { }

    public override void Hide(Action? callback) => HideAtOnce(callback);

    /// <summary>
    /// Hiding without a callback still empties the lists and resets the animator.
    /// </summary>
    public override void Hide() => Hide(null);
}

/// <summary>Cards one by one, then the grid of all of them (presentations of cosmetics end without it).</summary>
public abstract class OpenChestWindowMultiRewardsPresenter : OpenChestWindowRewardsPresenter
{
    public CardGridView? cardGridView;
    public GameObject? rewardsLeftObject;
    public Label? rewardsLeftLabel;

    public string RewardsLeftText => rewardsLeftLabel is { IsAlive: true } label ? label.Text : "";

    public bool RewardsLeftShown => rewardsLeftObject is { IsAlive: true, ActiveSelf: true };

    public override void ShowNextReward(Action<RewardData>? onRewardReady)
    {
        // A null list counts as 0 cards, so the call goes straight to the grid step.
        var count = rewards?.Count ?? 0;
        if (seenRewards >= count)
        {
            // The call after the last card lays out the grid and hands out nothing, so
            // onRewardReady is not invoked.
            FillOutRewardsPanel(bonusRewards is { Count: > 0 }, false);
            return;
        }
        // The counter excludes the card about to appear: with 3 rewards the first card shows 2 and
        // the last shows 0. It must be set before the base call, which raises seenRewards.
        SetRewardsLeft(count - seenRewards - 1);
        base.ShowNextReward(onRewardReady);
    }

    public override bool HasFinishedRewards()
    {
        // Once its cards are seen, a list that starts with a cosmetic is finished without a grid,
        // so the next tap closes it.
        if (SkipRewardsPanelCheck())
            return true;
        // Seeing the last card is not enough, as the grid is still to come. With 3 ordinary
        // rewards this is false after the third card; the next ShowNextReward lays out the grid
        // and empties the list, and the answer becomes true.
        if (rewards is { Count: > 0 } list)
            return seenRewards >= list.Count && animator?.State == OpenChestWindowAnimator.AnimationState.ShowCards;
        return true;
    }

    /// <summary>
    /// Only the first entry's type is tested, so a cosmetic further down the list does not skip the
    /// grid.
    /// </summary>
    public bool SkipRewardsPanelCheck() =>
        rewards is { Count: > 0 } list && seenRewards >= list.Count && list[0].rewardType == Tarvik.Backend.DefinedStrings.RewardTypeVanity;

    public virtual void FillOutRewardsPanel(bool isBonus, bool isMysteryReward)
    {
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.ShowCards;
        // Taps stay blocked until FadeIn calls back. Without a live grid there is no callback to
        // wait for, so the lock is released at once.
        lockInput = true;
        if (cardGridView is { IsAlive: true } grid)
        {
            // The grid needs the cards before its layout is updated, and its alpha is set to 0
            // before the fade starts.
            grid.cardList = rewards;
            grid.ForceUpdateLayout();
            grid.GameObject.SetActive(true);
            if (grid.canvasGroup is { IsAlive: true } group)
                group.Alpha = 0f;
            // Tells the fade whether a face-down bonus card is among the cards. It has to be read
            // here, before the list is emptied below.
            var faceDown = rewards?.Any(r => r.name is GameStrings.mysteryReward or GameStrings.extraGoldReward) == true;
            grid.FadeIn(faceDown, () => lockInput = false);
        }
        else
            lockInput = false;
        // The grid holds its own copies of the cards now: the list is done with.
        if (cardGridView is { IsAlive: true } laid)
            laid.cardList = rewards?.ToList();
        // Clearing after the grid has its own list keeps the laid-out cards, while the empty list
        // makes HasFinishedRewards true. The copy is of the list only: the RewardData objects in
        // it are the same ones.
        rewards?.Clear();
    }

    /// <summary>
    /// Turns the bonus card over inside the grid. Taps are blocked until the animation calls back,
    /// or not at all when there is no live grid.
    /// </summary>
    public void ShowMysteryCard(RewardData rewardData)
    {
        lockInput = true;
        if (cardGridView is { IsAlive: true } grid)
            grid.AnimateShowMysteryReward(rewardData, () => lockInput = false);
        else
            lockInput = false;
    }

    public virtual void SkipRewards()
    {
        FillOutRewardsPanel(bonusRewards is { Count: > 0 }, false);
        // Cards not yet seen are now in the grid, so none are left to hand out.
        SetRewardsLeft(0);
    }

    protected void SetRewardsLeft(int left)
    {
        if (rewardsLeftLabel is { IsAlive: true } label)
            label.Text = left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Hides a grid left from an earlier presentation and sets its alpha to 0, so it does not show
    /// through when it is next activated.
    /// </summary>
    protected void HideGrid()
    {
        if (cardGridView is { IsAlive: true } grid)
        {
            grid.GameObject.SetActive(false);
            if (grid.canvasGroup is { IsAlive: true } group)
                group.Alpha = 0f;
        }
    }
}

/// <summary>A list of two or more rewards: cards one by one in list order, then the grid.</summary>
public sealed class OpenChestWindowRewardsPresenterSimple : OpenChestWindowMultiRewardsPresenter
{
    public override bool AnimateRewards => false;

    public override void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController) =>
        animator = openChestAnimator;

    public void Initialize(List<RewardData>? rewardsList, List<RewardData>? bonusRewardsList)
    {
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Ready;
        seenRewards = 0;
        SetRewards(rewardsList, bonusRewardsList);
        // The same presenter may be shown again, so a grid still visible from last time has to go
        // before the first card.
        HideGrid();
        isInitialized = rewards is { Count: > 0 };
    }

    public override void Show()
    {
        if (!isInitialized)
            return;
        GameObject.SetActive(true);
        // Before the first tap the counter shows the full count: 3 for three rewards, then 2 once
        // the first card is out.
        SetRewardsLeft(rewards?.Count ?? 0);
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Opened;
        rewardsLeftObject?.SetActive(true);
    }

    public override void OnShown() { }

    public override void Hide(Action? callback) => HideAtOnce(callback);

    public override void Hide() => Hide(null);
}

/// <summary>A chest: it drops in, opens on a tap, hands its cards out one by one, then lays out the grid and leaves.</summary>
public sealed class OpenChestWindowRewardsPresenterChest : OpenChestWindowMultiRewardsPresenter
{
    public const string HiddenCounterChest = "Fashion";

    public GameObject? tapToOpenObject;
    private ChestData? chestData;
    private OpenChestWindowSoundController? soundController;
    /// <summary>
    /// Set by the first successful TryOpenChest and cleared by Initialize, so a chest opens once
    /// per presentation.
    /// </summary>
    private bool chestOpened;
    private ChestRenderer? chestRenderer;
    /// <summary>
    /// Kept from Hide until ProcessHide, since the chest needs time to leave before the caller is
    /// told.
    /// </summary>
    private Action? onHidden;
    /// <summary>
    /// Holds whichever of the drop, opening or skip waits was started last; SkipRewards and
    /// OnDestroy kill it.
    /// </summary>
    private Sequence? animationSequence;
    private Sequence? hideSequence;

    /// <summary>Turns a chest model's engine animator into what the window's animator drives; tests give their own.</summary>
    public Func<Runtime.Animation.Animator, IChestModelAnimator> ModelAnimator { get; set; } = a => new ChestModelAnimator(a);

    /// <summary>What <see cref="ChestRenderer.ShowChest"/> gave for the chest, when set by a caller without a stage.</summary>
    public IChestModelAnimator? PlacedAnimator { get; set; }

    public bool ChestOpened => chestOpened;

    public bool TapToOpenShown => tapToOpenObject is { IsAlive: true, ActiveSelf: true };

    public ChestData? Chest => chestData;

    public override bool AnimateRewards => true;

    public override void PassRequiredComponents(OpenChestWindowAnimator? openChestAnimator, OpenChestWindowParticlesController? openChestParticleController, OpenChestWindowSoundController? openChestSoundController)
    {
        animator = openChestAnimator;
        soundController = openChestSoundController;
    }

    public void Initialize(ChestData? chestRewardData, ChestRenderer? renderer)
    {
        if (chestRewardData is null || isInitialized)
            return;
        // A leave still running from the previous chest would end in ProcessHide, which would
        // reset the animator and deactivate the object under the new chest.
        hideSequence?.Kill();
        hideSequence = null;
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Ready;
        chestRenderer = renderer;
        chestData = chestRewardData;
        seenRewards = 0;
        chestOpened = false;
        tapToOpenObject?.SetActive(false);
        rewardsLeftObject?.SetActive(false);
        HideGrid();
        DropChest();
        // Rewards usually arrive later through SetRewards. Until then this stays false, which
        // keeps taps out and lets SetRewards accept the list.
        isInitialized = rewards is { Count: > 0 };
    }

    public void DropChest()
    {
        // PlacedAnimator is used when there is no live stage or the stage gives no animator for
        // this chest. Both may be missing, in which case a null model is assigned.
        var model = chestRenderer is { IsAlive: true } stage && stage.ShowChest(chestData) is { } engineAnimator ? ModelAnimator(engineAnimator) : PlacedAnimator;
        if (animator is null)
            return;
        animator.AssignAnimator(model);
        animator.State = OpenChestWindowAnimator.AnimationState.Preparing;
    }

    public override void Show()
    {
        if (!isInitialized)
            return;
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Opened;
        GameObject.SetActive(true);
    }

    public override void OnShown()
    {
        var length = 0f;
        // The length comes from the animator and stays 0 without one, so the waits below collapse
        // and input opens almost at once.
        animator?.DropChest(true, out length);
        lockInput = true;
        // The hint appears a quarter of the way through the drop, but taps count only at its end.
        // For a drop of 2 seconds that is 0.5 and 2 seconds.
        animationSequence = Tweens.Sequence()
            .AppendInterval(0.25f * length)
            .AppendCallback(() => tapToOpenObject?.SetActive(true))
            .AppendInterval(0.75f * length)
            .OnComplete(() => lockInput = false);
        animationSequence.Play();
    }

    public bool TryOpenChest(out float animationLength)
    {
        animationLength = 0f;
        // A false result leaves the length at 0, which callers rely on: ShowNextReward then deals
        // a card directly, and SkipRewards waits only its fixed half second.
        if (!isInitialized || chestOpened)
            return false;
        tapToOpenObject?.SetActive(false);
        // For the one chest named by HiddenCounterChest the counter object stays hidden, though
        // its text is still updated.
        if (chestData?.chestId != HiddenCounterChest)
            rewardsLeftObject?.SetActive(true);
        SetRewardsLeft(rewards?.Count ?? 0);
        animator?.TriggerOpenChest(out animationLength);
        if (animator is not null)
            animator.State = OpenChestWindowAnimator.AnimationState.Opened;
        OpenChestWindowSoundController.PlaySound(OpenChestWindowSoundController.ChestOpen, null);
        var sound = soundController;
        // The ambient loop starts half a second before the opening ends: at 1.5 seconds for an
        // opening of 2. The maximum keeps the wait from going negative for openings under half a
        // second.
        Tweens.Sequence().AppendInterval(Math.Max(0f, animationLength - 0.5f))
            .AppendCallback(() => sound?.PlayAsAmbient(OpenChestWindowSoundController.ChestAmbient)).Play();
        chestOpened = true;
        return true;
    }

    public override void ShowNextReward(Action<RewardData>? onRewardReady)
    {
        // The first tap opens the chest and also brings the first card, once the opening has run;
        // later taps deal a card right away. Input is locked in between, so a second tap cannot
        // take another card.
        if (TryOpenChest(out var length))
        {
            lockInput = true;
            animationSequence = Tweens.Sequence().AppendInterval(length).OnComplete(() =>
            {
                base.ShowNextReward(onRewardReady);
                lockInput = false;
            });
            animationSequence.Play();
            return;
        }
        base.ShowNextReward(onRewardReady);
    }

    public override void SkipRewards()
    {
        // Opens the chest if it is still closed. If it was already open the length is 0 and the
        // grid follows after 0.5 seconds.
        TryOpenChest(out var length);
        lockInput = true;
        // Drops any wait still pending, so its callback cannot deal a card after the skip.
        animationSequence?.Kill();
        animationSequence = Tweens.Sequence().AppendInterval(length + 0.5f).OnComplete(() =>
        {
            tapToOpenObject?.SetActive(false);
            // Released before the base call, because laying out the grid takes the lock again for
            // its fade. In the other order, taps would count during the fade.
            lockInput = false;
            base.SkipRewards();
        });
        animationSequence.Play();
    }

    public override void Hide(Action? callback)
    {
        var length = 0f;
        animator?.DropChest(false, out length);
        HideGrid();
        soundController?.AmbientAudioFade(0.5f);
        ClearLists();
        // Cleared at once, not at the end of the leave, so taps during the leave are ignored.
        isInitialized = false;
        onHidden = callback;
        hideSequence = Tweens.Sequence().AppendInterval(length).OnComplete(ProcessHide);
        hideSequence.Play();
    }

    public override void Hide() => Hide(null);

    public void ProcessHide()
    {
        hideSequence = null;
        animator?.ResetAnimator();
        GameObject.SetActive(false);
        isInitialized = false;
        var hidden = onHidden;
        // Cleared before the call, so a callback that starts another hide keeps its own callback
        // and this one does not run twice.
        onHidden = null;
        hidden?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Pending callbacks touch this object and its children, so they must not outlive it.
        animationSequence?.Kill();
        hideSequence?.Kill();
    }
}
