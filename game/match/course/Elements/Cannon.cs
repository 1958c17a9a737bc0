using System.Collections;
using System.Numerics;
using Runtime.Physics;
using Runtime.Routines;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// Catches balls into its slots (held still, first come first served) and shoots them out of its fire point one
/// after another, one every <see cref="interval"/> seconds, at <see cref="strength"/> units/s give or take
/// <see cref="strengthVariationPercent"/>, with a slight jitter of direction. A full cannon lets further balls pass.
/// </summary>
public class Cannon : Component
{
    /// <summary>Launch speed, units/s.</summary>
    public float strength = 25f;

    /// <summary>Seconds between two shots.</summary>
    public float interval = 1f;

    public Transform? firePoint;
    public Vector3 microOffsetRange = new(0f, 0.001f, 0f);
    public float strengthVariationPercent = 0.02f;
    public Transform[] slots = [];

    private readonly Queue<Rigidbody> queue = new();
    private readonly Dictionary<Rigidbody, IDisposable> holds = new();
    private bool firingRoutineRunning;

    public int QueuedCount => queue.Count;

    public bool IsQueued(Rigidbody ball) => queue.Contains(ball);

    /// <summary>Takes the ball into the next free slot; a full cannon or a ball already queued is ignored.</summary>
    public void TryAttachBall(GolfBallMoveController? mover)
    {
        if (mover?.Rigidbody is not { IsAlive: true } ball || queue.Count >= slots.Length || queue.Contains(ball))
            return;
        var slot = slots[queue.Count];
        Stop(ball);
        ball.IsKinematic = true;
        if (slot is { IsAlive: true })
            ball.Position = slot.Position;
        queue.Enqueue(ball);
        holds[ball] = BallHold.Take(ball);
        if (!firingRoutineRunning)
            StartRoutine(Firing());
    }

    private IEnumerator Firing()
    {
        firingRoutineRunning = true;
        while (queue.Count > 0)
        {
            yield return new WaitForSeconds(interval);
            if (queue.Count == 0)
                break;
            var first = queue.Peek();
            if (first.IsAlive && firePoint is { IsAlive: true } muzzle)
            {
                Stop(first);
                first.Position = muzzle.Position;
            }
            yield return new WaitForFixedUpdate();
            Fire();
            var i = 0;
            foreach (var waiting in queue)
            {
                Stop(waiting);
                if (i < slots.Length && slots[i] is { IsAlive: true } slot && waiting.IsAlive)
                    waiting.Position = slot.Position;
                i++;
            }
        }
        firingRoutineRunning = false;
    }

    private void Fire()
    {
        if (queue.Count == 0)
            return;
        var ball = queue.Dequeue();
        if (holds.Remove(ball, out var hold))
            hold.Dispose();
        if (!ball.IsAlive)
            return;
        ball.IsKinematic = false;
        Stop(ball);
        var random = Engine.Random;
        var offset = new Vector3(
            random.Range(-microOffsetRange.X, microOffsetRange.X),
            random.Range(-microOffsetRange.Y, microOffsetRange.Y),
            random.Range(-microOffsetRange.Z, microOffsetRange.Z));
        var factor = random.Range(1f - strengthVariationPercent, 1f + strengthVariationPercent);
        var forward = (firePoint is { IsAlive: true } muzzle ? muzzle.Forward : Transform.Forward) + offset;
        var direction = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.Zero;
        ball.AddForce(direction * strength * factor, ForceMode.VelocityChange);
    }

    private static void Stop(Rigidbody ball)
    {
        if (!ball.IsAlive)
            return;
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        foreach (var hold in holds.Values)
            hold.Dispose();
        holds.Clear();
    }
}

/// <summary>Feeds the balls entering it to its cannon.</summary>
public class CannonTrigger : Component, ITriggerEnterHandler
{
    public Cannon? cannon;

    public void OnTriggerEnter(Collider other)
    {
        if (cannon is { IsAlive: true } feeder && other.GameObject.GetComponent<GolfBallMoveController>() is { } ball)
            feeder.TryAttachBall(ball);
    }
}

/// <summary>Pushes the balls inside it along its forward direction, as a force.</summary>
public class BoostTrigger : Component, ITriggerStayHandler
{
    public float strength = 10f;

    public void OnTriggerStay(Collider other)
    {
        if (CourseBalls.BodyOf(other) is { } ball)
            ball.AddForce(Transform.Forward * strength, ForceMode.Force);
    }
}
