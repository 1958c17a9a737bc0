using Runtime.Content;
using Veltrane;
using Veltrane.Audio;

namespace Project.Services;

/// <summary>
/// Keeps the looping music and ambient sounds playing by key on top of the audio service: one source per key,
/// played or faded in again only when it is not already playing, and forgotten when it is stopped or faded out.
/// </summary>
[RegisteredType]
public class BackgroundMusicService : ICoreService
{
    private Dictionary<string, ICoreAudioSource>? audioSources;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        audioSources = new Dictionary<string, ICoreAudioSource>(StringComparer.Ordinal);
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        audioSources = null;
        IsInitialized = false;
    }

    /// <summary>Plays the key unless its source is already playing.</summary>
    public void Play(string soundKey)
    {
        if (audioSources is null)
            return;
        if (audioSources.TryGetValue(soundKey, out var source))
        {
            if (!source.IsPlaying)
                source.Play();
            return;
        }
        if (Core.GetService<IAudioService>()?.Play(soundKey) is { } started)
            audioSources[soundKey] = started;
    }

    /// <summary>Fades the key in over <paramref name="fadeDuration"/> seconds unless its source is already playing.</summary>
    public void FadeIn(string soundKey, float fadeDuration)
    {
        if (audioSources is null)
            return;
        if (audioSources.TryGetValue(soundKey, out var source))
        {
            if (!source.IsPlaying)
                source.FadeIn(fadeDuration);
            return;
        }
        if (Core.GetService<IAudioService>()?.FadeIn(soundKey, fadeDuration) is { } started)
            audioSources[soundKey] = started;
    }

    public void Stop(string soundKey)
    {
        if (audioSources is null || !audioSources.Remove(soundKey, out var source))
            return;
        source.Stop();
    }

    /// <summary>Fades the key out; it is forgotten at once, so the next fade-in asks for a new source.</summary>
    public void FadeOut(string soundKey, float fadeDuration)
    {
        if (audioSources is null || !audioSources.Remove(soundKey, out var source))
            return;
        source.FadeOut(fadeDuration);
    }

    public void StopBackgroundAudio()
    {
        if (audioSources is null)
            return;
        foreach (var source in audioSources.Values.ToArray())
            source.Stop();
        audioSources.Clear();
    }

    /// <summary>Whether a source is kept for the key.</summary>
    public bool IsKept(string soundKey) => audioSources?.ContainsKey(soundKey) ?? false;
}
