/*
 * Animates a statistic's rise on top of the plain slider bar. UpdateValue reads the starting
 * values at once, prepares the label and particles, and adds its tweens to a sequence that the
 * caller owns and must play. The growth is drawn on the maximum bar behind the current one, while
 * the inherited shownValue follows the counting number.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Utils;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>A statistic bar that can count a gain up: the bar grows, particles run along it and "+N" pops in.</summary>
public class StatisticUpgradeSliderView : StatisticSliderView
{
    public const string CounterSound = "upgrade_counter";

    public LocalizedTextLabel? addedValueLabel;
    public ParticleSystem? upgradeParticles;
    public RectTransform? upgradeParticlesTransform;
    /// <summary>
    /// Shared length of the four tweens, which keeps bar, particles, label and number in step.
    /// </summary>
    public float barAnimationTime = 0.3f;
    public Vector2 minParticlesPosition = new(-275f, 0f);
    public Vector2 maxParticlesPosition = new(265f, 0f);

    /// <summary>Where the particles stand for a value, on the track between the empty and the full bar.</summary>
    public Vector2 ParticlesPosition(float value)
    {
        // A missing bar or a maximum of 0 places the particles at the empty end and avoids
        // dividing by zero. With a maximum of 200, a value of 50 gives t = 0.25 and x = -275 + 540
        // * 0.25 = -140.
        var scale = slider is { IsAlive: true } bar ? bar.MaxValue : 0f;
        var t = scale > 0f ? Math.Clamp(value / scale, 0f, 1f) : 0f;
        return minParticlesPosition + (maxParticlesPosition - minParticlesPosition) * t;
    }

    /// <summary>Appends the gain from the shown value to <paramref name="currentStatValue"/> to the caller's sequence.</summary>
    public void UpdateValue(Sequence sequence, int currentStatValue)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var added = currentStatValue - shownValue;
        // Copied because shownValue changes while the number counts; the tween needs a fixed
        // start.
        var counting = (float)shownValue;
        var start = slider is { IsAlive: true } bar ? bar.Value : 0f;
        // Brings the maximum bar level with the current one, so the growth starts at its edge.
        SetMaxSlider((int)start);
        if (addedValueLabel is { IsAlive: true } label)
        {
            label.Text.SetRawString("+" + Invariant(added));
            // Hidden by scale right away, before the sequence runs, so the gain does not flash up
            // early.
            label.Transform.LocalScale = Vector3.Zero;
        }
        if (upgradeParticlesTransform is { IsAlive: true } particles)
            particles.AnchoredPosition = ParticlesPosition(start);
        sequence.AppendCallback(() => Core.GetService<IAudioService>()?.Play(CounterSound));
        sequence.AppendCallback(() => upgradeParticles?.Play());
        // Appended after the sound and particle callbacks; the tweens joined below run alongside
        // it.
        sequence.Append(Tweens.Float(start, currentStatValue, barAnimationTime, v =>
        {
            if (maxSlider is { IsAlive: true } max)
                max.Value = v;
        }).SetEase(Ease.Linear));
        if (upgradeParticlesTransform is { IsAlive: true } track)
        {
            var from = ParticlesPosition(start);
            var to = ParticlesPosition(currentStatValue);
            sequence.Join(Tweens.Float(0f, 1f, barAnimationTime, t => track.AnchoredPosition = Vector2.Lerp(from, to, t)).SetEase(Ease.Linear));
        }
        if (addedValueLabel is { IsAlive: true } pop)
            sequence.Join(Tweens.Float(0f, 1f, barAnimationTime, s => pop.Transform.LocalScale = new Vector3(s, s, s)).SetEase(Ease.OutBack));
        sequence.Join(Tweens.Float(counting, currentStatValue, barAnimationTime, v =>
        {
            // Text is rewritten only when the whole number changes: 122.2 and 122.4 both give 122.
            // The last step leaves shownValue at the new statistic.
            var rounded = (int)Math.Round(v, MidpointRounding.ToEven);
            if (rounded == shownValue)
                return;
            shownValue = rounded;
            valueLabel?.Text.SetRawString(NumbersUtility.GetFormattedNumber(rounded));
        }).SetEase(Ease.Linear));
        sequence.AppendCallback(() => upgradeParticles?.Stop());
    }
}
