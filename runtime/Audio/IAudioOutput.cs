namespace Runtime.Audio;

/// <summary>Where mixed sound goes: a sound device, a capture file. Called on the main thread after each mix.</summary>
public interface IAudioOutput
{
    /// <summary>Interleaved stereo frames at <see cref="AudioSystem.OutputRate"/>, clamped to [-1, 1].</summary>
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>The application went to the background (true) or came back (false).</summary>
    void SetPaused(bool paused);
}
