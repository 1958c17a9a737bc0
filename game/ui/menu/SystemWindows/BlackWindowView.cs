using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The black window's cover and spinner, faded by alpha only; the spinner may come in later than the cover.</summary>
[Serializable]
public class BlackWindowView : BaseWindowView
{
    public Image? backgroundImage;
    public Image? spinnerImage;

    /// <summary>Seconds the spinner waits after the cover began to fade in.</summary>
    public float spinnerAdditionalShowDelay;

    public void ResetGraphics()
    {
        SetAlpha(backgroundImage, 0f);
        SetAlpha(spinnerImage, 0f);
    }

    public void Kill()
    {
        if (backgroundImage is not null)
            Tweens.Kill(backgroundImage);
        if (spinnerImage is not null)
            Tweens.Kill(spinnerImage);
    }

    internal void Fade(Image? image, float alpha, float duration, float delay)
    {
        if (image is { IsAlive: true })
            image.TweenFade(alpha, duration).SetDelay(delay).SetUpdate(true).SetTarget(image);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is { IsAlive: true })
            image.Color = image.Color with { A = alpha };
    }
}
