namespace Veltrane.Audio;

/// <summary>One sound of the "audio" node: the key callers play, where its clip is, and how it plays.</summary>
[Serializable]
public class SoundData
{
    [SoundKey]
    public string key = "";

    [SoundObjectPath]
    public string pathToAudioFile = "";

    public SequenceOfPlay sequenceOfPlay = SequenceOfPlay.PlayOneSound;

    public SoundPlaybackData soundPlaybackData = new();

    [SoundSource]
    public string soundSource = SoundSource.Resources;

    public string tag = "";

    public SoundType type = SoundType.Sfx;

    /// <summary>Set when the sound plays through a looping group.</summary>
    public bool inLoopedGroup;

    public SoundPlaybackData additionalData
    {
        get => soundPlaybackData;
        set => soundPlaybackData = value;
    }

    /// <summary>A copy for one playback, so a group's settings never leak into the node's own entry.</summary>
    public SoundData Copy()
    {
        var copy = (SoundData)MemberwiseClone();
        copy.soundPlaybackData = soundPlaybackData?.Copy() ?? new SoundPlaybackData();
        return copy;
    }

    public override string ToString() => $"{key} ({type}, {soundSource}: {pathToAudioFile})";
}

/// <summary>The settings given to the engine's audio component when a clip starts.</summary>
[Serializable]
public class SoundPlaybackData
{
    public bool bypassEffects;
    public bool bypassListenerEffects;
    public bool bypassReverbZones;
    public float defaultPitch = 1f;
    public float defaultVolume = 1f;
    public float dopplerLevel = 1f;
    public bool loop;
    public int maxDistance = 500;
    public int minDistance;
    public int priority = 128;
    public float reverbZoneMix = 1f;
    public int roloffMode;
    public float spatialBlend;
    public int spread;
    public float stereoPan;

    public SoundPlaybackData Copy() => (SoundPlaybackData)MemberwiseClone();
}

/// <summary>A group playing several sounds under one key.</summary>
[Serializable]
public class SoundGroupData
{
    [SoundKey(includeGroups = true)]
    public string groupKey = "";

    public bool overridePlaybackDataForSounds;

    public SequenceOfPlay sequenceOfPlay = SequenceOfPlay.PlayOneRandomSound;

    public bool loop;

    public SoundPlaybackData soundPlaybackData = new();

    public SoundGroupSoundsKeys soundsKeys = new();

    public SoundPlaybackData additionalData
    {
        get => soundPlaybackData;
        set => soundPlaybackData = value;
    }

    public SoundGroupSoundsKeys audioGroupKeys
    {
        get => soundsKeys;
        set => soundsKeys = value;
    }

    public bool overrideAudioSettings
    {
        get => overridePlaybackDataForSounds;
        set => overridePlaybackDataForSounds = value;
    }
}

/// <summary>The member keys of a group, in play order.</summary>
[Serializable]
public class SoundGroupSoundsKeys
{
    [SoundKey]
    public List<string> keys = [];

    public List<string> audioKeys
    {
        get => keys;
        set => keys = value;
    }
}

/// <summary>The default volume of one sound type.</summary>
[Serializable]
public class SoundTypeVolume
{
    public SoundType type;
    public float volume = 1f;

    public SoundTypeVolume()
    {
    }

    public SoundTypeVolume(SoundType type, float volume)
    {
        this.type = type;
        this.volume = volume;
    }
}

[Serializable]
[Obsolete("Use SoundData.")]
public class AudioData : SoundData;

[Serializable]
[Obsolete("Use SoundPlaybackData.")]
public class AudioAdditionalData : SoundPlaybackData
{
    public AudioAdditionalData()
    {
        defaultPitch = 1f;
        defaultVolume = 1f;
        dopplerLevel = 1f;
        maxDistance = 500;
        priority = 128;
        reverbZoneMix = 1f;
    }
}

[Serializable]
[Obsolete("Use SoundGroupData.")]
public class AudioGroupKeysData : SoundGroupData;

[Serializable]
[Obsolete("Use SoundGroupSoundsKeys.")]
public class AudioGroupKeys : SoundGroupSoundsKeys;

[Serializable]
[Obsolete("Use SoundTypeVolume.")]
public class AudioTypesVolume : SoundTypeVolume;
