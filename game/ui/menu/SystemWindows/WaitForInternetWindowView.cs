using Runtime.Rendering;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The no-internet window's icon and its blink: a fade to full alpha over 0.5 s and back, for ever.</summary>
[Serializable]
public class WaitForInternetWindowView : BaseWindowView
{
    public const float BlinkDuration = 0.5f;

    public Image? iconImage;

    [NonSerialized]
    private Sequence? blinkSequence;

    /// <summary>The running blink, or null.</summary>
    public Sequence? BlinkSequence => blinkSequence;

    public override void Deinitialize()
    {
        ResetEffect();
        base.Deinitialize();
    }

    /// <summary>Starts the blink from alpha 0 unless it already runs.</summary>
    public void StartBlink()
    {
        if (blinkSequence is { IsActive: true } || iconImage is not { IsAlive: true } icon)
            return;
        icon.Color = new Color(1f, 1f, 1f, 0f);
        blinkSequence = Tweens.Sequence()
            .Append(icon.TweenFade(1f, BlinkDuration).SetEase(Ease.InOutCubic))
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .SetAutoKill(true);
        blinkSequence.Play();
    }

    /// <summary>Stops the blink without completing it and forgets it.</summary>
    public void ResetEffect()
    {
        blinkSequence?.Kill();
        blinkSequence = null;
    }
}
