using System.Numerics;
using Runtime.Maths;

namespace Game.Match;

/// <summary>
/// A small follow rig of our own for the ball camera: the camera sits at the follow offset in the frame of the
/// orbital rotation (degrees about the world's up axis) around its target and looks at the target plus the tracked
/// offset. The body's damping (per axis of that frame) and the aim's damping (horizontal, vertical) are time
/// constants in seconds: 0 follows at once, larger values lag.
/// </summary>
public sealed class BallFollowRig
{
    public Vector3 FollowOffset { get; set; } = new(0f, 1.8f, -3.2f);

    public Vector3 TrackedObjectOffset { get; set; }

    /// <summary>The camera's heading around the target, in degrees.</summary>
    public float OrbitalRotation { get; set; }

    public Vector3 BodyDamping { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Vector2 AimDamping { get; set; }

    /// <summary>The pose the camera would take with no damping.</summary>
    public (Vector3 Position, Quaternion Rotation) Desired(Vector3 target)
    {
        var frame = Rotations.Euler(0f, OrbitalRotation, 0f);
        var position = target + Vector3.Transform(FollowOffset, frame);
        return (position, LookAt(position, target + TrackedObjectOffset));
    }

    /// <summary>One frame of following: the camera's pose moved towards the desired one by the damping over <paramref name="dt"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Step(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 target, float dt)
    {
        var (wanted, _) = Desired(target);
        var frame = Rotations.Euler(0f, OrbitalRotation, 0f);
        var inverse = Quaternion.Inverse(frame);
        // Damped per axis of the orbit's frame, so the lag follows the camera's own sideways, up and forward.
        var local = Vector3.Transform(cameraPosition - wanted, inverse);
        local = new Vector3(local.X * Keep(BodyDamping.X, dt), local.Y * Keep(BodyDamping.Y, dt), local.Z * Keep(BodyDamping.Z, dt));
        var position = wanted + Vector3.Transform(local, frame);
        var look = LookAt(position, target + TrackedObjectOffset);
        var damping = MathF.Max(AimDamping.X, AimDamping.Y);
        var rotation = Quaternion.Slerp(cameraRotation, look, 1f - Keep(damping, dt));
        return (position, rotation);
    }

    /// <summary>How much of a gap is left after <paramref name="dt"/> with the time constant <paramref name="damping"/>.</summary>
    public static float Keep(float damping, float dt) => damping <= 0f || dt <= 0f ? (damping <= 0f ? 0f : 1f) : MathF.Exp(-dt / damping);

    private static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var forward = to - from;
        return forward.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
