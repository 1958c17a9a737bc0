using System.Runtime.CompilerServices;
using Runtime.Physics;

namespace Game.Match;

/// <summary>
/// Which bodies a course element holds (a cannon's slot, a teleporter's pause). A held ball is still but not
/// playable: a shot at it would be a wasted stroke, so the ball reports it and the shot is dropped.
/// </summary>
public static class BallHold
{
    /// <summary>The tag of the local player's ball collider.</summary>
    public const string PlayerTag = "Player";

    private sealed class Count
    {
        public int Value;
    }

    private static readonly ConditionalWeakTable<Rigidbody, Count> Holds = new();

    /// <summary>Marks the body held until the returned hold is disposed (holds nest).</summary>
    public static IDisposable Take(Rigidbody body)
    {
        Holds.GetOrCreateValue(body).Value++;
        return new Hold(body);
    }

    public static bool IsHeld(Rigidbody? body) => body is not null && Holds.TryGetValue(body, out var count) && count.Value > 0;

    /// <summary>Asks the ball camera to snap to the local ball.</summary>
    public static void ResetPlayerCamera() => Project.ProjectEventBus.Instance?.Fire(new GameResetPlayerCameraEvent());

    private sealed class Hold(Rigidbody body) : IDisposable
    {
        private bool released;

        public void Dispose()
        {
            if (released)
                return;
            released = true;
            if (Holds.TryGetValue(body, out var count) && count.Value > 0)
                count.Value--;
        }
    }
}
