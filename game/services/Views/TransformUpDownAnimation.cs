/*
 * Bobs a transform along a cosine of the time since Start, which records the height and time that
 * Update builds on. The height is set anew from that start each frame, so errors do not add up,
 * while X and Z stay as found.
 */
using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Project.Views;

/// <summary>A gentle float: the object's local height swings by <see cref="MoveDistance"/> around where it started.</summary>
[RegisteredType]
public class TransformUpDownAnimation : Component
{
    [SerializeField] private Transform? animObjectTransform;
    [SerializeField] private float moveDistance = 0.1f;
    [SerializeField] private float moveSpeed = 2f;

    private float startY;
    private float startTime;

    public float MoveDistance { get => moveDistance; set => moveDistance = value; }

    public float MoveSpeed { get => moveSpeed; set => moveSpeed = value; }

    private Transform Target => animObjectTransform ??= Transform;

    protected override void Start()
    {
        startY = Target.LocalPosition.Y;
        startTime = Engine.Time.Time;
    }

    protected override void Update()
    {
        var position = Target.LocalPosition;
        // The cosine begins at 1, so the motion starts at the top; a speed of 2 gives a full swing
        // in about 3.14 seconds.
        position.Y = startY + moveDistance * MathF.Cos((Engine.Time.Time - startTime) * moveSpeed);
        Target.LocalPosition = position;
    }
}
