using Veltrane.Events;

namespace Veltrane.Audio;

/// <summary>A scene component carrying a sound key as the argument of an inspector-bound event.</summary>
public class SoundParameter : EventParameterComponent
{
    [SoundKey(includeGroups = true)]
    public string soundKey = "";

    public string audioKey
    {
        get => soundKey;
        set => soundKey = value;
    }
}

[Obsolete("Use SoundParameter.")]
public class AudioParam : SoundParameter;

/// <summary>Targets of inspector-bound events that play sounds.</summary>
public static class AudioCommands
{
    [EventMethod]
    public static void Play(SoundParameter soundParameter)
    {
        if (soundParameter is null)
            return;
        Core.GetService<IAudioService>()?.Play(soundParameter.soundKey);
    }

    [EventMethod]
    public static void PlayPredefinedButtonSound() => Core.GetService<IAudioService>()?.PredefinedSounds?.ButtonClick.Play();
}
