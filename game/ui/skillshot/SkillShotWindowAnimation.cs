using Runtime.Scenes;
using Runtime.UI;
using Runtime.Tweening;
using Tarvik.Backend.Skillshot;
using UI.Sprites;
using Veltrane;

namespace UI.Windows;

/// <summary>The progress-bar animation of a skillshot tab; this base does nothing but grey its graphics.</summary>
public class SkillShotWindowAnimation : Component
{
    public string skillshotTypeForTab = "Heavy";
    protected Sequence? animationSequence;

    public void Init(string typeForTab) => skillshotTypeForTab = typeForTab;

    public virtual void OnWindowWillShowAnimation(bool premiumTabFocused)
    {
    }

    public virtual void OnTabChangedAnimation(bool premiumTabFocused)
    {
    }

    public virtual void RewardClaimed(int index, float duration)
    {
    }

    public virtual void Play(int rewardIndex, float duration, float animValue, float delay, bool resetScale)
    {
    }

    public virtual void Reset()
    {
    }

    public void MakeGrayscale(bool enabled)
    {
        var material = enabled ? SpritesProvider.Shared.GrayscaleMaterial : null;
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Material = material;
    }
}

/// <summary>The bar of a tab's reward track, filled to the highest claimed reward's value.</summary>
public sealed class SkillshotChestRewardAnimation : SkillShotWindowAnimation
{
    public Slider? slider;
    public Image? sliderBg;

    /// <summary>The bar's value with nothing claimed (index 0) and with reward i claimed (index i + 1).</summary>
    public List<float> sliderValues = [];

    private ISkillshotService? skillshotService;

    public float Value => slider?.Value ?? 0f;

    public Sequence? Running => animationSequence;

    public override void OnWindowWillShowAnimation(bool premiumTabFocused) => Play(premiumTabFocused, 1f, 0.8f, 0.5f, true);

    public override void OnTabChangedAnimation(bool premiumTabFocused) => Play(premiumTabFocused, 0.25f, 0.8f, 0f, false);

    /// <summary>The tab form: up to the highest claimed reward of the tab's mode and flag, or none.</summary>
    public void Play(bool premiumTabFocused, float duration, float animValue, float delay, bool resetScale)
    {
        skillshotService ??= Core.GetService<ISkillshotService>();
        var claimed = skillshotService?.SkillshotUserData?.GetClaimedRewards(skillshotTypeForTab, premiumTabFocused) ?? [];
        Play(claimed.Count > 0 ? claimed.Max() : -1, duration, animValue, delay, resetScale);
    }

    public override void Play(int rewardIndex, float duration, float animValue, float delay, bool resetScale)
    {
        if (slider is not { IsAlive: true } bar || sliderValues.Count == 0)
            return;
        if (resetScale)
            bar.Value = 0f;
        animationSequence?.Kill();
        var target = sliderValues[Math.Clamp(rewardIndex + 1, 0, sliderValues.Count - 1)];
        animationSequence = Tweens.Sequence()
            .Append(Tweens.To(() => bar.Value, v => bar.Value = v, target, duration * animValue).SetEase(Ease.Linear))
            .SetDelay(delay)
            .OnComplete(() => animationSequence = null);
        animationSequence.Play();
    }

    public override void Reset()
    {
        if (slider is { IsAlive: true } bar)
            bar.Value = 0f;
        animationSequence?.Kill();
        animationSequence = null;
    }
}
