using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Tweening;

/// <summary>
/// Turns a transform by an angle about one of its local axes, adding each frame's step to whatever rotation it
/// has, so other changes to the rotation are kept and incremental loops (of the tween or of a sequence around
/// it) add the angle again each loop.
/// </summary>
public sealed class AdditiveRotation : Tween
{
    private readonly Transform transform;
    private readonly Vector3 axis;
    private readonly float degrees;
    private float applied;

    internal AdditiveRotation(Transform transform, Vector3 axis, float degrees, float duration)
    {
        if (duration < 0f || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or positive.");
        if (axis.LengthSquared() < 1e-12f)
            throw new ArgumentException("The axis of a rotation must not be zero.", nameof(axis));
        this.transform = transform;
        this.axis = Vector3.Normalize(axis);
        this.degrees = degrees;
        Duration = duration;
        Target = transform;
    }

    /// <summary>Degrees turned so far in this run of the tween.</summary>
    public float Applied => applied;

    protected override void Render(int loop, float normalized, float eased)
    {
        var angle = degrees * (LoopType == LoopType.Incremental ? loop + eased : eased);
        var step = angle - applied;
        applied = angle;
        if (step != 0f)
            transform.LocalRotation = Quaternion.Normalize(transform.LocalRotation * Quaternion.CreateFromAxisAngle(axis, step * MathF.PI / 180f));
    }

    protected override void OnStateReset() => applied = 0f;

    protected override void OnRewound() => applied = 0f;
}
