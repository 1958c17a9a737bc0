using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace Game.Match;

/// <summary>A cart shuttling between two local points without end on the tweening clock, its wheels turning
/// forward on the way out and backward on the way back.</summary>
public class MovingCart : Component
{
    public Vector3 pointA;
    public Vector3 pointB;
    public Transform? wheelLeft;
    public Transform? wheelRight;
    public float moveDuration = 2f;

    /// <summary>Degrees per second.</summary>
    public float wheelRotationSpeed = 360f;

    private Sequence? sequence;

    protected override void Start()
    {
        sequence = Tweens.Sequence()
            .Append(Transform.TweenLocalPosition(pointB, moveDuration).SetEase(Runtime.Tweening.Ease.InOutSine).OnUpdate(() => TurnWheels(1f)))
            .Append(Transform.TweenLocalPosition(pointA, moveDuration).SetEase(Runtime.Tweening.Ease.InOutSine).OnUpdate(() => TurnWheels(-1f)))
            .SetLoops(-1)
            .SetTarget(Transform);
    }

    private void TurnWheels(float sign)
    {
        var degrees = sign * wheelRotationSpeed * Engine.Time.DeltaTime;
        foreach (var wheel in new[] { wheelLeft, wheelRight })
            if (wheel is { IsAlive: true })
                wheel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }

    protected override void OnDestroy() => sequence?.Kill();
}
