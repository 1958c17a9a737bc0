using Runtime.Audio;
using Runtime.Content;
using Runtime.Scenes;

namespace Veltrane.Audio;

/// <summary>
/// The audio service of the facade (<c>Core.Audio</c>): sounds are played by key; it owns every volume, mute and
/// fade. A scene object attaches the sound to that object (a 3D sound); a mixer group routes the source to it
/// instead of the global one (also when it is null); a playback-ended callback runs once when playback ends.
/// </summary>
[ServiceTypeKey("audioServiceType", "Veltrane.Audio.AudioService")]
public interface IAudioService : ICoreServiceBase
{
    /// <summary>Raised by an immediate tag mute with the tag and whether it is now muted.</summary>
    event Action<string, bool>? MutedAudioWithTag;

    /// <summary>Raised when a sound type's mute flag changes.</summary>
    event Action<SoundType, bool>? MutedAudioType;

    /// <summary>Raised when the master mute flag changes.</summary>
    event Action<bool>? MutedAllAudio;

    ICoreAudioSource? Play(string key);

    ICoreAudioSource? Play(string key, Action? playbackEnded);

    ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup);

    ICoreAudioSource? Play(string key, float startTime);

    ICoreAudioSource? Play(string key, float startTime, AudioMixerGroup? mixerGroup);

    ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup, Action? playbackEnded);

    ICoreAudioSource? Play(string key, GameObject? sceneObject);

    ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup, GameObject? sceneObject);

    ICoreAudioSource? Play(string key, GameObject? sceneObject, Action? playbackEnded);

    ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup, GameObject? sceneObject, Action? playbackEnded);

    ICoreAudioSource? FadeIn(string key, float fadeTime);

    ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup);

    ICoreAudioSource? FadeIn(string key, float fadeTime, Action? playbackEnded);

    ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup, Action? playbackEnded);

    ICoreAudioSource? FadeIn(string key, float fadeTime, GameObject? sceneObject);

    ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup, GameObject? sceneObject);

    ICoreAudioSource? FadeIn(string key, float fadeTime, GameObject? sceneObject, Action? playbackEnded);

    ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup, GameObject? sceneObject, Action? playbackEnded);

    /// <summary>A source for the key that the caller owns and plays (not pooled); free it with <see cref="DeleteCoreAudioSource"/>.</summary>
    ICoreAudioSource? GetAudioSource(string key);

    ICoreAudioSource? GetAudioSource(string key, AudioMixerGroup? mixerGroup);

    ICoreAudioSource? GetAudioSource(string key, GameObject? sceneObject);

    ICoreAudioSource? GetAudioSource(string key, GameObject? sceneObject, AudioMixerGroup? mixerGroup);

    IPredefinedSounds? PredefinedSounds { get; }

    /// <summary>Destroys a source from <see cref="GetAudioSource(string)"/> and clears the reference; managed sources are left alone.</summary>
    void DeleteCoreAudioSource(ref ICoreAudioSource? source);

    void SetMute(bool isMuted);

    void SetMute(bool isMuted, float fadeTime);

    void SetMute(bool isMuted, SoundType soundType);

    void SetMute(bool isMuted, SoundType soundType, float fadeTime);

    void SetMute(bool isMuted, string tag);

    void SetMute(bool isMuted, string tag, float fadeTime);

    /// <summary>Opens (true) or closes (false) one temporary-mute request; requests nest.</summary>
    void SetTemporaryMute(bool mute);

    void SetTemporaryMute(bool mute, float fadeTime);

    void SetMuteTemporary(bool mute);

    void SetMuteTemporary(bool mute, float fadeTime);

    /// <summary>True while all audio is muted or a temporary mute is open.</summary>
    bool IsMuted();

    bool IsMuted(SoundType soundType);

    bool IsMuted(string tag);

    void SetVolume(float volume);

    void SetVolume(float volume, SoundType soundType);

    void SetVolume(float volume, string tag);

    float GetVolume();

    float GetVolume(SoundType soundType);

    float GetVolume(string tag);

    /// <summary>Loads the configured asset-bundle sounds found in the bundle; their keys, or null.</summary>
    List<string>? LoadAssetBundleSounds(IAssetBundle? bundle);

    void LoadAssetBundleSoundsAsync(IAssetBundle? bundle, Action<List<string>?>? audioAssetsLoaded);

    void UnloadAssetBundleSounds(List<string>? loadedSoundsKeys);

    void SetGlobalAudioMixerGroup(AudioMixerGroup? mixerGroup);

    void ResetOutputAudioMixerGroup();
}

/// <summary>One playback of a sound key, which its starter may stop, fade, pause or query.</summary>
public interface ICoreAudioSource
{
    string Key { get; }

    /// <summary>Raised when playback ends (also when a muted effect is skipped), not between the clips of a sequence.</summary>
    event Action? SoundPlaybackStopped;

    /// <summary>Raised when a clip from the streaming-assets folder has arrived.</summary>
    event Action? ClipLoaded;

    bool IsPlaying { get; }

    bool IsPaused { get; }

    float Volume { get; set; }

    float Time { get; set; }

    float SpatialBlend { get; set; }

    bool Spatialize { get; set; }

    float Pitch { get; set; }

    bool Loop { get; set; }

    bool Mute { get; set; }

    bool IgnoreListenerPause { get; set; }

    string Tag { get; set; }

    GameObject? SceneObject { get; }

    AudioClip? clip { get; }

    AudioClip? Clip { get; }

    void Play();

    void Play(Action? callback);

    void Play(float startTime);

    void Play(Action? callback, float startTime);

    void FadeIn(float fadeTime);

    void FadeIn(float fadeTime, Action? playbackEnded);

    void FadeOut(float fadeTime);

    void Pause();

    void Resume();

    void Stop();

    void SetAudioMixerGroup(AudioMixerGroup? mixerGroup);

    void ResetAudioMixerGroup();

    int timeSamples { get; set; }

    void GetSpectrumData(float[] samples, int channel, FFTWindow window);
}

/// <summary>The framework's own sounds, configured in the "audio" node.</summary>
public interface IPredefinedSounds
{
    IPredefinedSound ButtonClick { get; }
}

/// <summary>One of the framework's own sounds.</summary>
public interface IPredefinedSound
{
    void Play();

    void Play(Action? playbackEndedCallback);
}

/// <summary>The kind of a sound, each with its own volume and mute.</summary>
public enum SoundType
{
    Sfx = 0,
    Music = 1,
    Voice = 2,
}

[Obsolete("Use SoundType.")]
public enum AudioType
{
    Sfx = 0,
    Music = 1,
    Voice = 2,
}

[Obsolete("Use IAudioService.")]
public interface IAudioModule : IAudioService
{
}
