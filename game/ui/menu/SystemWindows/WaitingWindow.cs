using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;
using UI.Chests;

namespace UI.Windows;

/// <summary>The waiting window's two images, faded by alpha only.</summary>
[Serializable]
public class WaitingWindowView : BaseWindowView
{
    public Image? backgroundImage;
    public Image? spinnerImage;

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

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is { IsAlive: true })
            image.Color = image.Color with { A = alpha };
    }
}

/// <summary>
/// The dimmed spinner that blocks input while a backend call is in flight: <see cref="Show(float)"/> right before the
/// call, <see cref="IWaitingWindow.Hide"/> in its completion. Both images fade to 0.75 alpha over 0.2 s after the delay.
/// </summary>
public class WaitingWindow : BaseModalWindow<WaitingWindowView>, IWaitingWindow
{
    public const float ShownAlpha = 0.75f;
    public const float FadeTime = 0.2f;

    public void Show(float delay)
    {
        Show();
        Fade(view?.backgroundImage, delay);
        Fade(view?.spinnerImage, delay);
    }

    void IWaitingWindow.Hide() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Kill();
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.ResetGraphics();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.Kill();
    }

    private static void Fade(Image? image, float delay)
    {
        if (image is { IsAlive: true })
            image.TweenFade(ShownAlpha, FadeTime).SetDelay(Math.Max(0f, delay)).SetUpdate(true).SetTarget(image);
    }
}
