/*
 * Turns a virtual camera toward its LookAt target, easing yaw and pitch separately, in degrees.
 * Apply measures from the camera's current position, so a move made after it is not aimed for
 * until the next call. The eased angles are kept between calls; Snap and enabling mark them stale,
 * and the next Apply then jumps straight onto the target.
 */
using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;

namespace Runtime.Rendering.Rig;

/// <summary>
/// The aim stage: turns the camera to look at its target plus the tracked-object offset (world units), damping
/// the yaw by the horizontal and the pitch by the vertical damping.
/// </summary>
public sealed class AimComposer : Component
{
    [SerializeField] private Vector3 trackedObjectOffset;
    [SerializeField] private float horizontalDamping = 0.5f;
    [SerializeField] private float verticalDamping = 0.5f;

    private bool hasPrevious;
    private float yaw;
    private float pitch;

    public Vector3 TrackedObjectOffset
    {
        get => trackedObjectOffset;
        set => trackedObjectOffset = value;
    }

    public float HorizontalDamping
    {
        get => horizontalDamping;
        set => horizontalDamping = value;
    }

    public float VerticalDamping
    {
        get => verticalDamping;
        set => verticalDamping = value;
    }

    internal void Snap() => hasPrevious = false;

    protected internal override void OnEnable() => hasPrevious = false;

    internal void Apply(VirtualCamera camera, float dt)
    {
        // Without a live target the rotation and kept angles stay, so a later target is eased
        // toward from the old aim.
        if (camera.LookAt is not { IsAlive: true } target)
            return;
        var direction = target.Position + trackedObjectOffset - camera.Transform.Position;
        // Under about 0.00001 units apart there is no dependable direction to look along.
        if (direction.LengthSquared() < 1e-10f)
            return;
        var wanted = Rotations.ToEuler(Rotations.LookRotation(direction));
        var wantedPitch = Signed(wanted.X);
        if (!hasPrevious)
        {
            (yaw, pitch) = (wanted.Y, wantedPitch);
            hasPrevious = true;
        }
        else
        {
            // Eases from the kept angles, not the transform's rotation, so rotation written
            // elsewhere does not feed back into the aim.
            yaw += RigDamping.DeltaAngle(yaw, wanted.Y) * RigDamping.Fraction(dt, horizontalDamping);
            pitch += RigDamping.DeltaAngle(pitch, wantedPitch) * RigDamping.Fraction(dt, verticalDamping);
        }
        camera.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
    }

    /// <summary>
    /// Makes pitch continuous through level: 350 becomes -10, while 90 stays 90.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
