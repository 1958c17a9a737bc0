using Runtime.Physics;

namespace Game.Match;

/// <summary>How course elements recognise a ball among the colliders touching them.</summary>
public static class CourseBalls
{
    /// <summary>The layer of the balls' colliders.</summary>
    public const int BallColliderLayer = 3;

    /// <summary>The ball's body when the collider is a ball's; null otherwise.</summary>
    public static Rigidbody? BodyOf(Collider collider) =>
        collider.GameObject.Layer == BallColliderLayer ? collider.GameObject.GetComponent<Rigidbody>() : null;
}
