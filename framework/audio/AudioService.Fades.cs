/*
 * Ramps the factors behind the mutes between 0 and 1 over several frames, as routines that SetMute
 * and SetMuteTemporary create and start on the host. Each routine moves its factor by Step, has
 * the affected sources recompute their volume, and yields until the next frame. Fade-outs set
 * their mute flag after the ramp and fade-ins clear it before, while the temporary mute has no
 * flag here. A routine ends by clearing the place where it is stored, which tells the mute methods
 * that nothing is left to stop.
 */
using System.Collections;

namespace Veltrane.Audio;

public partial class AudioService
{
    private const float TypeAndTagFadeFloor = 0.05f;

    /// <summary>The largest step a fade takes in one frame: the node's frames at the target frame rate.</summary>
    private float MaximumStep()
    {
        // Three frames at a rate of 60 give 3 / 60 = 0.05 s, so after a half-second hitch the fade
        // moves on by 0.05 s and does not jump. A rate below 1, or no engine, counts as 60.
        var frames = audioConfigNode?.maximumFadeStepInFrames ?? 3;
        var rate = Runtime.Engine.CurrentOrNull?.Application.TargetFrameRate ?? -1;
        return frames / (float)(rate < 1 ? 60 : rate);
    }

    private static float FrameTime() => Runtime.Engine.CurrentOrNull?.Time.UnscaledDeltaTime ?? 0f;

    /// <summary>
    /// Gives the share of the fade covered this frame: 0.02 s of a 2 s fade is 0.01. A zero
    /// fadeTime must not get here; the mute methods set the factor directly in that case.
    /// </summary>
    private float Step(float limit, float fadeTime) => Math.Min(FrameTime(), limit) / fadeTime;

    private IEnumerator MasterFadeOut(float fadeTime)
    {
        var limit = MaximumStep();
        var start = muteFadeVolume;
        while (muteFadeVolume > float.Epsilon)
        {
            // Scaling by start keeps the duration near fadeTime from any level: from 0.5 over 1 s,
            // a 0.02 s frame takes off 0.01, which makes 50 frames.
            muteFadeVolume = Clamp01(muteFadeVolume - Step(limit, fadeTime) * start);
            UpdateAllVolumes();
            yield return null;
        }
        muteFadeVolume = 0f;
        UpdateAllVolumes();
        if (masterMuteSmartProperty is not null)
            masterMuteSmartProperty.Value = true;
        muteFade = null;
    }

    private IEnumerator MasterFadeIn(float fadeTime)
    {
        var limit = MaximumStep();
        if (masterMuteSmartProperty is not null)
            masterMuteSmartProperty.Value = false;
        while (muteFadeVolume < 1f)
        {
            // Not scaled by the starting level, so a fade that begins at 0.5 takes half of
            // fadeTime.
            muteFadeVolume = Clamp01(muteFadeVolume + Step(limit, fadeTime));
            UpdateAllVolumes();
            yield return null;
        }
        muteFadeVolume = 1f;
        UpdateAllVolumes();
        muteFade = null;
    }

    private IEnumerator TypeFadeOut(SoundType type, float fadeTime)
    {
        var limit = MaximumStep();
        var factor = TypeFadeFactor(type);
        var start = factor.Value;
        // The ramp stops at 0.05 and the rest drops to 0 in one go; a factor already that low
        // skips the loop.
        while (factor.Value > TypeAndTagFadeFloor)
        {
            factor.Value = Clamp01(factor.Value - Step(limit, fadeTime) * start);
            UpdateAllVolumes();
            yield return null;
        }
        UpdateAllVolumes();
        // Stored before the flag, so the recompute that a flag change triggers through
        // OnTypeMuteChanged already reads 0.
        factor.Value = 0f;
        if (TypeMuteProperty(type) is { } flag)
            flag.Value = true;
        AudioProperties.GetTemporaryIEnumeratorProperty(TypeFadeRoutineKey(type), null).Value = null;
    }

    private IEnumerator TypeFadeIn(SoundType type, float fadeTime)
    {
        var limit = MaximumStep();
        var factor = TypeFadeFactor(type, 0f);
        if (TypeMuteProperty(type) is { } flag)
            flag.Value = false;
        while (factor.Value < 1f)
        {
            factor.Value = Clamp01(factor.Value + Step(limit, fadeTime));
            UpdateAllVolumes();
            yield return null;
        }
        factor.Value = 1f;
        UpdateAllVolumes();
        AudioProperties.GetTemporaryIEnumeratorProperty(TypeFadeRoutineKey(type), null).Value = null;
    }

    private IEnumerator TagFadeOut(string tag, float fadeTime)
    {
        var limit = MaximumStep();
        var factor = TagFadeFactor(tag);
        var start = factor.Value;
        while (factor.Value > TypeAndTagFadeFloor)
        {
            factor.Value = Clamp01(factor.Value - Step(limit, fadeTime) * start);
            UpdateTagVolumes(tag);
            yield return null;
        }
        factor.Value = 0f;
        UpdateTagVolumes(tag);
        TagMuteProperty(tag).Value = true;
        AudioProperties.GetTemporaryIEnumeratorProperty(TagFadeRoutineKey(tag), null).Value = null;
    }

    private IEnumerator TagFadeIn(string tag, float fadeTime)
    {
        var limit = MaximumStep();
        // The initial value is 0 here and 1 in the fade-out, so a tag with no factor yet rises
        // from silence.
        var factor = TagFadeFactor(tag, 0f);
        TagMuteProperty(tag).Value = false;
        while (factor.Value < 1f)
        {
            factor.Value = Clamp01(factor.Value + Step(limit, fadeTime));
            UpdateTagVolumes(tag);
            yield return null;
        }
        factor.Value = 1f;
        UpdateTagVolumes(tag);
        AudioProperties.GetTemporaryIEnumeratorProperty(TagFadeRoutineKey(tag), null).Value = null;
    }

    private IEnumerator TemporaryFadeOut(float fadeTime)
    {
        var limit = MaximumStep();
        var start = temporaryMuteVolume;
        while (temporaryMuteVolume > float.Epsilon)
        {
            temporaryMuteVolume = Clamp01(temporaryMuteVolume - Step(limit, fadeTime) * start);
            UpdateAllVolumes();
            yield return null;
        }
        temporaryMuteVolume = 0f;
        UpdateAllVolumes();
        temporaryMuteIEnumerator = null;
    }

    private IEnumerator TemporaryFadeIn(float fadeTime)
    {
        var limit = MaximumStep();
        while (temporaryMuteVolume < 1f)
        {
            temporaryMuteVolume = Clamp01(temporaryMuteVolume + Step(limit, fadeTime));
            UpdateAllVolumes();
            yield return null;
        }
        temporaryMuteVolume = 1f;
        UpdateAllVolumes();
        temporaryMuteIEnumerator = null;
    }
}
