/*
 * Supplies the colour tween and the resting colour, while SynchronizedLoopAnimation decides when
 * to call BuildLoop and, once a loop has run, RestoreRestingLook on stopping.
 */
using Runtime.Rendering;
using Runtime.Tweening;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>An image pulsing between two colours (sine in-out each way); period 2 × <see cref="animationTime"/>.</summary>
public sealed class ColorAnimation : SynchronizedLoopAnimation
{
    public Image? animationImage;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float animationTime = 1.4f;
    [NonSerialized] public Color defaultColor = Color.White;

    protected override float Period => 2f * animationTime;

    protected override void Awake()
    {
        // BuildLoop overwrites the image's colour, so the one it had is kept here for
        // RestoreRestingLook.
        if (animationImage is { IsAlive: true } image)
            defaultColor = image.Color;
    }

    protected override Sequence? BuildLoop()
    {
        if (animationImage is not { IsAlive: true } image)
            return null;
        // The second leg ends on this colour, so repeats join without a jump.
        image.Color = startColor;
        return Tweens.Sequence()
            .Append(image.TweenColor(endColor, animationTime).SetEase(Ease.InOutSine))
            .Append(image.TweenColor(startColor, animationTime).SetEase(Ease.InOutSine));
    }

    protected override void RestoreRestingLook()
    {
        if (animationImage is { IsAlive: true } image)
            image.Color = defaultColor;
    }
}
