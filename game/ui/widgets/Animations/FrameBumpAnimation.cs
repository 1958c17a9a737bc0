/*
 * Supplies a pause, a bump and a spring back to SynchronizedLoopAnimation, which schedules,
 * repeats and kills the sequence.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace UI.Widgets;

/// <summary>A frame that rests, bumps out quickly and springs back; period 2 × <see cref="animationTime"/>.</summary>
public sealed class FrameBumpAnimation : SynchronizedLoopAnimation
{
    public Transform? animationTransform;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;
    public float animationTime = 2.8f;
    public float animationInterval = 1f;
    public bool autoPlay;

    protected override float Period => 2f * animationTime;

    /// <summary>
    /// When synchronised, autoPlay only moves the first attempt, which computes the wait, into
    /// OnEnable; Update makes attempts either way.
    /// </summary>
    protected override bool StartsWhenEnabled => !synchronize || autoPlay;

    protected override Sequence? BuildLoop()
    {
        if (animationTransform is not { IsAlive: true } target)
            return null;
        target.LocalScale = startScale;
        // The defaults give 1 + 0.3 + 1.5 = 2.8 s a pass, so two passes per 5.6 s period;
        // animationTime sets only the period, not these durations.
        return Tweens.Sequence()
            .AppendInterval(animationInterval)
            .Append(target.TweenScale(endScale, 0.3f).SetEase(Ease.OutCubic))
            .Append(target.TweenScale(startScale, 1.5f).SetEase(Ease.OutElastic));
    }

    protected override void RestoreRestingLook()
    {
        if (animationTransform is { IsAlive: true } target)
            target.LocalScale = startScale;
    }
}
