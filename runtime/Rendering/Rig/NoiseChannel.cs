using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;

namespace Runtime.Rendering.Rig;

/// <summary>
/// Handheld-style noise added after composition: each octave of the profile is a sine per axis with a phase drawn
/// once, from a generator of its own when <see cref="Seed"/> is set (so the noise does not depend on how many draws
/// the engine's generator has seen), else from the engine's generator. The frequency gain speeds the noise's own clock, so changing it never jumps
/// the phase; the amplitude gain scales the result.
/// </summary>
public sealed class NoiseChannel : Component
{
    [SerializeField] private NoiseSettings? profile;
    [SerializeField] private float amplitudeGain = 1f;
    [SerializeField] private float frequencyGain = 1f;

    private Vector3[]? positionPhases;
    private Vector3[]? rotationPhases;
    private double noiseTime;
    private int? seed;

    public NoiseSettings? Profile
    {
        get => profile;
        set
        {
            profile = value;
            positionPhases = rotationPhases = null;
        }
    }

    /// <summary>Seeds the phases apart from the engine's generator; setting it draws them again.</summary>
    public int? Seed
    {
        get => seed;
        set
        {
            seed = value;
            positionPhases = rotationPhases = null;
        }
    }

    public float AmplitudeGain
    {
        get => amplitudeGain;
        set => amplitudeGain = value;
    }

    public float FrequencyGain
    {
        get => frequencyGain;
        set => frequencyGain = value;
    }

    internal void Apply(float dt, ref Vector3 position, ref Quaternion rotation)
    {
        if (profile is null)
            return;
        if (positionPhases is null || rotationPhases is null)
        {
            var own = seed is { } s ? new EngineRandom(s) : null;
            positionPhases = DrawPhases(own ?? Engine.Random, profile.position.Count);
            rotationPhases = DrawPhases(own ?? Engine.Random, profile.rotation.Count);
        }
        noiseTime += dt * (double)frequencyGain;
        if (amplitudeGain == 0f)
            return;
        var offset = Sum(profile.position, positionPhases) * amplitudeGain;
        var angles = Sum(profile.rotation, rotationPhases) * amplitudeGain;
        position += rotation.Rotate(offset);
        rotation = Quaternion.Normalize(rotation * Rotations.Euler(angles));
    }

    private static Vector3[] DrawPhases(EngineRandom random, int count)
    {
        var phases = new Vector3[count];
        for (var i = 0; i < count; i++)
            phases[i] = new Vector3(random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau));
        return phases;
    }

    private Vector3 Sum(List<NoiseOctave> octaves, Vector3[] phases)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < octaves.Count && i < phases.Length; i++)
        {
            var o = octaves[i];
            sum += new Vector3(
                o.amplitude.X * Wave(o.frequency.X, phases[i].X),
                o.amplitude.Y * Wave(o.frequency.Y, phases[i].Y),
                o.amplitude.Z * Wave(o.frequency.Z, phases[i].Z));
        }
        return sum;
    }

    private float Wave(float frequency, float phase) => (float)Math.Sin(2.0 * Math.PI * frequency * noiseTime + phase);
}
