using System.Numerics;
using Runtime.Audio.Decoding;
using Runtime.Content;

namespace Runtime.Audio;

/// <summary>
/// The engine's sound (<c>engine.Audio</c>): every source and listener, the mixer and the outputs. Each frame,
/// after the late updates, it mixes exactly the frame's unscaled delta (a fraction of a sample carries over), so
/// positions and clip ends follow the frame clock on every host. The application pause stops the mix; focus
/// changes do not. Without an output (headless, or a desktop without a sound device) nothing is mixed: the sources
/// only advance, so clips still end on time.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Output frames per second (stereo, 32-bit float).</summary>
    public const int OutputRate = 44_100;

    /// <summary>Playing sources beyond this many (by priority) advance without being heard.</summary>
    public const int MaxAudibleSources = 32;

    public const int BlockFrames = 1024;

    private readonly Engine engine;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<IAudioOutput> outputs = new();
    private readonly List<AudioSource> playing = new();
    private readonly float[] block = new float[BlockFrames * 2];
    private long ticks;
    private long mixedFrames;
    private Vector3 lastListenerPosition;
    private bool hasListenerPosition;
    private Vector3 listenerVelocity;
    private float volume = 1f;

    internal AudioSystem(Engine engine)
    {
        this.engine = engine;
        var extensions = AudioDecoder.Extensions.Concat(AudioDecoder.TrackerExtensions).ToArray();
        engine.Content.RegisterImporter<AudioClip>(extensions, AudioDecoder.Decode);
        engine.Application.Paused += OnPaused;
    }

    /// <summary>The global volume (the listener's), 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>The listener's pause: sources that do not ignore it hold their position.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames mixed since the engine started.</summary>
    public long MixedFrames => mixedFrames;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The listener in use: the first enabled one, or none (then 3D sounds are placed from the origin).</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Sends everything mixed from now on to an output (a device backend).</summary>
    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!outputs.Contains(output))
            outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => outputs.Remove(output);

    /// <summary>Records everything mixed from now on into a 32-bit float stereo WAV stream; dispose to finish the file
    /// (and to close the stream unless <paramref name="leaveOpen"/>).</summary>
    public AudioCapture Capture(Stream stream, bool leaveOpen = true)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanWrite)
            throw new ArgumentException("The capture stream must be writable.", nameof(stream));
        var capture = new AudioCapture(this, stream, leaveOpen);
        outputs.Add(capture);
        return capture;
    }

    /// <summary>
    /// Loads a clip from a "file://" URL (or a full path) inside one of the runtime's roots: read and decoded off the
    /// main thread, ending on the main thread in a later frame, with an error text when it fails.
    /// </summary>
    public AudioClipRequest RequestClip(string url) => AudioClipRequest.Start(engine, url);

    internal void AddSource(AudioSource source)
    {
        if (!sources.Contains(source))
            sources.Add(source);
    }

    internal void RemoveSource(AudioSource source) => sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener))
            listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>The frame's mix: called by the engine after the late updates.</summary>
    internal void MixFrame()
    {
        if (engine.Application.IsPaused)
            return;
        ticks += engine.Time.UnscaledDeltaTicks;
        var target = ticks * OutputRate / TimeSpan.TicksPerSecond;
        var frames = target - mixedFrames;
        if (frames <= 0)
            return;
        UpdateVelocities(frames / (float)OutputRate);
        if (outputs.Count == 0)
        {
            AdvanceUnheard(frames);
            mixedFrames += frames;
            return;
        }
        while (frames > 0)
        {
            var count = (int)Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, count * 2);
            MixBlock(span);
            foreach (var output in outputs.ToArray())
            {
                try
                {
                    output.Write(span);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
                {
                    outputs.Remove(output);
                    engine.Log.Error($"Audio output {output.GetType().Name} failed and is no longer fed: {e.Message}");
                }
            }
            frames -= count;
            mixedFrames += count;
        }
    }

    /// <summary>Mixes <paramref name="stereo"/>.Length / 2 frames of every playing source into it (overwriting it), clamped to [-1, 1].</summary>
    public void MixBlock(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        var pose = ListenerPose();
        CollectPlaying();
        for (var i = 0; i < playing.Count; i++)
        {
            var source = playing[i];
            var clip = source.Clip!;
            var placement = SourceMixer.Place(source, clip, pose);
            SourceMixer.Mix(source, clip, placement, stereo, frames, heard: i < MaxAudibleSources);
        }
        for (var i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    // What a mix with no output would do to the sources, without the samples: positions move and clips end.
    private void AdvanceUnheard(long frames)
    {
        var pose = ListenerPose();
        CollectPlaying();
        foreach (var source in playing)
        {
            var clip = source.Clip!;
            var placement = SourceMixer.Place(source, clip, pose);
            for (var left = frames; left > 0 && source.IsPlaying; left -= BlockFrames)
                SourceMixer.Mix(source, clip, placement, Span<float>.Empty, (int)Math.Min(left, BlockFrames), heard: false);
        }
    }

    private void CollectPlaying()
    {
        playing.Clear();
        foreach (var source in sources)
            if (source.IsPlaying && source.IsActiveAndEnabled && !(Paused && !source.IgnoreListenerPause))
                playing.Add(source);
        // Priority 0 first; equal priorities in the order the sources were made.
        playing.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Sequence.CompareTo(b.Sequence));
    }

    private SourceMixer.ListenerPose ListenerPose()
    {
        if (Listener is not { } listener)
            return new SourceMixer.ListenerPose(Vector3.Zero, Quaternion.Identity, Vector3.Zero, volume);
        var transform = listener.Transform;
        return new SourceMixer.ListenerPose(transform.Position, Quaternion.Inverse(transform.Rotation), listenerVelocity, volume);
    }

    private void UpdateVelocities(float seconds)
    {
        foreach (var source in sources)
        {
            if (!source.IsAlive)
                continue;
            var position = source.Transform.Position;
            source.Velocity = source.HasLastPosition ? (position - source.LastPosition) / seconds : Vector3.Zero;
            source.LastPosition = position;
            source.HasLastPosition = true;
        }
        if (Listener is { IsAlive: true } listener)
        {
            var position = listener.Transform.Position;
            listenerVelocity = hasListenerPosition ? (position - lastListenerPosition) / seconds : Vector3.Zero;
            lastListenerPosition = position;
            hasListenerPosition = true;
        }
    }

    private void OnPaused(bool paused)
    {
        foreach (var output in outputs.ToArray())
            output.SetPaused(paused);
    }

    /// <summary>Finishes captures and lets go of the outputs.</summary>
    public void Dispose()
    {
        engine.Application.Paused -= OnPaused;
        foreach (var output in outputs.ToArray())
            (output as AudioCapture)?.Dispose();
        outputs.Clear();
    }
}
