/*
 * Builds a there-and-back scale tween that SynchronizedLoopAnimation starts, repeats and stops.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace UI.Widgets;

/// <summary>A transform breathing between two scales (sine in-out each way); period 2 × <see cref="animationTime"/>.</summary>
public sealed class ScaleAnimation : SynchronizedLoopAnimation
{
    public Transform? animationTransform;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;
    public float animationTime = 1.4f;

    protected override float Period => 2f * animationTime;

    protected override Sequence? BuildLoop()
    {
        if (animationTransform is not { IsAlive: true } target)
            return null;
        // Set before tweening so that the first pass starts where the second leg ends, and repeats
        // join without a jump.
        target.LocalScale = startScale;
        return Tweens.Sequence()
            .Append(target.TweenScale(endScale, animationTime).SetEase(Ease.InOutSine))
            .Append(target.TweenScale(startScale, animationTime).SetEase(Ease.InOutSine));
    }

    protected override void RestoreRestingLook()
    {
        // The resting scale is startScale itself; the scale the target had before the first loop
        // is not kept.
        if (animationTransform is { IsAlive: true } target)
            target.LocalScale = startScale;
    }
}
