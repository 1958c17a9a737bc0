using System.Numerics;
using Runtime.Animation;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// A box of wind. As a tunnel it steers a rolling body along the wind (its sideways part following the body's own
/// sideways motion) toward a speed that grows with how fast the body came in; as a horizontal wind it pushes along
/// the wind until the body moves that way at <see cref="windMaxSpeed"/>. Resting bodies are left alone in a tunnel.
/// </summary>
public class WindStepZone : Component, ITriggerStayHandler
{
    public enum ZoneMode
    {
        Tunnel = 0,
        HorizontalWind = 1,
    }

    public ZoneMode mode = ZoneMode.Tunnel;

    /// <summary>In the zone's local space.</summary>
    public Vector3 windDirection = new(0f, 0.75f, 0.45f);

    public float minSpeed = 2f;
    public float maxSpeed = 15f;
    public float forwardSpeedInfluence = 1f;
    public float referenceForwardSpeed = 15f;
    public float steeringSpeed = 10f;
    public float sideDirectionFollowAmount = 0.4f;
    public bool useHeightFactor = true;
    public AnimationCurve speedByHeight = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public float windForce = 5f;
    public float windMaxSpeed = 3f;
    public ForceMode horizontalForceMode = ForceMode.Acceleration;

    private BoxCollider? box;

    protected override void Awake() => box = GetComponent<BoxCollider>();

    public void OnTriggerStay(Collider other)
    {
        if (other.AttachedRigidbody is not { IsKinematic: false } body)
            return;
        var length = windDirection.Length();
        var wind = length > 0.00001f ? Vector3.Transform(windDirection / length, Transform.Rotation) : Vector3.Zero;
        var velocity = body.Velocity;
        if (mode == ZoneMode.HorizontalWind)
        {
            if (Vector3.Dot(velocity, wind) < windMaxSpeed)
                body.AddForce(wind * windForce, horizontalForceMode);
            return;
        }
        var speed = velocity.Length();
        if (speed < 0.01f)
            return;
        var forward = Transform.Forward;
        var up = Transform.Up;
        var right = Transform.Right;
        var direction = wind;
        if (sideDirectionFollowAmount > 0f)
        {
            var (f, u, r) = (Vector3.Dot(wind, forward), Vector3.Dot(wind, up), Vector3.Dot(wind, right));
            var s = Vector3.Dot(velocity / speed, right);
            var r2 = r + (s - r) * Math.Clamp(sideDirectionFollowAmount, 0f, 1f);
            var blended = forward * f + up * u + right * r2;
            direction = blended.Length() > 0.00001f ? Vector3.Normalize(blended) : Vector3.Zero;
        }
        var target = minSpeed;
        if (forwardSpeedInfluence > 0f)
        {
            var k = MathF.Abs(Vector3.Dot(velocity, forward)) / MathF.Max(referenceForwardSpeed, 0.01f);
            var w = Math.Clamp(Math.Clamp(forwardSpeedInfluence, 0f, 1f) * Math.Clamp(k, 0f, 1f), 0f, 1f);
            target = minSpeed + (maxSpeed - minSpeed) * w;
        }
        if (useHeightFactor)
        {
            var h = box?.Size.Y ?? 0f;
            var y = Transform.InverseTransformPoint(body.Position).Y - (box?.Center.Y ?? 0f);
            var t = h > 0f ? Math.Clamp((y + h / 2f) / h, 0f, 1f) : 0f;
            target *= speedByHeight?.Evaluate(t) ?? 1f;
        }
        var weight = Math.Clamp(Engine.Time.FixedDeltaTime * steeringSpeed, 0f, 1f);
        body.Velocity = velocity + (direction * target - velocity) * weight;
    }
}
