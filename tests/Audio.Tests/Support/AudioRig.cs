using Runtime;
using Runtime.Audio;
using Runtime.Scenes;

namespace Audio.Tests;

/// <summary>
/// A headless engine whose mix is captured to memory, with helpers to make clips and sources and to read back what
/// was mixed. Frames are 1/60 s.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    private readonly MemoryStream captured = new();
    private readonly string persistent = Directory.CreateTempSubdirectory("halvessa-audio-").FullName;

    /// <param name="capture">False leaves the engine without any output, as a headless run without --audio-capture.</param>
    public AudioRig(string? contentRoot = null, bool capture = true)
    {
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot ?? Repository.Content,
            PersistentDataRoot = persistent,
            TemporaryCacheRoot = Path.Combine(persistent, "cache"),
        });
        Engine.Log.Logged += e =>
        {
            if (e.Type is global::Runtime.Logging.LogType.Error or global::Runtime.Logging.LogType.Exception or global::Runtime.Logging.LogType.Warning)
                Logged.Add(e.Message);
        };
        Capture = capture ? Engine.Audio.Capture(captured) : null!;
    }

    public Engine Engine { get; }

    /// <summary>The capture of the mix (null on a rig made without one).</summary>
    public AudioCapture Capture { get; }

    public List<string> Logged { get; } = new();

    /// <summary>A clip at the output rate from a function of the frame index (mono) or of (frame, channel).</summary>
    public static AudioClip Clip(int frames, Func<int, float> sample, int frequency = AudioSystem.OutputRate) =>
        AudioClip.Create("test", 1, frequency, Enumerable.Range(0, frames).Select(sample).ToArray());

    public static AudioClip Sine(double hertz, double seconds, float amplitude = 0.5f, int frequency = AudioSystem.OutputRate) =>
        Clip((int)Math.Round(seconds * frequency), i => amplitude * (float)Math.Sin(2 * Math.PI * hertz * i / frequency), frequency);

    public AudioSource Source(AudioClip clip, string name = "source", Action<AudioSource>? setup = null)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        setup?.Invoke(source);
        return source;
    }

    public void Frames(int count) => Engine.RunFrames(count);

    /// <summary>Every frame mixed so far, left and right.</summary>
    public (float[] Left, float[] Right) Mixed()
    {
        var bytes = captured.ToArray().AsSpan(AudioCapture.HeaderBytes);
        var frames = bytes.Length / 8;
        var left = new float[frames];
        var right = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToSingle(bytes.Slice(i * 8, 4));
            right[i] = BitConverter.ToSingle(bytes.Slice(i * 8 + 4, 4));
        }
        return (left, right);
    }

    public static double Rms(ReadOnlySpan<float> values)
    {
        if (values.Length == 0)
            return 0;
        double sum = 0;
        foreach (var v in values)
            sum += v * (double)v;
        return Math.Sqrt(sum / values.Length);
    }

    public void Dispose()
    {
        (Capture as AudioCapture)?.Dispose();
        Engine.Dispose();
        try
        {
            Directory.Delete(persistent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
