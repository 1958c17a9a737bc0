using Runtime.Scenes;
using Runtime.Tweening;

namespace UI.Widgets;

/// <summary>
/// A looping attention animation that, with <see cref="synchronize"/>, waits for the next whole multiple of its
/// period before it plays, so that every copy on screen moves in step. Attempts come once a frame while
/// synchronised; the first computes the wait, later ones count it down by the real frame time.
/// </summary>
public abstract class SynchronizedLoopAnimation : Component
{
    public bool synchronize;
    [NonSerialized] public Sequence? sequence;
    [NonSerialized] public bool cachedDelay;
    [NonSerialized] public float startDelay;

    private bool loopRan;

    /// <summary>The period the loops of this kind share, in seconds.</summary>
    protected abstract float Period { get; }

    /// <summary>True while the loop plays.</summary>
    public bool IsPlaying => sequence is { IsActive: true };

    /// <summary>Plays at once without <see cref="synchronize"/>; with it, carries the phase rule one attempt further.</summary>
    public void TryStartArrowAnimation()
    {
        if (IsPlaying)
            return;
        if (!synchronize)
        {
            PlayAnimation();
            return;
        }
        var time = GameObject.Engine.Time;
        if (!cachedDelay)
        {
            startDelay = AnimationPhase.DelayToNextPeriod(Period, time.RealtimeSinceStartup);
            cachedDelay = true;
            return;
        }
        startDelay -= time.UnscaledDeltaTime;
        if (startDelay <= 0f)
            PlayAnimation();
    }

    /// <summary>Kills the loop and puts back the resting look when a loop ran; the next start waits for a fresh phase.</summary>
    public void StopArrowAnimation()
    {
        cachedDelay = false;
        sequence?.Kill();
        sequence = null;
        if (loopRan)
            RestoreRestingLook();
        loopRan = false;
    }

    /// <summary>Builds and plays the loop, for ever.</summary>
    public void PlayAnimation()
    {
        sequence?.Kill();
        sequence = BuildLoop();
        if (sequence is null)
            return;
        sequence.SetLoops(-1).SetTarget(this);
        loopRan = true;
        cachedDelay = false;
    }

    /// <summary>One loop of the animation; null when it has nothing to animate.</summary>
    protected abstract Sequence? BuildLoop();

    protected abstract void RestoreRestingLook();

    /// <summary>Whether it starts as soon as it is enabled.</summary>
    protected virtual bool StartsWhenEnabled => !synchronize;

    protected override void OnEnable()
    {
        if (StartsWhenEnabled)
            TryStartArrowAnimation();
    }

    protected override void Update()
    {
        if (synchronize)
            TryStartArrowAnimation();
    }

    protected override void OnDisable() => StopArrowAnimation();

    protected override void OnDestroy()
    {
        sequence?.Kill();
        sequence = null;
    }
}
