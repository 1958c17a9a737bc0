using Runtime.Physics;

namespace Game.Match;

/// <summary>How course elements recognise a ball among the colliders touching them.</summary>
public static class CourseBalls
{
    /// <summary>The ball's body when the collider carries a ball's move controller; null otherwise.</summary>
    public static Rigidbody? BodyOf(Collider collider) =>
        collider.GameObject.GetComponent<GolfBallMoveController>() is { } ball ? ball.Rigidbody ?? ball.GetComponent<Rigidbody>() : null;
}
