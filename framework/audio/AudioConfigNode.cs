/*
 * Holds the audio configuration as serializable data: a node with default values, and an extension
 * that adds to it. MergeTo appends the extension's sounds and groups to the node's own lists, so
 * code that needs the full set must read them after the merge. The audioData, audioGroupKeysData
 * and defaultAudioTypesVolumes properties are second names for list fields and store nothing
 * themselves.
 */
namespace Veltrane.Audio;

/// <summary>The "audio" node: every sound by key, the groups, default volumes, stored-property keys, pool sizes, the fade step limit.</summary>
[Serializable]
public class AudioConfigNode : ConfigNode
{
    public const string ConfigKey = "audio";
    public const string DefaultNodeFileName = "Audio Config Node";

    public int audio3DPoolSize = 5;
    public int audioSourcePoolSize = 5;
    public float defaultMasterVolume = 1f;

    public List<SoundTypeVolume> defaultSoundsTypesVolumes =
        [new(SoundType.Sfx, 1f), new(SoundType.Music, 1f), new(SoundType.Voice, 1f)];

    /// <summary>Read and not acted on.</summary>
    public bool disableDataServiceWarning;

    public int maximumFadeStepInFrames = 3;
    /// <summary>
    /// AudioProperties keeps one value per key, so volumes stored there under equal key strings
    /// would share one value; keep the four volume keys distinct.
    /// </summary>
    public string masterVolumeConfigurationKey = "masterVolume";
    public string musicVolumeConfigurationKey = "musicVolume";
    public PredefinedSounds predefinedSounds = new();
    public string sfxVolumeConfigurationKey = "sfxVolume";
    public List<SoundGroupData> soundGroupsData = [];
    public List<SoundData> soundsData = [];
    public string voiceVolumeConfigurationKey = "voiceVolume";

    public override string Key => ConfigKey;

    public override bool SupportsCache => false;

    public List<SoundTypeVolume> defaultAudioTypesVolumes
    {
        get => defaultSoundsTypesVolumes;
        set => defaultSoundsTypesVolumes = value;
    }

    public List<SoundGroupData> audioGroupKeysData
    {
        get => soundGroupsData;
        set => soundGroupsData = value;
    }

    public List<SoundData> audioData
    {
        get => soundsData;
        set => soundsData = value;
    }
}

/// <summary>Sounds and groups added to the "audio" node by a separate asset, after the node's own.</summary>
[Serializable]
public class AudioConfigNodeExtension : ConfigNodeExtension
{
    public List<SoundGroupData> soundGroupsData = [];
    public List<SoundData> soundsData = [];

    public override Type ExtendedType => typeof(AudioConfigNode);

    public List<SoundGroupData> audioGroupKeysData
    {
        get => soundGroupsData;
        set => soundGroupsData = value;
    }

    public List<SoundData> audioData
    {
        get => soundsData;
        set => soundsData = value;
    }

    public override void MergeTo(ConfigNode node)
    {
        // A node of another type, or null, is passed over without an error.
        if (node is not AudioConfigNode audio)
            return;
        // Appends without looking for repeated keys or an earlier merge: 10 sounds plus 3 give 13,
        // and a second call gives 16. A key repeated this way makes AssetBundleSoundLoader refuse
        // the whole load that selects it twice.
        audio.soundsData.AddRange(soundsData);
        audio.soundGroupsData.AddRange(soundGroupsData);
    }
}
