using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Audio;

/// <summary>
/// Plays a clip through the engine's mixer. The position advances as the engine mixes each frame, so
/// <see cref="Time"/>, <see cref="IsPlaying"/> and the end of a clip are the same headless and on the desktop.
/// A pitch below 0 plays backwards; a clip set while the pitch is negative starts on its last sample.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private float spatialBlend;
    [SerializeField] private bool spatialize;
    [SerializeField] private bool ignoreListenerPause;
    [SerializeField] private int priority = 128;
    [SerializeField] private float panStereo;
    [SerializeField] private bool bypassEffects;
    [SerializeField] private bool bypassListenerEffects;
    [SerializeField] private bool bypassReverbZones;
    [SerializeField] private float reverbZoneMix = 1f;
    [SerializeField] private float dopplerLevel = 1f;
    [SerializeField] private float spread;
    [SerializeField] private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private AudioVelocityUpdateMode velocityUpdateMode = AudioVelocityUpdateMode.Auto;

    private bool customRolloffWarned;

    /// <summary>The read position in frames of the clip (fractional between samples).</summary>
    internal double Position;
    internal bool Playing;
    internal bool PausedByCall;
    internal Vector3 LastPosition;
    internal Vector3 Velocity;
    internal bool HasLastPosition;
    internal readonly SourceHistory History = new();

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            Playing = false;
            PausedByCall = false;
            Position = StartPosition();
        }
    }

    /// <summary>The source's own volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 normal, 2 an octave up and twice as fast, below 0 backwards.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Silent while set, the position still advancing.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>0 plays the sound as 2D, 1 places it fully at the object; between blends the two.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Kept for callers; every source is placed by the same 3D panning.</summary>
    public bool Spatialize
    {
        get => spatialize;
        set => spatialize = value;
    }

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set.</summary>
    public bool IgnoreListenerPause
    {
        get => ignoreListenerPause;
        set => ignoreListenerPause = value;
    }

    /// <summary>0 is the most important, 256 the least; only the first 32 playing sources by priority are heard.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>-1 full left, 1 full right, for the 2D part of the sound.</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
    }

    public bool BypassEffects
    {
        get => bypassEffects;
        set => bypassEffects = value;
    }

    public bool BypassListenerEffects
    {
        get => bypassListenerEffects;
        set => bypassListenerEffects = value;
    }

    public bool BypassReverbZones
    {
        get => bypassReverbZones;
        set => bypassReverbZones = value;
    }

    /// <summary>Kept for callers; there are no reverb zones.</summary>
    public float ReverbZoneMix
    {
        get => reverbZoneMix;
        set => reverbZoneMix = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1.1f);
    }

    /// <summary>Scales the Doppler shift of a moving 3D sound (0 none).</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 5f);
    }

    /// <summary>Degrees: 0 pans a 3D sound fully by direction, 180 and more not at all.</summary>
    public float Spread
    {
        get => spread;
        set => spread = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 360f);
    }

    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set
        {
            rolloffMode = Enum.IsDefined(value) ? value : AudioRolloffMode.Logarithmic;
            if (rolloffMode == AudioRolloffMode.Custom && !customRolloffWarned && gameObject() is { } owner)
            {
                customRolloffWarned = true;
                owner.Engine.Log.Warning($"Audio source '{owner.Name}': custom rolloff has no curve here; it fades logarithmically.");
            }
        }
    }

    /// <summary>Within this distance a 3D sound is heard at full volume (at least 0.01).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0.01f, float.IsNaN(value) ? 1f : value);
    }

    /// <summary>Beyond this distance a 3D sound fades no further (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0.01f, float.IsNaN(value) ? 500f : value);
    }

    public AudioVelocityUpdateMode VelocityUpdateMode
    {
        get => velocityUpdateMode;
        set => velocityUpdateMode = value;
    }

    /// <summary>The output group; routing only (no effects exist).</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => Playing && !PausedByCall && clip is not null;

    /// <summary>The position in seconds; set it to seek (clamped inside the clip).</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(Position / clip.Frequency);
        set
        {
            if (clip is null || !float.IsFinite(value))
                return;
            Position = Math.Clamp(value * (double)clip.Frequency, 0, Math.Max(0, clip.Samples - 1));
        }
    }

    /// <summary>The position in sample frames.</summary>
    public int TimeSamples
    {
        get => clip is null ? 0 : (int)Position;
        set
        {
            if (clip is null)
                return;
            Position = Math.Clamp(value, 0, Math.Max(0, clip.Samples - 1));
        }
    }

    /// <summary>Starts the clip: from where it was paused, else from the current position (restarting a playing clip).</summary>
    public void Play()
    {
        if (clip is null)
            return;
        if (PausedByCall)
        {
            PausedByCall = false;
            Playing = true;
            return;
        }
        if (Playing)
            Position = StartPosition();
        else if (pitch < 0 && Position <= 0)
            Position = clip.Samples - 1;
        Playing = true;
    }

    public void Pause()
    {
        if (Playing)
            PausedByCall = true;
    }

    public void UnPause() => PausedByCall = false;

    /// <summary>Stops and puts the position back at the start.</summary>
    public void Stop()
    {
        Playing = false;
        PausedByCall = false;
        Position = StartPosition();
    }

    /// <summary>
    /// The power spectrum of this source's last mixed samples: <paramref name="samples"/> (a power of two from 64 to
    /// 8192) bins from 0 Hz up to half the output rate, for channel 0 (left) or 1 (right).
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Spectrum.Compute(History, samples, channel, window);
    }

    protected internal override void Awake()
    {
        Engine.Audio.AddSource(this);
        if (playOnAwake && clip is not null)
            Play();
    }

    protected internal override void OnDisable()
    {
        Playing = false;
        PausedByCall = false;
    }

    protected internal override void OnDestroy() => Engine.Audio.RemoveSource(this);

    internal double StartPosition() => clip is null ? 0 : pitch < 0 ? Math.Max(0, clip.Samples - 1) : 0;

    internal void Ended()
    {
        Playing = false;
        PausedByCall = false;
        Position = 0;
    }

    private GameObject? gameObject() => IsAlive ? GameObject : null;
}
