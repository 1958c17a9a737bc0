using System.Numerics;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>Reports the first frame of every contact of its ball: where, what was hit (its layer), and how hard,
/// as the speed along the contact normal read before the solve.</summary>
public sealed class BallCollisionController : Component, ICollisionEnterHandler
{
    public GolfBallController? golfBallController;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || (golfBallController ??= GetComponent<GolfBallController>()) is not { } ball)
            return;
        var contact = collision.GetContact(0);
        Project.ProjectEventBus.Instance?.Fire(new GameOnBallCollisionEvent
        {
            playerID = ball.PlayerID,
            position = contact.Point,
            hitedObjectlayer = collision.GameObject.Layer,
            direction = -contact.Normal,
            impactSpeed = MathF.Abs(Vector3.Dot(contact.Normal, collision.RelativeVelocity)),
        });
    }
}
