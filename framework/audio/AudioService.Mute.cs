/*
 * Holds the mute and volume controls for all audio, for a sound type and for a tag, plus a counted
 * temporary mute. A mute call stops the fade already running for its target, then either starts a
 * new routine on the host or writes the end state at once when there is no fade time or no host.
 * Master and type flags reach the sources and the events through their change handlers, while tags
 * are refreshed and reported directly. The temporary mute is driven by a semaphore whose handlers
 * leave a note that SetMuteTemporary picks up.
 */
namespace Veltrane.Audio;

public partial class AudioService
{
    public void SetMute(bool isMuted) => SetMute(isMuted, 0f);

    /// <summary>Mutes or unmutes all audio, at once or fading over <paramref name="fadeTime"/> seconds.</summary>
    public void SetMute(bool isMuted, float fadeTime)
    {
        // Two fades on the same factor would pull against each other. The factor stays where the
        // stopped routine left it, and the next one continues from there.
        if (Core.Host is { } host && muteFade is not null)
        {
            host.StopRoutine(muteFade);
            muteFade = null;
        }
        if (fadeTime > float.Epsilon && Core.Host is { } fadeHost)
        {
            // Stored before it starts, because the routine clears this field when it ends and a
            // later assignment could put a finished routine back.
            muteFade = isMuted ? MasterFadeOut(fadeTime) : MasterFadeIn(fadeTime);
            fadeHost.StartRoutine(muteFade);
            return;
        }
        if (masterMuteSmartProperty is not null)
            masterMuteSmartProperty.Value = isMuted;
        // A flag change has already recomputed the sources through OnMasterMuteChanged, but with
        // the old factor, so they are updated again once this is set.
        muteFadeVolume = isMuted ? 0f : 1f;
        UpdateAllVolumes();
    }

    public void SetMute(bool isMuted, SoundType soundType) => SetMute(isMuted, soundType, 0f);

    public void SetMute(bool isMuted, SoundType soundType, float fadeTime)
    {
        // The running fade is kept in a property under a key for the type, so each type can fade
        // on its own. The routine fetches the same property by the same key to clear it.
        var routine = AudioProperties.GetTemporaryIEnumeratorProperty(TypeFadeRoutineKey(soundType), null);
        StopStored(routine);
        if (fadeTime > float.Epsilon && Core.Host is { } host)
        {
            routine.Value = isMuted ? TypeFadeOut(soundType, fadeTime) : TypeFadeIn(soundType, fadeTime);
            host.StartRoutine(routine.Value!);
            return;
        }
        // The factor goes in first because the recompute comes from OnTypeMuteChanged when the
        // flag changes, and it has to read the new value.
        TypeFadeFactor(soundType).Value = isMuted ? 0f : 1f;
        if (TypeMuteProperty(soundType) is { } flag)
            flag.Value = isMuted;
    }

    public void SetMute(bool isMuted, string tag) => SetMute(isMuted, tag, 0f);

    public void SetMute(bool isMuted, string tag, float fadeTime)
    {
        var routine = AudioProperties.GetTemporaryIEnumeratorProperty(TagFadeRoutineKey(tag), null);
        StopStored(routine);
        if (fadeTime > float.Epsilon && Core.Host is { } host)
        {
            // Kept as it always was: a tag mute that fades raises no event.
            routine.Value = isMuted ? TagFadeOut(tag, fadeTime) : TagFadeIn(tag, fadeTime);
            host.StartRoutine(routine.Value!);
            return;
        }
        TagMuteProperty(tag).Value = isMuted;
        TagFadeFactor(tag).Value = isMuted ? 0f : 1f;
        // No handler is attached to the tag's flag here, so the refresh and the event are
        // explicit. The refresh comes first, so listeners run after the sources have been updated.
        UpdateTagVolumes(tag);
        MutedAudioWithTag?.Invoke(tag, isMuted);
    }

    public void SetTemporaryMute(bool mute) => SetMuteTemporary(mute, 0f);

    public void SetTemporaryMute(bool mute, float fadeTime) => SetMuteTemporary(mute, fadeTime);

    public void SetMuteTemporary(bool mute) => SetMuteTemporary(mute, 0f);

    /// <summary>Opens or closes one temporary-mute request; the first opened mutes, the last closed unmutes.</summary>
    public void SetMuteTemporary(bool mute, float fadeTime)
    {
        if (mute)
        {
            temporaryMuteSemaphore.Raise();
            // Set by OnTemporaryMuteLocked while Raise runs. With two requests open, only the
            // first finds it true; the second is counted and returns here.
            if (!shouldTemporaryMuteFadeOut)
                return;
            shouldTemporaryMuteFadeOut = false;
            StopTemporaryFade();
            if (Math.Abs(fadeTime) < float.Epsilon || Core.Host is null)
            {
                temporaryMuteVolume = 0f;
                UpdateAllVolumes();
            }
            else
            {
                temporaryMuteIEnumerator = TemporaryFadeOut(fadeTime);
                Core.Host.StartRoutine(temporaryMuteIEnumerator);
            }
            return;
        }
        // A close without a matching open is not released, so it cannot use up a later request.
        // After two opens, the first close leaves the semaphore locked and only the second lets
        // the sound return.
        if (temporaryMuteSemaphore.IsLocked)
            temporaryMuteSemaphore.Release();
        if (!shouldTemporaryMuteFadeIn)
            return;
        shouldTemporaryMuteFadeIn = false;
        StopTemporaryFade();
        if (Math.Abs(fadeTime) < float.Epsilon || Core.Host is null)
        {
            temporaryMuteVolume = 1f;
            UpdateAllVolumes();
        }
        else
        {
            temporaryMuteIEnumerator = TemporaryFadeIn(fadeTime);
            Core.Host.StartRoutine(temporaryMuteIEnumerator);
        }
    }

    /// <summary>
    /// During a master fade-out this is still false, as the flag is set at the end. A temporary
    /// mute counts from the moment it is requested, even while its fade runs.
    /// </summary>
    public bool IsMuted() => (masterMuteSmartProperty?.Value ?? false) || temporaryMuteSemaphore.IsLocked;

    /// <summary>The master mute flag alone (the temporary mute is counted apart).</summary>
    internal bool IsMutedAll() => masterMuteSmartProperty?.Value ?? false;

    public bool IsMuted(SoundType soundType) => TypeMuteProperty(soundType)?.Value ?? false;

    /// <summary>
    /// Looks at the tag's own flag only; a master, type or temporary mute does not show here.
    /// </summary>
    public bool IsMuted(string tag) => TagMuteProperty(tag).Value;

    public void SetVolume(float volume) => MasterVolume = volume;

    /// <summary>
    /// The property setters clamp to 0..1, store the value and refresh the sources of that type. A
    /// type without a case is ignored, and GetVolume reports 1 for it.
    /// </summary>
    public void SetVolume(float volume, SoundType soundType)
    {
        switch (soundType)
        {
            case SoundType.Sfx:
                SfxVolume = volume;
                break;
            case SoundType.Music:
                MusicVolume = volume;
                break;
            case SoundType.Voice:
                VoiceVolume = volume;
                break;
        }
    }

    public void SetVolume(float volume, string tag)
    {
        // Clamped here because this bypasses the volume properties: 1.5 is stored as 1, and NaN as
        // 0.
        TagVolumeProperty(tag).Value = Clamp01(volume);
        UpdateTagVolumes(tag);
    }

    public float GetVolume() => MasterVolume;

    public float GetVolume(SoundType soundType) => soundType switch
    {
        SoundType.Sfx => SfxVolume,
        SoundType.Music => MusicVolume,
        SoundType.Voice => VoiceVolume,
        _ => 1f,
    };

    public float GetVolume(string tag) => TagVolumeProperty(tag).Value;

    /// <summary>The volume of a sound type as stored (used by the sources).</summary>
    internal float TypeVolume(SoundType type) => GetVolume(type);

    /// <summary>
    /// The tag "ui" gives the key AudioTagProperty_ui_Mute. The value is persistent, so changing
    /// the format would lose the mutes already stored under the old keys.
    /// </summary>
    internal static SmartProperty<bool> TagMuteProperty(string tag) => AudioProperties.GetPersistentBoolProperty($"AudioTagProperty_{tag}_Mute", false);

    internal static SmartProperty<float> TagVolumeProperty(string tag) => AudioProperties.GetPersistentFloatProperty($"AudioTagProperty_{tag}_Volume", 1f);

    internal static SmartProperty<float> TagFadeFactor(string tag, float initial = 1f) =>
        AudioProperties.GetTemporaryFloatProperty($"AudioMutedFadeTagProperty_{tag}_Volume", initial);

    internal static SmartProperty<float> TypeFadeFactor(SoundType type, float initial = 1f) =>
        AudioProperties.GetTemporaryFloatProperty($"AudioMutedFadeTypeProperty_{type}_Volume", initial);

    private static string TypeFadeRoutineKey(SoundType type) => $"AudioMutedTypeFadeEnumerator_{type}";

    private static string TagFadeRoutineKey(string tag) => $"AudioMutedFadeTagEnumerator_{tag}";

    private SmartProperty<bool>? TypeMuteProperty(SoundType type) => type switch
    {
        SoundType.Sfx => sfxMuteSmartProperty,
        SoundType.Music => musicMuteSmartProperty,
        SoundType.Voice => voiceMuteSmartProperty,
        _ => null,
    };

    /// <summary>
    /// A null value means that no fade is in flight; the routines write it themselves when they
    /// finish.
    /// </summary>
    private static void StopStored(SmartProperty<System.Collections.IEnumerator?> routine)
    {
        if (routine.Value is { } running && Core.Host is { } host)
        {
            host.StopRoutine(running);
            routine.Value = null;
        }
    }

    private void StopTemporaryFade()
    {
        if (temporaryMuteIEnumerator is not null && Core.Host is { } host)
            host.StopRoutine(temporaryMuteIEnumerator);
        temporaryMuteIEnumerator = null;
    }

    /// <summary>
    /// The handler does not know the fade time, so it only leaves this note for SetMuteTemporary to
    /// act on.
    /// </summary>
    private void OnTemporaryMuteLocked() => shouldTemporaryMuteFadeOut = true;

    private void OnTemporaryMuteUnlocked() => shouldTemporaryMuteFadeIn = true;

    /// <summary>
    /// Runs at the end of a master fade-out but at the start of a fade-in, as that is when the
    /// routines change the flag.
    /// </summary>
    private void OnMasterMuteChanged(bool muted)
    {
        UpdateAllVolumes();
        MutedAllAudio?.Invoke(muted);
    }

    private void OnSfxMuteChanged(bool muted) => OnTypeMuteChanged(SoundType.Sfx, muted);

    private void OnMusicMuteChanged(bool muted) => OnTypeMuteChanged(SoundType.Music, muted);

    private void OnVoiceMuteChanged(bool muted) => OnTypeMuteChanged(SoundType.Voice, muted);

    private void OnTypeMuteChanged(SoundType type, bool muted)
    {
        UpdateVolumes(type);
        MutedAudioType?.Invoke(type, muted);
    }

    /// <summary>Recomputes every live source.</summary>
    public void UpdateAllVolumes()
    {
        // LiveSources returns a copy, so a source that leaves the registry during its update does
        // not break the loop.
        foreach (var source in LiveSources())
            source.UpdateVolume();
    }

    private void UpdateVolumes(SoundType type)
    {
        foreach (var source in LiveSources(type))
            source.UpdateVolume();
    }

    private void UpdateTagVolumes(string tag)
    {
        // The comparison is case-sensitive, as are the property keys: "UI" and "ui" are two tags
        // with separate volumes and mutes.
        foreach (var source in LiveSources())
            if (string.Equals(source.Tag, tag, StringComparison.Ordinal))
                source.UpdateVolume();
    }
}
