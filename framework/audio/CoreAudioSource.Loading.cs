/*
 * Chooses the entries a playback goes through, obtains the component it plays on, applies an
 * entry's settings and loads its clip. The constructor and the step to the next clip both run
 * GetAudioSource, SetDefaultValuesForSound and LoadSound in that order, because settings and clip
 * are written to the component taken first. Clips from resources or an asset bundle are settled
 * before LoadSound returns, while a streaming one arrives later through a routine that then starts
 * whatever waited for it. The outcome is left in clipState, and failures pass through Fail, which
 * also ends a waiting playback.
 */
using System.Collections;
using Runtime.Audio;
using Runtime.Scenes;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Veltrane.Audio;

public partial class CoreAudioSource
{
    /// <summary>The entries this playback goes through, by the sequence of the key's first entry.</summary>
    private static List<SoundData> GetSoundDataBasedOnSequenceOfPlay(List<SoundData> sounds, string key)
    {
        // The first entry decides for the whole list, so the list must not be empty; the
        // constructor checks that before calling.
        switch (sounds[0].sequenceOfPlay)
        {
            case SequenceOfPlay.PlayOneRandomSound:
                var engine = Runtime.Engine.CurrentOrNull;
                // Without a running engine there is no random source, and the first entry is
                // taken.
                var pick = engine?.Random.Range(0, sounds.Count) ?? 0;
                return [sounds[pick]];
            case SequenceOfPlay.PlayAllSoundsRandomlyOneByOne:
                // Shuffled in place and returned as the same list, which the constructor then
                // keeps as its queue and removes entries from.
                sounds.Shuffle();
                return sounds;
            case SequenceOfPlay.PlayOneSound:
                var next = AudioProperties.GetPersistentIntProperty(key + "_PlayOneSound", 0);
                var index = next.Value;
                // The stored counter may equal the count after the last entry, or be stale if the
                // list got shorter, so it wraps here. With three entries and a stored 2, entry 2
                // plays and 3 is stored; the next playback reads 3, plays entry 0 and stores 1.
                if (index >= sounds.Count || index < 0)
                    index = 0;
                next.Value = index + 1;
                return [sounds[index]];
            default:
                return sounds;
        }
    }

    /// <summary>Takes the component that plays: from the pools for a managed source, on its own or the caller's object otherwise.</summary>
    private void GetAudioSource()
    {
        if (isManagedByAudioService)
        {
            // A sequence moving on still holds the last clip's component; it must go back before
            // the field is overwritten, or the pool would not get it again.
            if (audioSource is not null)
                ReturnComponent();
            // Leaves audioSource null, which the constructor and MoveToNextClip both check for and
            // treat as a playback that cannot go on.
            if (audioService is not { } service)
                return;
            // ReturnComponent tests the same field, so what is taken here goes back to the pool it
            // came from.
            if (referenceSceneObject is null)
            {
                audioSource = service.AudioSourceObjectPool.Get();
            }
            else
            {
                SceneObject = service.AudioSceneObjectPool.Get();
                audioSource = SceneObject.GetComponent<AudioSource>();
            }
            return;
        }
        if (referenceSceneObject is { IsAlive: true } reference)
            SceneObject = reference;
        if (SceneObject is null)
        {
            SceneObject = new GameObject(soundData?.key ?? Key);
            // Tells Destroy that the whole object may go; on a caller's object it removes just the
            // component.
            createdOwnObject = true;
        }
        // A later clip of an unmanaged sequence keeps the component it has, emptied of the
        // previous clip.
        if (audioSource is { IsAlive: true } existing)
        {
            existing.Stop();
            existing.Clip = null;
            return;
        }
        audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    /// <summary>
    /// Writes an entry's settings to the current component and binds the mute and volume properties
    /// that UpdateVolume multiplies. It does nothing without a live component, so GetAudioSource
    /// has to run first.
    /// </summary>
    private void SetDefaultValuesForSound(SoundData? entry)
    {
        if (entry is null || Component is not { } component)
            return;
        // Replaces the key given to the constructor, which by then has served to name the
        // PlayOneSound counter.
        Key = entry.key;
        Tag = entry.tag ?? "";
        if (HasTag)
        {
            tagMuted = AudioService.TagMuteProperty(Tag);
            tagVolume = AudioService.TagVolumeProperty(Tag);
            tagMuteFadeVolume = AudioService.TagFadeFactor(Tag);
        }
        else
        {
            // Neutral values replace those of a previous tagged entry in the same sequence.
            tagMuted = new SmartProperty<bool>(false);
            tagVolume = new SmartProperty<float>(1f);
            tagMuteFadeVolume = new SmartProperty<float>(1f);
        }
        typeMuteFadeVolume = AudioService.TypeFadeFactor(entry.type);
        var playback = entry.soundPlaybackData ?? new SoundPlaybackData();
        component.Loop = playback.loop;
        component.Pitch = playback.defaultPitch;
        volume = Math.Clamp(playback.defaultVolume, 0f, 1f);
        UpdateVolume();
        component.PlayOnAwake = false;
        component.BypassEffects = playback.bypassEffects;
        component.BypassListenerEffects = playback.bypassListenerEffects;
        component.BypassReverbZones = playback.bypassReverbZones;
        component.Priority = playback.priority;
        component.PanStereo = playback.stereoPan;
        component.SpatialBlend = playback.spatialBlend;
        component.IgnoreListenerPause = false;
        // A component found on the caller's object can already hold a clip at some position, so it
        // is rewound.
        if (component.Clip is not null)
            component.Time = 0f;
        // A null group is not written, so a pooled component depends on ReturnComponent having
        // cleared its old one.
        if (MixerGroup is { } group)
            component.OutputAudioMixerGroup = group;
        // Is2DSound reads the blend back from the component, so this test has to follow the
        // SpatialBlend assignment: a blend of 0 skips the distance settings, 0.5 applies them.
        if (!Is2DSound)
        {
            component.ReverbZoneMix = playback.reverbZoneMix;
            component.DopplerLevel = playback.dopplerLevel;
            component.Spread = playback.spread;
            component.RolloffMode = (AudioRolloffMode)playback.roloffMode;
            component.MinDistance = playback.minDistance;
            component.MaxDistance = playback.maxDistance;
        }
        if (isManagedByAudioService && referenceSceneObject is { IsAlive: true } reference && SceneObject is { } pooled)
        {
            // The sound follows the object it was played on.
            pooled.Transform.SetParent(reference.Transform, worldPositionStays: false);
            pooled.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        audioService?.AddAudioSource(this);
        UpdateVolume();
    }

    /// <summary>
    /// Starts loading the current entry's clip and leaves clipState as Loading, Loaded or Failed,
    /// which callers read on return. Both callers set soundData beforehand.
    /// </summary>
    private void LoadSound(string path, Action<CoreAudioSource>? loadedCallback)
    {
        var entry = soundData!;
        clipState = ClipState.Loading;
        if (LeavesItsFolder(path))
        {
            Fail($"Sound '{Key}' has a path that leaves its folder: '{path}'; give a path inside {entry.soundSource}.");
            return;
        }
        switch (entry.soundSource)
        {
            case SoundSource.StreamingAssets:
                // Without a host, or when the host returns no routine, nobody would advance the
                // load, so it fails now rather than staying in Loading.
                if (Core.Host is { } host && host.StartRoutine(LoadFromStreamingAssets(path, loadedCallback)) is not null)
                    return;
                Fail(NoClipMessage(entry));
                return;
            case SoundSource.Resources:
                var engine = Runtime.Engine.CurrentOrNull;
                // Looked up first, so a missing file gives this one message rather than the loader's too.
                var clip = engine is not null && engine.Resources.Exists(path, typeof(AudioClip)) ? engine.Resources.Load<AudioClip>(path) : null;
                OnAudioClipLoaded(clip, loadedCallback, entry);
                return;
            case SoundSource.AssetBundle:
                // Bundle clips are looked up by the entry's key; the path appears just in the
                // error below.
                if (audioService?.ExistingAssetBundleSoundLoader is { LoadedClipCount: > 0 } loader)
                {
                    OnAudioClipLoaded(loader.GetClip(entry.key), loadedCallback, entry);
                    return;
                }
                Log.ErrorFormat("You're trying to load a sound from the AssetBundle, but it appears that you forgot to load the Asset Bundle first. Requested asset: '{0}'.", path);
                // The reason was logged on the line above, so no second message is passed.
                Fail(null);
                return;
            default:
                Fail(NoClipMessage(entry));
                return;
        }
    }

    private void OnAudioClipLoaded(AudioClip? loaded, Action<CoreAudioSource>? loadedCallback, SoundData entry)
    {
        // The component may have been destroyed while the clip was loading; that counts as a
        // failure too, so waiting starts still end.
        if (loaded is null || Component is not { } component)
        {
            Fail(NoClipMessage(entry));
            return;
        }
        // A negative pitch puts the position on the last sample, so the clip plays from its end.
        component.Clip = loaded;
        clipState = ClipState.Loaded;
        loadedCallback?.Invoke(this);
    }

    private IEnumerator LoadFromStreamingAssets(string filename, Action<CoreAudioSource>? callback)
    {
        // Kept across the wait: if soundData is another entry when the request returns, the result
        // belongs to a clip already left behind. A stopped source that still has its component
        // carries on, so a later Play finds the clip loaded.
        var entry = soundData!;
        var folder = Veltrane.Engine.Application.StreamingAssetsPath;
        var engine = Runtime.Engine.Current;
        if (string.IsNullOrEmpty(folder))
            folder = engine.Storage.StreamingAssetsPath;
        var joined = Path.Join(folder, filename);
        // Android packs these files in its archive, where the engine reads them by plain path.
        var address = PlatformInfo.Current is PlatformInfo.Android or PlatformInfo.Amazon ? joined : $"file://{joined}";
        var request = engine.Audio.RequestClip(address);
        yield return request;
        // Stopped before its clip arrived: the playback has ended and given its component back, so there is nothing to load into.
        if (!ReferenceEquals(entry, soundData) || (sequenceStopped && Component is null))
            yield break;
        if (request.Error is { } error || request.Clip is null)
        {
            Fail(NoClipMessage(entry), request.Error);
            yield break;
        }
        OnAudioClipLoaded(request.Clip, callback, entry);
        // OnAudioClipLoaded can still fail for want of a component, and Fail has then already
        // ended what was waiting.
        if (clipState != ClipState.Loaded)
            yield break;
        ClipLoaded?.Invoke();
        StartWaiting();
    }

    /// <summary>Starts what waited for the clip: the first play, or the next clip of a sequence.</summary>
    private void StartWaiting()
    {
        if (nextClipPending)
        {
            ContinueSequence();
            return;
        }
        // Copied and cleared before starting, because PlayInternal can reach FinishPlayback, which
        // clears the same list. The first start wins: once the component is playing, PlayInternal
        // returns at once for the others.
        var waiting = pendingStarts.ToArray();
        pendingStarts.Clear();
        foreach (var (callback, startTime) in waiting)
            PlayInternal(callback, startTime);
    }

    /// <summary>The clip cannot arrive: said once, and whatever waits for it ends now instead of never.</summary>
    private void Fail(string? message, string? reason = null)
    {
        clipState = ClipState.Failed;
        if (message is not null)
            Log.Error(message);
        if (reason is not null)
            Log.Warning($"[CoreAudioSource] {reason}", Veltrane.FilteredLogger.Logger.DefaultPriority);
        if (pendingStarts.Count > 0 || nextClipPending)
        {
            // A playback that never began has not stored its callback yet, so the first waiting
            // one is used. In mid-sequence playCallback already holds the right one and must stay.
            if (pendingStarts.Count > 0 && !nextClipPending)
                playCallback = pendingStarts[0].Callback;
            FinishPlayback();
        }
    }

    private string NoClipMessage(SoundData entry) => $"Sound '{Key}' has no clip at '{entry.pathToAudioFile}' ({entry.soundSource}).";

    /// <summary>
    /// Rejects rooted paths, backslashes, colons and any segment that is exactly "..". So
    /// "a/../b.ogg" is refused while "a..b.ogg" passes; a null or empty path is not refused here.
    /// </summary>
    private static bool LeavesItsFolder(string? path) =>
        string.IsNullOrEmpty(path) is false
        && (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':') || path.Split('/').Any(part => part == ".."));
}
