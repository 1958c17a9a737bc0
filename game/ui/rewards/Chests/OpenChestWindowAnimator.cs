using System.Numerics;
using Runtime.Animation;
using Runtime.Tweening;
using Runtime.UI;

namespace Chests.UI.Controls;

/// <summary>What the chest window asks of a chest model's animator: its parameters, and the clip playing now.</summary>
public interface IChestModelAnimator
{
    bool IsAlive { get; }

    void SetBool(int id, bool value);

    void SetTrigger(int id);

    void ResetTrigger(int id);

    bool IsInTransition { get; }

    /// <summary>The full path hash of the base layer's current state.</summary>
    int CurrentStateHash { get; }

    /// <summary>Seconds of the base layer's clip: the next state's while in a transition, else the current state's.</summary>
    float ClipLength { get; }
}

/// <summary>The engine animator of a chest model.</summary>
public sealed class ChestModelAnimator(Animator animator) : IChestModelAnimator
{
    public Animator Animator => animator;

    public bool IsAlive => animator.IsAlive;

    public void SetBool(int id, bool value) => animator.SetBool(id, value);

    public void SetTrigger(int id) => animator.SetTrigger(id);

    public void ResetTrigger(int id) => animator.ResetTrigger(id);

    public bool IsInTransition => animator.IsInTransition(0);

    public int CurrentStateHash => animator.GetCurrentAnimatorStateInfo(0).FullPathHash;

    public float ClipLength => (animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0)).Length;
}

/// <summary>
/// Drives the chest model on the stage (drop, open, pull-out, reset) and plays each card's entrance. The stage of the
/// presentation is kept in <see cref="State"/>, read and written by the presenters.
/// </summary>
public sealed class OpenChestWindowAnimator
{
    public enum AnimationState
    {
        Preparing = 0,
        Ready = 1,
        Opened = 2,
        ShowCards = 3,
        Bonus = 4,
        Ended = 5,
        NewSet = 6,
    }

    private Sequence? currentSequence;
    private readonly int dropChestHash = Animator.StringToHash("DropChest");
    private readonly int openChestHash = Animator.StringToHash("OpenChest");
    private readonly int pullOutHash = Animator.StringToHash("PullOut");
    private readonly int resetHash = Animator.StringToHash("Reset");
    private readonly int idleHash = Animator.StringToHash(StatePath("Idle"));
    private readonly int openHash = Animator.StringToHash(StatePath("Open"));
    private readonly int idleOpenHash = Animator.StringToHash(StatePath("OpenIdle"));
    private readonly int pullOutFullHash = Animator.StringToHash(StatePath("PullOut"));
    private readonly int pullOut1FullHash = Animator.StringToHash(StatePath("PullOut1"));
    private IChestModelAnimator? animator;
    private readonly OpenChestWindowParticlesController? particlesController;

    public OpenChestWindowAnimator(OpenChestWindowParticlesController? particleController) => particlesController = particleController;

    /// <summary>A state's full path on the base layer, as the engine's animator names it ("Base Layer.Idle").</summary>
    public static string StatePath(string state) => AnimatorController.LayerName + "." + state;

    public AnimationState State { get; set; }

    /// <summary>The chest model's animator in use; null before the first chest.</summary>
    public IChestModelAnimator? ChestAnimator => animator is { IsAlive: true } live ? live : null;

    /// <summary>The running card entrance, if any.</summary>
    public Sequence? CurrentSequence => currentSequence;

    public void SetState(AnimationState newState) => State = newState;

    public void AssignAnimator(IChestModelAnimator? currentAnimator) => animator = currentAnimator;

    public void Deinitialize()
    {
        currentSequence?.Kill();
        currentSequence = null;
    }

    public void ResetAnimator()
    {
        if (ChestAnimator is not { } chest)
            return;
        chest.ResetTrigger(pullOutHash);
        chest.ResetTrigger(openChestHash);
        chest.SetTrigger(resetHash);
    }

    /// <summary>Sets "DropChest" with its sound; <paramref name="animationLength"/> is the clip playing now (0 without a chest).</summary>
    public void DropChest(bool drop, out float animationLength)
    {
        animationLength = 0f;
        if (ChestAnimator is not { } chest)
            return;
        chest.SetBool(dropChestHash, drop);
        OpenChestWindowSoundController.PlaySound(drop ? OpenChestWindowSoundController.ChestFall : OpenChestWindowSoundController.ChestOut, null);
        animationLength = chest.ClipLength;
    }

    public bool IsAnimationInProgress()
    {
        if (ChestAnimator is not { } chest)
            return false;
        if (chest.IsInTransition)
            return true;
        var state = chest.CurrentStateHash;
        return state != idleHash && state != idleOpenHash && state != pullOutFullHash && state != pullOut1FullHash && state != openHash;
    }

    public void TriggerOpenChest(out float animationLength)
    {
        animationLength = 0f;
        if (ChestAnimator is not { } chest)
            return;
        chest.SetTrigger(openChestHash);
        animationLength = chest.ClipLength;
    }

    public void TriggerPullOut() => ChestAnimator?.SetTrigger(pullOutHash);

    /// <summary>A card's entrance: it grows to 1.1 (flying to its place from a chest or a video); a legendary card spins first.</summary>
    public void AnimateShowReward(OpenChestRewardView currentView, bool fromChest, Action? callback)
    {
        var sequence = Tweens.Sequence();
        var panel = currentView.rewardPanel is { IsAlive: true } p ? p.Transform : null;
        var card = currentView.showcaseCard;
        if (panel is not null)
        {
            sequence.Insert(0f, panel.TweenScale(1.1f, 0.5f).SetEase(Ease.OutCubic));
            if (fromChest || currentView.FromMystery)
                sequence.Insert(0f, panel.TweenLocalPosition(currentView.BaseCardPosition, 0.5f).SetEase(Ease.OutCubic));
        }
        var group = currentView.rewardDescriptionGroup is { IsAlive: true } g ? g : null;
        if (currentView.enableLegendaryAnimation && currentView.IsLegendary)
        {
            if (panel is not null)
                sequence.Insert(0f, panel.TweenLocalRotateAdditive(Vector3.UnitY, 2160f, 2.75f).SetEase(Ease.InSine).OnStart(() =>
                {
                    currentView.SetActiveLegendaryFrame(true);
                    particlesController?.PlayParticles(OpenChestWindowParticlesController.FocusParticles, CardPosition(currentView));
                }));
            if (panel is not null)
                sequence.Insert(2.5f, panel.TweenScale(1f, 0.25f).SetEase(Ease.InCubic));
            if (group is not null)
                sequence.Insert(2.75f, group.TweenFade(1f, 0.25f).SetEase(Ease.OutCubic));
            sequence.InsertCallback(2.75f, () =>
            {
                particlesController?.PlayParticles(OpenChestWindowParticlesController.ExplosiveParticles, CardPosition(currentView));
                card?.ShowContentDetails();
            });
            if (!currentView.FromMystery)
                sequence.InsertCallback(3f, () => card?.UseAdvancedForm());
        }
        else
        {
            // A legendary card without its spin enters plainly, without particles.
            if (!currentView.IsLegendary && OpenChestWindowParticlesController.RarityParticles(currentView.Rarity) is { } burst)
                particlesController?.PlayParticles(burst, CardPosition(currentView));
            if (group is not null)
                sequence.Insert(0.1f, group.TweenFade(1f, 0.25f).SetEase(Ease.OutCubic));
            card?.UseAdvancedForm();
        }
        sequence.OnComplete(() =>
        {
            if (currentView.IsLegendary)
                card?.ShowContentDetails();
            callback?.Invoke();
        });
        currentSequence = sequence;
        sequence.Play();
    }

    /// <summary>The running card entrance jumps to its end, its callbacks run.</summary>
    public void ClearSequence()
    {
        var sequence = currentSequence;
        currentSequence = null;
        if (sequence is { IsActive: true })
            sequence.Complete();
    }

    private static Vector3 CardPosition(OpenChestRewardView view) =>
        view.showcaseCard is { IsAlive: true } card ? card.Transform.Position : view.IsAlive ? view.Transform.Position : Vector3.Zero;
}
