using System.Collections;
using System.Numerics;
using Runtime.Physics;
using Runtime.Routines;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// A pad that sends a body entering it to its target point, held still for a moment, then lets it go at rest or
/// with the velocity it came in with.
/// </summary>
public class Teleporter : Component, ITriggerEnterHandler
{
    public Transform? targetPoint;
    public float spawnOffsetRadius = 0.05f;
    public bool keepVelocity;

    /// <summary>Seconds the body is held at the target.</summary>
    public float postTeleportDelay = 0.1f;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Rigidbody>() is { } body && targetPoint is { IsAlive: true })
            StartRoutine(Teleport(body));
    }

    private IEnumerator Teleport(Rigidbody body)
    {
        var velocity = keepVelocity ? body.Velocity : Vector3.Zero;
        var held = BallHold.Take(body);
        body.IsKinematic = true;
        var disc = Engine.Random.InsideUnitCircle * spawnOffsetRadius;
        body.Position = targetPoint!.Position + new Vector3(disc.X, 0f, disc.Y);
        yield return null;
        if (body.IsAlive && body.GameObject.Tag == BallHold.PlayerTag)
            BallHold.ResetPlayerCamera();
        yield return new WaitForSeconds(postTeleportDelay);
        if (!body.IsAlive)
            yield break;
        body.IsKinematic = false;
        body.Velocity = velocity;
        held.Dispose();
    }
}
