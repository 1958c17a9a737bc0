using System.Numerics;

namespace Game.Match;

/// <summary>The ball camera's small formulas: the frame-rate-scaled approach, the shortest turn and the critically damped smooth-damp.</summary>
public static class BallCameraMath
{
    public const float Rad2Deg = 57.29578f;

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>One step from <paramref name="current"/> towards <paramref name="target"/>: the share Δt × rate of the gap, at most all of it.</summary>
    public static float Approach(float current, float target, float rate, float dt) => current + (target - current) * Clamp01(dt * rate);

    public static Vector3 Approach(Vector3 current, Vector3 target, float rate, float dt) => current + (target - current) * Clamp01(dt * rate);

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/> in degrees, in (-180, 180].</summary>
    public static float ShortestSignedAngle(float from, float to)
    {
        var d = to - from;
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>The heading (degrees about world up) from <paramref name="from"/> to <paramref name="to"/> on the ground.</summary>
    public static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Rad2Deg;

    /// <summary>
    /// A critically damped spring step: moves towards the target so that it arrives in about
    /// <paramref name="smoothTime"/> without overshooting, carrying <paramref name="velocity"/> between frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0f)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Never past the target: arriving there stops the motion.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}

/// <summary>
/// Turning the view like a dial centred on the ball: a finger's movement around the ball's screen position gives
/// the angle it turned through, its direction smoothed from frame to frame.
/// </summary>
public sealed class CameraDial
{
    public const float DeltaDeadZone = 0.5f;
    public const float AngleDeadZone = 0.002f;
    public const float DirSmooth = 0.15f;

    private Vector2? prevDir;

    public Vector2? PrevDir => prevDir;

    /// <summary>A touch began or ended: the next movement only records its direction.</summary>
    public void Reset() => prevDir = null;

    /// <summary>The turn in degrees (times <paramref name="touchRotationSpeed"/>) for one moved frame of the finger.</summary>
    public float CalculateRotationDelta(Vector2 deltaPosition, Vector2 currentPosition, Vector2 ballOnScreen, Vector2 screenSize, float touchRotationSpeed)
    {
        if (deltaPosition.LengthSquared() < DeltaDeadZone * DeltaDeadZone)
            return 0f;
        var d = (currentPosition - ballOnScreen) / MathF.Max(screenSize.X, screenSize.Y);
        d = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
        if (prevDir is not { } q)
        {
            prevDir = d;
            return 0f;
        }
        var s = q + (d - q) * DirSmooth;
        s = s.Length() > 0.00001f ? Vector2.Normalize(s) : Vector2.Zero;
        prevDir = s;
        var a = MathF.Atan2(q.X * s.Y - q.Y * s.X, Math.Clamp(Vector2.Dot(q, s), -1f, 1f));
        return touchRotationSpeed * (MathF.Abs(a) < AngleDeadZone ? 0f : a * BallCameraMath.Rad2Deg);
    }
}
