/*
 * Exposes configurable sounds through interfaces, each holding a key that it hands to the audio
 * service looked up at play time.
 */
namespace Veltrane.Audio;

[Serializable]
public class PredefinedSounds : IPredefinedSounds
{
    public PredefinedSound buttonClick = new();

    public IPredefinedSound ButtonClick => buttonClick;
}

/// <summary>A framework sound by key.</summary>
[Serializable]
public class PredefinedSound : IPredefinedSound
{
    [SoundKey]
    public string key = "";

    public void Play()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("PredefinedSound you're trying to play is undefined in the Audio Config Node.");
            return;
        }
        Play(null);
    }

    /// <summary>
    /// With no audio service available, nothing plays and the callback is not invoked.
    /// </summary>
    public void Play(Action? playbackEndedCallback) => Core.GetService<IAudioService>()?.Play(key, playbackEndedCallback);
}
