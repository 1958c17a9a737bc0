/*
 * Awake takes the curve's length from its last key, and each physics step then poses the target
 * from the clock alone. No angle is accumulated, so a skipped step causes no drift.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>A part turned in each physics step by a curve of turns over the scaled game clock; spinners with equal
/// settings move in step.</summary>
public class Spinner : Component
{
    public Transform? target;

    /// <summary>Turns (1 = 360°) over time.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Vector3 localAxis = Vector3.UnitX;
    public float speedFactor = 1f;
    public float phaseOffset;
    public float curveDuration = 1f;

    protected override void Awake()
    {
        curveDuration = curve is { Length: > 0 } ? curve[curve.Length - 1].Time : 1f;
        // Pose divides by this, so it must be positive; the negated test also catches NaN.
        if (!(curveDuration > 0f))
            curveDuration = 1f;
    }

    protected override void FixedUpdate() => Pose(Engine.Time.Time);

    /// <summary>Sets the target's rotation for game time <paramref name="time"/>.</summary>
    public void Pose(float time)
    {
        if (target is not { IsAlive: true } turned)
            return;
        var t = (time * speedFactor + phaseOffset) % curveDuration;
        // The remainder keeps the sign of the time: with a speedFactor of -1 and a duration of 1,
        // 0.25 s gives -0.25, moved up to 0.75.
        if (t < 0f)
            t += curveDuration;
        var degrees = (curve?.Evaluate(t) ?? 0f) * 360f;
        turned.LocalRotation = Rotation(localAxis, degrees);
    }

    private static Quaternion Rotation(Vector3 axis, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
        if (Near(axis, Vector3.UnitX))
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
        if (Near(axis, Vector3.UnitY))
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
        if (Near(axis, Vector3.UnitZ))
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        // The axis must have unit length for a true rotation; a zero axis cannot be normalized, so
        // it gives no turn.
        return axis.LengthSquared() > 0f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians) : Quaternion.Identity;
    }
}
