using System.Numerics;
using Runtime.Tweening;
using Tarvik.UI;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The announcer's text and its animation: it grows in and fades in, stays, then shrinks and fades out, on unscaled
/// time, so slow motion and a time scale of 0 neither stretch nor stop it.
/// </summary>
[Serializable]
public class AnnouncerWindowView : BaseWindowView
{
    public LocalizedTextLabel? announcerLabel;
    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 0.3f;
    public float scaleAnimationDuration = 0.4f;
    public Ease appearEase = Ease.OutBack;
    public Ease disappearEase = Ease.InBack;

    [NonSerialized]
    private Sequence? currentSequence;

    /// <summary>The running sequence, or null.</summary>
    public Sequence? CurrentSequence => currentSequence;

    /// <summary>The text shown, a localization key (a text that is none shows unchanged).</summary>
    public string? ShownText { get; private set; }

    /// <summary>Shows <paramref name="text"/> for <paramref name="displayDuration"/> seconds between its animations, then calls back.</summary>
    public void Show(string text, float displayDuration, Action? callback)
    {
        currentSequence?.Kill();
        ShownText = text;
        var label = announcerLabel is { IsAlive: true } l ? l : null;
        var graphic = label?.TextComponent;
        if (label is not null)
        {
            label.Transform.LocalScale = Vector3.Zero;
            if (graphic is not null)
                graphic.Color = graphic.Color with { A = 0f };
            label.SetText(text);
        }
        // Appear (the longer of the scale and the fade), stay, then disappear the same way; the callback ends it.
        var appear = Math.Max(scaleAnimationDuration, fadeInDuration);
        var disappearStart = appear + displayDuration;
        var end = disappearStart + Math.Max(scaleAnimationDuration, fadeOutDuration);
        var sequence = Tweens.Sequence();
        if (label is not null)
        {
            sequence.Insert(0f, label.Transform.TweenScale(Vector3.One, scaleAnimationDuration).SetEase(appearEase));
            sequence.Insert(disappearStart, label.Transform.TweenScale(Vector3.Zero, scaleAnimationDuration).SetEase(disappearEase));
        }
        if (graphic is not null)
        {
            sequence.Insert(0f, graphic.TweenFade(1f, fadeInDuration));
            sequence.Insert(disappearStart, graphic.TweenFade(0f, fadeOutDuration));
        }
        sequence.InsertCallback(end, () =>
        {
            currentSequence = null;
            callback?.Invoke();
        });
        currentSequence = sequence.SetUpdate(true);
        currentSequence.Play();
    }

    /// <summary>Ends the running announcement without its callback and leaves the text invisible.</summary>
    public void Stop()
    {
        currentSequence?.Kill();
        currentSequence = null;
        ShownText = null;
        if (announcerLabel is { IsAlive: true } label)
            label.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The window's own hide does the hiding; the view has nothing to undo.</summary>
    public void Hide()
    {
    }

    public override void Deinitialize()
    {
        currentSequence?.Kill();
        currentSequence = null;
        base.Deinitialize();
    }
}
