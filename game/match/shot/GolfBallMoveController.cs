using System.Numerics;
using Project.Services;
using Runtime.Physics;
using Runtime.Scenes;
using Tarvik.DIContainer;

namespace Game.Match;

/// <summary>
/// The physics part of a ball. A shot is one velocity change along a direction; rolling, slowing and bouncing are
/// the physics engine's, with the materials of the ball and the course. The body never turns (its rotation is
/// frozen); the visual model spins on its own.
/// </summary>
public sealed class GolfBallMoveController : Component
{
    /// <summary>The squared speed below which the ball counts as still.</summary>
    public const float MovingSpeedSquared = 0.00001f;

    public Rigidbody? rb;
    public Collider? ballCollider;

    private IDIContainer? diContainer;
    private object? diContext;
    private bool isInitialized;
    private BallMovementData? ballMovementData;

    public Rigidbody? Rigidbody => rb;

    public bool IsInitialized => isInitialized;

    public BallMovementData? BallMovementData => ballMovementData;

    /// <summary>True while the body moves faster than about 0.0032 units per second.</summary>
    public bool IsMoving => rb is { IsAlive: true } body && body.Velocity.LengthSquared() > MovingSpeedSquared;

    /// <summary>True while a course element (a cannon's slot, a teleporter) holds the ball: still, but not to be shot.</summary>
    public bool IsHeld => BallHold.IsHeld(rb);

    public float MovingSpeed => rb is { IsAlive: true } body ? body.Velocity.Length() : 0f;

    public void Initialize(IDIContainer? container, object? context, BallMovementData? movementData)
    {
        if (isInitialized)
            return;
        diContainer = container;
        diContext = context;
        ballMovementData = movementData;
        rb ??= GetComponent<Rigidbody>();
        ballCollider ??= GetComponent<Collider>();
        if (rb is { } body)
        {
            body.UseGravity = true;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        isInitialized = true;
    }

    public void Deinitialize() => isInitialized = false;

    /// <summary>Adds direction × scaled power to the velocity at once, whatever the mass; nothing before initialization.</summary>
    public void HitBall(Vector3 direction, float power)
    {
        if (!isInitialized || rb is not { IsAlive: true } body)
            return;
        var speed = CalculateScaledPower(power);
        var length = direction.Length();
        var unit = length > 0.00001f ? direction / length : Vector3.Zero;
        body.AddForce(unit * speed, ForceMode.VelocityChange);
    }

    /// <summary>The speed change of a raw power: the tuning record's gain curve and scaler (the raw power itself without a record).</summary>
    public float CalculateScaledPower(float rawPower) => ballMovementData?.GetPuttStrength(rawPower) ?? rawPower;

    /// <summary>Moves the ball at once (no sweep), stopping it first when <paramref name="resetVelocity"/>.</summary>
    public void SetPosition(Vector3 position, bool resetVelocity)
    {
        if (resetVelocity && rb is { IsAlive: true } body && !body.IsKinematic)
            body.Velocity = Vector3.Zero;
        if (rb is { IsAlive: true } moved && ReferenceEquals(moved.GameObject, GameObject))
            moved.Position = position;
        else
            Transform.Position = position;
    }

    /// <summary>A frozen ball is kinematic: it stays where it is and ignores velocity changes.</summary>
    public void FreezeBall(bool enabled)
    {
        if (rb is not { IsAlive: true } body)
            return;
        if (enabled && !body.IsKinematic)
            body.Velocity = Vector3.Zero;
        body.IsKinematic = enabled;
    }

    public Vector3 GetBallPosition() => Transform.Position;

    public Vector3 GetRelativeBallPosition(Transform relativeTo) => relativeTo.InverseTransformPoint(Transform.Position);

    public void SetTag(string tag)
    {
        if (ballCollider is { IsAlive: true } collider)
            collider.GameObject.Tag = tag;
    }

    protected override void OnDestroy() => Deinitialize();
}
