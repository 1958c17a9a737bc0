/*
 * Holds the state of one playback, builds it, and passes property reads and writes through to the
 * engine component. The constructor finds the service, chooses the entries, takes a component,
 * applies settings and begins loading, so a source may already be loaded when it returns. If any
 * early step fails, audioSource stays null, and the properties then give neutral values while
 * their setters write nothing to a component. The volume written to the component is computed by
 * UpdateVolume, which has to run again whenever one of its factors changes.
 */
using System.Collections;
using Runtime.Audio;
using Runtime.Scenes;
using Veltrane.Engine;

namespace Veltrane.Audio;

/// <summary>
/// One playback of one sound key: picks the clip or clips from the key's entries, takes an engine audio component
/// (from the service's pools for a managed source, on its own or the caller's object otherwise), applies the
/// sound's settings, loads the clip, plays it, hears from the supervisor when it ends, moves through a sequence,
/// and gives the component back at the end. A clip that cannot arrive ends the playback at once.
/// </summary>
public partial class CoreAudioSource : ICoreAudioSource
{
    /// <summary>
    /// Replaced at each step of a sequence; the loading routine compares it to see whether its clip
    /// is still wanted.
    /// </summary>
    private SoundData? soundData;
    /// <summary>
    /// Null until the service has initialized and again after it shuts down, so it is tested before
    /// each use.
    /// </summary>
    private AudioService? audioService;
    /// <summary>
    /// The service whose events this source listens to; null once unsubscribed, which makes
    /// Unsubscribe harmless to repeat.
    /// </summary>
    private IAsyncCoreService? subscribedService;
    /// <summary>
    /// Entries still to come, without the current one. In a looping group the current one is also
    /// at the end.
    /// </summary>
    private List<SoundData> clipsToPlay = [];
    private readonly bool isManagedByAudioService;
    private GameObject? referenceSceneObject;
    private readonly SequenceOfPlay sequenceOfPlay;
    private readonly bool inLoopedGroup;
    /// <summary>
    /// Number of entries in one round, counted before the current one is taken out of the queue.
    /// </summary>
    private readonly int passLength;
    private AudioSource? audioSource;
    /// <summary>
    /// The running fade-in, kept so that a new fade can stop it.
    /// </summary>
    private IEnumerator? fade;
    /// <summary>
    /// Called once when the whole playback ends, not after each clip of a sequence.
    /// </summary>
    private Action? playCallback;
    private SmartProperty<bool> tagMuted = new(false);
    private SmartProperty<float> tagVolume = new(1f);
    private SmartProperty<float> tagMuteFadeVolume = new(1f);
    private SmartProperty<float> typeMuteFadeVolume = new(1f);
    /// <summary>
    /// The source's own volume before service, tag and fade factors; fades move this value.
    /// </summary>
    private float volume = 1f;
    /// <summary>
    /// Kept apart from the group, because an override with null is valid and means no group at all.
    /// </summary>
    private bool overwriteAudioMixerGroup;
    private AudioMixerGroup? audioMixerGroup;
    private bool createdOwnObject;
    private bool sequenceStopped;
    private bool watching;

    public CoreAudioSource(List<SoundData> soundsDataList) : this(soundsDataList, false, "", null, null, false, null)
    {
    }

    public CoreAudioSource(List<SoundData> soundsDataList, bool shouldAudioServiceManage) :
        this(soundsDataList, shouldAudioServiceManage, "", null, null, false, null)
    {
    }

    public CoreAudioSource(List<SoundData> soundsDataList, bool shouldAudioServiceManage, string soundKey, GameObject? sceneObject,
        AudioMixerGroup? mixerGroup, bool overwriteMixer, Action<CoreAudioSource>? onClipLoaded)
    {
        Key = soundKey ?? "";
        // Returning here leaves clipState at None and audioSource null, so a later Play does
        // nothing.
        if (!Core.IsInitialized || Core.IsDeinitializing || soundsDataList is not { Count: > 0 })
            return;
        var service = Core.GetService<IAudioService>();
        if (service is null)
        {
            Log.Error("There's no Audio Service available. 'CoreAudioSource' may only be used with Audio Service.");
            return;
        }
        // A service still starting up is not used yet; OnServiceStarted fills the field once it is
        // ready.
        if (service.IsInitialized)
            audioService = service as AudioService;
        if (service is IAsyncCoreService async)
        {
            subscribedService = async;
            async.InitializationSucceeded += OnServiceStarted;
            async.Deinitialized += OnServiceStopped;
        }
        isManagedByAudioService = shouldAudioServiceManage;
        sequenceOfPlay = soundsDataList[0].sequenceOfPlay;
        inLoopedGroup = soundsDataList[0].inLoopedGroup;
        // Runs before SetDefaultValuesForSound, which overwrites Key with the entry's own, so the
        // counter is stored under the key passed in.
        clipsToPlay = GetSoundDataBasedOnSequenceOfPlay(soundsDataList, Key);
        passLength = clipsToPlay.Count;
        soundData = clipsToPlay[0];
        // For entries A, B, C this gives A, B, C, A and, once the head is removed, B, C, A: the
        // round comes back to A. A single looping entry queues itself again.
        if (inLoopedGroup)
            clipsToPlay.Add(soundData);
        clipsToPlay.RemoveAt(0);
        referenceSceneObject = sceneObject;
        overwriteAudioMixerGroup = overwriteMixer;
        audioMixerGroup = mixerGroup;
        // The reference object, the mixer fields and soundData must be set by now, since this call
        // and the two after it read them.
        GetAudioSource();
        if (audioSource is null)
        {
            Log.ErrorFormat("Audio Source is empty. The Sound with a key: '{0}' won't be played.", Key);
            return;
        }
        SetDefaultValuesForSound(soundData);
        LoadSound(soundData.pathToAudioFile, onClipLoaded);
    }

    public string Key { get; private set; } = "";

    public string Tag { get; set; } = "";

    public event Action? SoundPlaybackStopped;

    /// <summary>
    /// Raised when a streaming clip arrives, before any waiting start. Clips from resources or a
    /// bundle are ready within the constructor, where nobody can have subscribed, so they are
    /// reported through the constructor's callback.
    /// </summary>
    public event Action? ClipLoaded;

    /// <summary>The entry now playing or loading.</summary>
    public SoundData? SoundData => soundData;

    public bool IsManagedByAudioService => isManagedByAudioService;

    public GameObject? SceneObject { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsPlaying => audioSource is { IsAlive: true } component && component.IsPlaying;

    /// <summary>The service while it runs; reading it when there is none is logged.</summary>
    public AudioService? AudioService
    {
        // Internal checks test the audioService field instead, which logs nothing when it is null.
        get
        {
            if (audioService is null)
                Log.Error("There's no Audio Service available. 'CoreAudioSource' may only be used with Audio Service.");
            return audioService;
        }
    }

    /// <summary>The engine component that plays, or null.</summary>
    public AudioSource? Component => audioSource is { IsAlive: true } ? audioSource : null;

    public float Volume
    {
        get => volume;
        set
        {
            // Math.Clamp passes NaN through, and it would then spread into every product in
            // UpdateVolume, so it becomes 0 first.
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            UpdateVolume();
        }
    }

    public float Time
    {
        get => Component?.Time ?? 0f;
        set
        {
            // Needs a loaded clip; a position at or beyond its length is dropped, not clamped, and
            // the current position stays.
            if (Component is { Clip: { } loaded } component && value < loaded.Length)
                component.Time = value;
        }
    }

    public float SpatialBlend
    {
        get => Component?.SpatialBlend ?? 0f;
        set
        {
            if (Component is { } component)
                component.SpatialBlend = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Spatialize
    {
        get => Component?.Spatialize ?? false;
        set
        {
            if (Component is { } component)
                component.Spatialize = value;
        }
    }

    public float Pitch
    {
        get => Component?.Pitch ?? 0f;
        set
        {
            if (Component is { } component)
                component.Pitch = value;
        }
    }

    public bool Loop
    {
        get => Component?.Loop ?? false;
        set
        {
            if (Component is { } component)
                component.Loop = value;
        }
    }

    public bool Mute
    {
        get => Component?.Mute ?? false;
        set
        {
            if (Component is { } component)
                component.Mute = value;
        }
    }

    public bool IgnoreListenerPause
    {
        get => Component?.IgnoreListenerPause ?? false;
        set
        {
            if (Component is { } component)
                component.IgnoreListenerPause = value;
        }
    }

    public AudioClip? clip => Component?.Clip;

    public AudioClip? Clip => Component?.Clip;

    public int timeSamples
    {
        get => Component?.TimeSamples ?? 0;
        set
        {
            if (Component is { } component)
                component.TimeSamples = value;
        }
    }

    /// <summary>The source's own group when it overrides, else the service's global one.</summary>
    public AudioMixerGroup? MixerGroup => overwriteAudioMixerGroup ? audioMixerGroup : audioService?.AudioMixerGroup;

    /// <summary>A component is present and plays as 2D.</summary>
    public bool Is2DSound => Component is { } component && component.SpatialBlend < float.Epsilon;

    public void GetSpectrumData(float[] samples, int channel, FFTWindow window) => Component?.GetSpectrumData(samples, channel, window);

    /// <summary>
    /// Passing null is still an override: the component is then routed to no group, even if the
    /// service has a global one. ResetAudioMixerGroup returns to the global group.
    /// </summary>
    public void SetAudioMixerGroup(AudioMixerGroup? mixerGroup)
    {
        overwriteAudioMixerGroup = true;
        audioMixerGroup = mixerGroup;
        SetGlobalAudioMixerGroup();
    }

    public void ResetAudioMixerGroup()
    {
        overwriteAudioMixerGroup = false;
        audioMixerGroup = null;
        SetGlobalAudioMixerGroup();
    }

    /// <summary>Routes the component to <see cref="MixerGroup"/>; the service calls it when the global group changes.</summary>
    public void SetGlobalAudioMixerGroup()
    {
        if (Component is { } component)
            component.OutputAudioMixerGroup = MixerGroup;
    }

    /// <summary>The effective volume: the own volume times every volume and fade factor, or 0 while muted.</summary>
    public void UpdateVolume()
    {
        // Without a service or a component there is nothing to compute or write to; the own volume
        // is kept and applied at the next call.
        if (audioService is not { } service || Component is not { } component || soundData is null)
            return;
        var type = soundData.type;
        // Muting writes 0 and leaves the clip running, so a later call after unmuting makes it
        // heard at its current position. The tag counts just when there is one.
        if (service.IsMutedAll() || service.IsMuted(type) || HasTag && tagMuted.Value)
        {
            component.Volume = 0f;
            return;
        }
        if (AudioService.TemporaryMuteOpen && AudioService.TemporaryMuteVolume <= float.Epsilon)
        {
            component.Volume = 0f;
            return;
        }
        var tagFactor = HasTag ? tagVolume.Value * tagMuteFadeVolume.Value : 1f;
        // With own volume 0.8, type 0.5, master 1, tag 0.5 and every fade factor at 1, the
        // component gets 0.2.
        component.Volume = volume * service.TypeVolume(type) * service.MasterVolume * tagFactor * typeMuteFadeVolume.Value
            * service.MuteFadeVolume * AudioService.TemporaryMuteVolume;
    }

    /// <summary>Destroys an unmanaged source's object (or only its component on the caller's object); managed sources ignore it.</summary>
    public void Destroy()
    {
        // The component belongs to a pool and goes back through FinishPlayback; destroying it here
        // would leave the pool without it.
        if (isManagedByAudioService)
            return;
        Unsubscribe();
        // Destroying an object made by GetAudioSource takes its component along; a caller's object
        // is left in place and loses just the component.
        if (SceneObject is { } owner && createdOwnObject)
            GameObject.Destroy(owner);
        else if (audioSource is { } component)
            GameObject.Destroy(component);
        audioSource = null;
    }

    private bool HasTag => !string.IsNullOrEmpty(Tag);

    private void OnServiceStarted() => audioService = Core.GetService<IAudioService>() as AudioService;

    private void OnServiceStopped()
    {
        // Cleared before Destroy, so nothing that runs from here on reaches a service that has
        // shut down.
        audioService = null;
        Destroy();
    }

    /// <summary>
    /// The service's events hold a reference to this source, so it would stay in memory and keep
    /// reacting until the handlers are removed.
    /// </summary>
    private void Unsubscribe()
    {
        if (subscribedService is null)
            return;
        subscribedService.InitializationSucceeded -= OnServiceStarted;
        subscribedService.Deinitialized -= OnServiceStopped;
        subscribedService = null;
    }
}
