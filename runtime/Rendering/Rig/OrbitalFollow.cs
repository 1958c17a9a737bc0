using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;

namespace Runtime.Rendering.Rig;

/// <summary>
/// The body stage: keeps the camera at the follow offset from its target, turned by the heading (degrees about
/// world up). Damping acts per axis in the heading's frame, so a change of heading reaches the camera through it.
/// </summary>
public sealed class OrbitalFollow : Component
{
    [SerializeField] private Vector3 followOffset = new(0f, 2f, -5f);
    [SerializeField] private float xDamping = 1f;
    [SerializeField] private float yDamping = 1f;
    [SerializeField] private float zDamping = 1f;
    [SerializeField] private float heading;

    private bool hasPrevious;
    private Vector3 position;

    /// <summary>The offset from the target, in the heading's frame.</summary>
    public Vector3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    public float XDamping
    {
        get => xDamping;
        set => xDamping = value;
    }

    public float YDamping
    {
        get => yDamping;
        set => yDamping = value;
    }

    public float ZDamping
    {
        get => zDamping;
        set => zDamping = value;
    }

    /// <summary>The angle around the target in degrees about world up.</summary>
    public float Heading
    {
        get => heading;
        set => heading = value;
    }

    /// <summary>Where the offset puts the camera now, without damping.</summary>
    public Vector3 DesiredPosition(Vector3 target) => target + Rotations.AngleAxis(heading, Vector3.UnitY).Rotate(followOffset);

    internal void Snap() => hasPrevious = false;

    protected internal override void OnEnable() => hasPrevious = false;

    internal void Apply(VirtualCamera camera, float dt)
    {
        if (camera.Follow is not { IsAlive: true } target)
            return;
        var frame = Rotations.AngleAxis(heading, Vector3.UnitY);
        var desired = target.Position + frame.Rotate(followOffset);
        if (!hasPrevious)
        {
            position = desired;
            hasPrevious = true;
        }
        else
        {
            var gap = Quaternion.Inverse(frame).Rotate(desired - position);
            gap = new Vector3(
                gap.X * RigDamping.Fraction(dt, xDamping),
                gap.Y * RigDamping.Fraction(dt, yDamping),
                gap.Z * RigDamping.Fraction(dt, zDamping));
            position += frame.Rotate(gap);
        }
        camera.Transform.Position = position;
    }
}
