using System.Numerics;

namespace Runtime.Rendering.Rig;

/// <summary>
/// One shake: its velocity, shaped by an envelope (a 0.05 s attack, held to the duration, a 0.2 s release), an
/// 18 Hz oscillation and the distance from where it was made.
/// </summary>
public sealed record CameraImpulse(Vector3 Origin, Vector3 Velocity, float StartTime, float Duration, float DissipationDistance)
{
    public const float Attack = 0.05f;
    public const float Release = 0.2f;
    public const float Frequency = 18f;

    /// <summary>0 to 1 at <paramref name="t"/> seconds after the start.</summary>
    public static float Envelope(float t, float duration)
    {
        if (t < 0f)
            return 0f;
        var attack = MathF.Min(1f, t / Attack);
        var release = t <= duration ? 1f : MathF.Max(0f, 1f - (t - duration) / Release);
        return attack * release;
    }

    public bool HasEnded(float now) => now - StartTime >= Duration + Release;

    public Vector3 SignalAt(Vector3 listener, float now)
    {
        var t = now - StartTime;
        var envelope = Envelope(t, Duration);
        if (envelope <= 0f)
            return Vector3.Zero;
        var distance = Vector3.Distance(listener, Origin);
        var attenuation = DissipationDistance > 0f ? 1f / (1f + distance / DissipationDistance) : 1f;
        return Velocity * (envelope * MathF.Cos(2f * MathF.PI * Frequency * t) * attenuation);
    }
}
