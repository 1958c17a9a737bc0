namespace Veltrane.Audio;

/// <summary>The audio service of the facade (<c>Core.Audio</c>); a missing service means no sound.</summary>
[ServiceTypeKey("audioServiceType", "Veltrane.Audio.AudioService")]
public interface IAudioService : ICoreServiceBase
{
    /// <summary>Starts the source configured for <paramref name="key"/>; null when none is configured.</summary>
    ICoreAudioSource? Play(string key);
}

/// <summary>A playing (or loading) sound that its starter may stop.</summary>
public interface ICoreAudioSource
{
    bool IsPlaying { get; }

    void Stop();
}

[Obsolete("Use IAudioService.")]
public interface IAudioModule : IAudioService
{
}
