using System.Collections;
using Runtime.Audio;
using Veltrane.Data;
using Veltrane.Engine;

namespace Veltrane.Audio;

/// <summary>
/// The framework's sound service: plays sounds by key through pooled sources and owns the master volume, the
/// volume of each sound type, the mutes of all audio, of each type and of each tag, the nesting temporary mute,
/// and their fades. Volumes and mutes persist in the data service's local container (in memory without one).
/// Live sources are kept per sound type and recomputed whenever one of their factors changes.
/// </summary>
[InitializeAfterServices(typeof(IDataService), typeof(ICallbackHostService))]
public partial class AudioService : AsyncCoreService, IAudioService
{
    private const string MasterMuteKey = "AudioCoreMute";

    // Shared by every instance as the sources resolve keys through it; set at start, cleared at stop.
    private static AudioConfigNode? audioConfigNode;

    // The temporary mute outlives a restart of the service: an ad that muted the game is still playing.
    private static readonly Semaphore temporaryMuteSemaphore = new();
    private static float temporaryMuteVolume = 1f;
    private static bool applicationPaused;
    private static bool applicationFocused = true;

    private SmartProperty<float>? masterVolumeSmartProperty;
    private SmartProperty<float>? sfxVolumeSmartProperty;
    private SmartProperty<float>? musicVolumeSmartProperty;
    private SmartProperty<float>? voiceVolumeSmartProperty;
    private SmartProperty<bool>? masterMuteSmartProperty;
    private SmartProperty<bool>? sfxMuteSmartProperty;
    private SmartProperty<bool>? musicMuteSmartProperty;
    private SmartProperty<bool>? voiceMuteSmartProperty;
    private float muteFadeVolume = 1f;
    private IEnumerator? muteFade;
    private IEnumerator? temporaryMuteIEnumerator;
    private bool shouldTemporaryMuteFadeOut;
    private bool shouldTemporaryMuteFadeIn;
    private Dictionary<SoundType, List<CoreAudioSource>>? soundTypesAs;
    private AudioMixerGroup? audioMixerGroup;
    private AssetBundleSoundLoader? assetBundleSoundLoader;
    private AudioSourceObjectPool? internalAudioSourceObjectPool;
    private AudioSceneObjectPool? internalAudioSceneObjectPool;
    private ICallbackHostService? subscribedHost;

    public event Action<string, bool>? MutedAudioWithTag;

    public event Action<SoundType, bool>? MutedAudioType;

    public event Action<bool>? MutedAllAudio;

    public IPredefinedSounds? PredefinedSounds { get; private set; }

    /// <summary>The node read at start; null while the service is stopped.</summary>
    public static AudioConfigNode? ConfigNode => audioConfigNode;

    /// <summary>Last pause reported by the engine (read by the playback supervision).</summary>
    internal static bool ApplicationPaused => applicationPaused;

    internal static bool ApplicationFocused => applicationFocused;

    public float MasterVolume
    {
        get => masterVolumeSmartProperty?.Value ?? 1f;
        set => SetStoredVolume(masterVolumeSmartProperty, value, null);
    }

    public float SfxVolume
    {
        get => sfxVolumeSmartProperty?.Value ?? 1f;
        set => SetStoredVolume(sfxVolumeSmartProperty, value, SoundType.Sfx);
    }

    public float MusicVolume
    {
        get => musicVolumeSmartProperty?.Value ?? 1f;
        set => SetStoredVolume(musicVolumeSmartProperty, value, SoundType.Music);
    }

    public float VoiceVolume
    {
        get => voiceVolumeSmartProperty?.Value ?? 1f;
        set => SetStoredVolume(voiceVolumeSmartProperty, value, SoundType.Voice);
    }

    /// <summary>The master mute's fade factor.</summary>
    public float MuteFadeVolume
    {
        get => muteFadeVolume;
        set
        {
            muteFadeVolume = Clamp01(value);
            UpdateAllVolumes();
        }
    }

    internal static float TemporaryMuteVolume => temporaryMuteVolume;

    internal static bool TemporaryMuteOpen => temporaryMuteSemaphore.IsLocked;

    /// <summary>The 2D pool, filled with the node's <c>audioSourcePoolSize</c> on first use.</summary>
    public AudioSourceObjectPool AudioSourceObjectPool
    {
        get
        {
            if (internalAudioSourceObjectPool is null || !internalAudioSourceObjectPool.ContainerObject.IsAlive)
            {
                internalAudioSourceObjectPool = new AudioSourceObjectPool();
                if (audioConfigNode is { } node)
                    internalAudioSourceObjectPool.Populate((uint)Math.Max(0, node.audioSourcePoolSize));
            }
            return internalAudioSourceObjectPool;
        }
    }

    public AudioSourceObjectPool audioSourceObjectPool => AudioSourceObjectPool;

    public AudioSourceObjectPool sourceObjectPool => AudioSourceObjectPool;

    /// <summary>The 3D pool, filled with the node's <c>audio3DPoolSize</c> on first use.</summary>
    public AudioSceneObjectPool AudioSceneObjectPool
    {
        get
        {
            if (internalAudioSceneObjectPool is null || !internalAudioSceneObjectPool.RootObject.IsAlive)
            {
                internalAudioSceneObjectPool = new AudioSceneObjectPool();
                if (audioConfigNode is { } node)
                    internalAudioSceneObjectPool.Populate((uint)Math.Max(0, node.audio3DPoolSize));
            }
            return internalAudioSceneObjectPool;
        }
    }

    public AudioSceneObjectPool audioSceneObjectPool => AudioSceneObjectPool;

    /// <summary>The loader of asset-bundle sounds, made on first use.</summary>
    public AssetBundleSoundLoader AssetBundleSoundLoader => assetBundleSoundLoader ??= new AssetBundleSoundLoader();

    internal AssetBundleSoundLoader? ExistingAssetBundleSoundLoader => assetBundleSoundLoader;

    /// <summary>The global output group, or null.</summary>
    public AudioMixerGroup? AudioMixerGroup => audioMixerGroup;

    /// <summary>Forgets what outlives a restart (temporary values, the temporary mute): a new process, for tests.</summary>
    internal static void ResetProcessState()
    {
        AudioProperties.ForgetAll();
        temporaryMuteSemaphore.Value = 0;
        temporaryMuteVolume = 1f;
        applicationPaused = false;
        applicationFocused = true;
    }

    protected override void Initialize(Action<bool> callback)
    {
        var node = Core.Config?.GetDeserializedPropertyTree<AudioConfigNode>(AudioConfigNode.ConfigKey) ?? new AudioConfigNode();
        audioConfigNode = node;
        masterVolumeSmartProperty = AudioProperties.GetPersistentFloatProperty(node.masterVolumeConfigurationKey, node.defaultMasterVolume);
        sfxVolumeSmartProperty = AudioProperties.GetPersistentFloatProperty(node.sfxVolumeConfigurationKey, DefaultVolume(node, SoundType.Sfx));
        musicVolumeSmartProperty = AudioProperties.GetPersistentFloatProperty(node.musicVolumeConfigurationKey, DefaultVolume(node, SoundType.Music));
        voiceVolumeSmartProperty = AudioProperties.GetPersistentFloatProperty(node.voiceVolumeConfigurationKey, DefaultVolume(node, SoundType.Voice));
        masterMuteSmartProperty = AudioProperties.GetPersistentBoolProperty(MasterMuteKey, false);
        sfxMuteSmartProperty = AudioProperties.GetPersistentBoolProperty(TypeMuteKey(SoundType.Sfx), false);
        musicMuteSmartProperty = AudioProperties.GetPersistentBoolProperty(TypeMuteKey(SoundType.Music), false);
        voiceMuteSmartProperty = AudioProperties.GetPersistentBoolProperty(TypeMuteKey(SoundType.Voice), false);
        masterMuteSmartProperty.ValueChanged += OnMasterMuteChanged;
        sfxMuteSmartProperty.ValueChanged += OnSfxMuteChanged;
        musicMuteSmartProperty.ValueChanged += OnMusicMuteChanged;
        voiceMuteSmartProperty.ValueChanged += OnVoiceMuteChanged;
        soundTypesAs = Enum.GetValues<SoundType>().ToDictionary(t => t, _ => new List<CoreAudioSource>());
        PredefinedSounds = node.predefinedSounds;
        temporaryMuteSemaphore.Locked += OnTemporaryMuteLocked;
        temporaryMuteSemaphore.Unlocked += OnTemporaryMuteUnlocked;
        callback(true);
        if (Core.Host is { } host)
        {
            subscribedHost = host;
            host.ApplicationPause += OnApplicationPause;
            host.ApplicationFocus += OnApplicationFocus;
        }
    }

    protected override void Deinitialize(Action callback)
    {
        if (soundTypesAs is not null)
            foreach (var source in soundTypesAs.Values.SelectMany(l => l).ToArray())
                source.Stop();
        if (masterMuteSmartProperty is not null)
            masterMuteSmartProperty.ValueChanged -= OnMasterMuteChanged;
        if (sfxMuteSmartProperty is not null)
            sfxMuteSmartProperty.ValueChanged -= OnSfxMuteChanged;
        if (musicMuteSmartProperty is not null)
            musicMuteSmartProperty.ValueChanged -= OnMusicMuteChanged;
        if (voiceMuteSmartProperty is not null)
            voiceMuteSmartProperty.ValueChanged -= OnVoiceMuteChanged;
        internalAudioSourceObjectPool?.Clear();
        internalAudioSceneObjectPool?.Clear();
        internalAudioSourceObjectPool = null;
        internalAudioSceneObjectPool = null;
        temporaryMuteSemaphore.Locked -= OnTemporaryMuteLocked;
        temporaryMuteSemaphore.Unlocked -= OnTemporaryMuteUnlocked;
        Supervisor.Deinitialize();
        MutedAllAudio = null;
        MutedAudioType = null;
        MutedAudioWithTag = null;
        audioConfigNode = null;
        soundTypesAs = null;
        PredefinedSounds = null;
        if (subscribedHost is { } host)
        {
            try
            {
                host.ApplicationPause -= OnApplicationPause;
                host.ApplicationFocus -= OnApplicationFocus;
            }
            catch (InvalidOperationException)
            {
                // The host stopped first; its events went with it.
            }
            subscribedHost = null;
        }
        callback();
    }

    /// <summary>Adds a source to the registry list of its sound's type.</summary>
    public void AddAudioSource(CoreAudioSource source)
    {
        if (soundTypesAs is null || source?.SoundData is not { } data)
            return;
        var list = soundTypesAs[data.type];
        if (!list.Contains(source))
            list.Add(source);
    }

    public void RemoveAudioSource(CoreAudioSource source)
    {
        if (soundTypesAs is null || source is null)
            return;
        foreach (var list in soundTypesAs.Values)
            list.Remove(source);
    }

    /// <summary>The live sources of a type (all types with null), a copy.</summary>
    public IReadOnlyList<CoreAudioSource> LiveSources(SoundType? type = null) =>
        soundTypesAs is null ? [] : type is { } t ? soundTypesAs[t].ToArray() : soundTypesAs.Values.SelectMany(l => l).ToArray();

    private static float DefaultVolume(AudioConfigNode node, SoundType type)
    {
        var entry = node.defaultSoundsTypesVolumes?.FirstOrDefault(v => v is not null && v.type == type);
        if (entry is not null)
            return entry.volume;
        // A missing type used to stop the start-up; it plays at full volume instead.
        Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "[AudioService] The Audio Config Node has no default volume for '{0}'; it starts at 1.", type);
        return 1f;
    }

    private static string TypeMuteKey(SoundType type) => $"AudioCore{type}Mute";

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private void SetStoredVolume(SmartProperty<float>? property, float value, SoundType? type)
    {
        if (property is null)
            return;
        property.Value = Clamp01(value);
        if (type is { } t)
            UpdateVolumes(t);
        else
            UpdateAllVolumes();
    }

    private void OnApplicationPause(bool paused) => applicationPaused = paused;

    private void OnApplicationFocus(bool focused) => applicationFocused = focused;
}
