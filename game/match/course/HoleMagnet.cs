using System.Numerics;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// A trigger volume around the cup that pulls balls near it into the cup: in each physics step a ball inside is
/// accelerated toward the centre, its rolling damped, and while above the centre pulled down, never leaving upward
/// faster than <see cref="MaxRiseSpeed"/>. Its reach is the trigger volume itself.
/// </summary>
public sealed class HoleMagnet : Component, ITriggerStayHandler
{
    /// <summary>The fastest a ball above the magnet's centre may rise, units/s.</summary>
    public const float MaxRiseSpeed = 2f;

    /// <summary>Share of the horizontal velocity taken per second.</summary>
    public const float HorizontalDamping = 4f;

    /// <summary>Authoring value of the reach; at run time the reach is the trigger volume itself.</summary>
    public float attractionRadius = 1.2f;

    /// <summary>Acceleration toward the magnet's centre, units/s².</summary>
    public float pullForce = 12f;

    /// <summary>Extra downward acceleration while the ball is above the magnet's centre, units/s².</summary>
    public float downwardPull = 5f;

    /// <summary>The layers the magnet acts on: the balls' colliders.</summary>
    public LayerMask ballLayer;

    /// <summary>Authoring reference to the trigger volume.</summary>
    public SphereCollider? sphereCol;

    public void OnTriggerStay(Collider other)
    {
        if (!ballLayer.Contains(other.GameObject.Layer) || other.AttachedRigidbody is not { IsKinematic: false } body)
            return;
        var centre = Transform.Position;
        var ball = body.Position;
        var d = centre - ball;
        var toward = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        body.AddForce(toward * pullForce, ForceMode.Acceleration);
        var v = body.Velocity;
        v -= new Vector3(v.X, 0f, v.Z) * HorizontalDamping * Engine.Time.FixedDeltaTime;
        if (ball.Y > centre.Y)
        {
            body.AddForce(new Vector3(0f, -downwardPull, 0f), ForceMode.Acceleration);
            if (v.Y > MaxRiseSpeed)
                v.Y = MaxRiseSpeed;
        }
        body.Velocity = v;
    }
}
