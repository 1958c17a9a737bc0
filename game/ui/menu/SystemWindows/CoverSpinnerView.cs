using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>A blocking window's cover and spinner, faded by alpha only.</summary>
[Serializable]
public class CoverSpinnerView : BaseWindowView
{
    public Image? backgroundImage;
    public Image? spinnerImage;

    /// <summary>Both images clear, before they fade in.</summary>
    public void ResetGraphics()
    {
        SetAlpha(backgroundImage, 0f);
        SetAlpha(spinnerImage, 0f);
    }

    /// <summary>Stops both images' fades.</summary>
    public void Kill()
    {
        if (backgroundImage is not null)
            Tweens.Kill(backgroundImage);
        if (spinnerImage is not null)
            Tweens.Kill(spinnerImage);
    }

    /// <summary>Fades <paramref name="image"/> to <paramref name="alpha"/> in unscaled time, after <paramref name="delay"/> s.</summary>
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
