using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>A trigger volume around the cup that pulls balls near it into the cup.</summary>
public sealed class HoleMagnet : Component
{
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
}
