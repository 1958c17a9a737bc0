using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runtime.Audio;

namespace Runtime.Desktop;

/// <summary>
/// The engine's mix on the sound device: one Raylib audio stream (44,100 Hz, 32-bit float, stereo) that the device
/// thread fills from a ring the main thread writes after each mix. About 50 ms are kept queued; an underrun plays
/// silence, and more than 100 ms queued after a hitch is cut, so the sound stays within that of the game.
/// Raylib's master volume is left alone: the engine's mixer applies every volume.
/// </summary>
internal sealed unsafe class AudioStreamOutput : IAudioOutput, IDisposable
{
    private const int DeviceBufferFrames = 1024;

    // The device thread's callback carries no user pointer, so the one live stream's ring is found here.
    private static SampleRing? activeRing;

    private readonly Engine engine;
    private readonly SampleRing ring = new(AudioSystem.OutputRate / 20, AudioSystem.OutputRate / 10);
    private AudioStream stream;
    private bool open;

    private AudioStreamOutput(Engine engine) => this.engine = engine;

    /// <summary>Opens the stream on a ready device and feeds the engine's mix to it; null (logged) when it cannot.</summary>
    public static AudioStreamOutput? Attach(Engine engine, SoundDevice device)
    {
        if (!device.Available)
            return null;
        var output = new AudioStreamOutput(engine);
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
        output.stream = Raylib.LoadAudioStream(AudioSystem.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output.stream))
        {
            engine.Log.Warning("The sound device refused a 44,100 Hz float stereo stream: the game runs silent.");
            return null;
        }
        activeRing = output.ring;
        Raylib.SetAudioStreamCallback(output.stream, &Fill);
        Raylib.PlayAudioStream(output.stream);
        output.open = true;
        engine.Audio.AddOutput(output);
        return output;
    }

    public void Write(ReadOnlySpan<float> stereo) => ring.Write(stereo);

    public void SetPaused(bool paused)
    {
        if (!open)
            return;
        if (paused)
            Raylib.PauseAudioStream(stream);
        else
            Raylib.ResumeAudioStream(stream);
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        engine.Audio.RemoveOutput(this);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        if (ReferenceEquals(activeRing, ring))
            activeRing = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var target = new Span<float>(buffer, (int)frames * 2);
        if (activeRing is { } source)
            source.Read(target);
        else
            target.Clear();
    }
}
