using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace UI.Widgets;

/// <summary>
/// The bouncing arrow of an available upgrade: up by <see cref="jumpingForce"/> while squashing, then falling back
/// with a bounce, 1.2 s a loop. Every arrow starts on a whole multiple of 1.2 s of real time, so all arrows on
/// screen bounce together. Owners show it with <see cref="ClearCached"/> and <see cref="TryStartArrowAnimation"/>
/// and hide it with <c>StopArrowAnimation(true)</c>.
/// </summary>
public sealed class ArrowUpAnimation : Component
{
    /// <summary>The shared period of every arrow.</summary>
    public const float Period = 1.2f;

    public Transform? arrowUpTransfrom;
    public float jumpingForce = 10f;
    public bool CanPlayArrowAnimation;
    [NonSerialized] public Vector3 baseArrowPosition;
    [NonSerialized] public Sequence? arrowSequence;
    [NonSerialized] public Sequence? delayedCall;
    [NonSerialized] public bool cachedDelay;
    [NonSerialized] public float startDelay;
    [NonSerialized] public bool cachedPosition;

    public bool IsPlaying => arrowSequence is { IsActive: true };

    /// <summary>Schedules the loop for the next whole period, unless it runs, is scheduled, or may not play.</summary>
    public void TryStartArrowAnimation()
    {
        if (IsPlaying || delayedCall is { IsActive: true } || !CanPlayArrowAnimation)
            return;
        var time = GameObject.Engine.Time;
        if (!cachedDelay)
        {
            startDelay = AnimationPhase.DelayToNextPeriod(Period, time.RealtimeSinceStartup);
            cachedDelay = true;
        }
        // Made during a frame, the call is advanced by that frame's delta too, which had passed before it existed.
        var delay = startDelay + time.UnscaledDeltaTime;
        delayedCall = Tweens.DelayedCall(delay, () =>
        {
            delayedCall = null;
            PlayArrowAnim();
        }, unscaled: true).SetTarget(this);
    }

    /// <summary>Builds and plays the loop; the first play remembers where the arrow rests.</summary>
    public void PlayArrowAnim()
    {
        if (IsPlaying || !CanPlayArrowAnimation || arrowUpTransfrom is not { IsAlive: true } arrow)
            return;
        if (!cachedPosition)
        {
            baseArrowPosition = arrow.LocalPosition;
            cachedPosition = true;
        }
        var baseY = baseArrowPosition.Y;
        arrowSequence = Tweens.Sequence()
            .Append(arrow.TweenLocalMoveY(baseY + jumpingForce, 0.2f).SetEase(Ease.OutCubic))
            .Join(arrow.TweenScale(new Vector3(0.8f, 1.2f, 1f), 0.2f).SetEase(Ease.OutCubic))
            .Append(arrow.TweenLocalMoveY(baseY, 1f).SetEase(Ease.OutBounce))
            .Join(arrow.TweenScale(Vector3.One, 0.2f).SetEase(Ease.InCubic))
            .SetLoops(-1)
            .SetTarget(this);
        cachedDelay = false;
    }

    /// <summary>Stops the loop and the pending start and puts the arrow back; with <paramref name="clearCanPlay"/> it stays off.</summary>
    public void StopArrowAnimation(bool clearCanPlay)
    {
        cachedDelay = false;
        if (clearCanPlay)
            CanPlayArrowAnimation = false;
        if (arrowUpTransfrom is { IsAlive: true } arrow)
        {
            arrow.LocalScale = Vector3.One;
            if (cachedPosition)
                arrow.LocalPosition = baseArrowPosition;
        }
        KillTweens();
    }

    /// <summary>Lets the arrow play again, with a fresh phase.</summary>
    public void ClearCached()
    {
        cachedDelay = false;
        CanPlayArrowAnimation = true;
    }

    public void KillTweens()
    {
        delayedCall?.Kill();
        delayedCall = null;
        arrowSequence?.Kill();
        arrowSequence = null;
    }

    protected override void OnDisable() => StopArrowAnimation(false);

    protected override void OnDestroy() => KillTweens();
}
