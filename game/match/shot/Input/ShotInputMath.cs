using System.Numerics;
using Runtime.Rendering;

namespace Game.Match;

/// <summary>
/// The pull-back shot's rules, apart from the frame loop that applies them: power from the drag's length on
/// screen, the screen and ground directions, when the player may aim and when a release shoots.
/// </summary>
public static class ShotInputMath
{
    /// <summary>The least power that shoots; a release at exactly this power is dropped.</summary>
    public const float MinShotPower = 0.3f;

    /// <summary>The drag length that gives full power, as a share of the screen height.</summary>
    public const float MaxPowerScreenShare = 0.24f;

    /// <summary>Seconds after a shot before the player may aim again.</summary>
    public const float HitCooldown = 0.5f;

    /// <summary>Seconds the ball must have been still before a release shoots.</summary>
    public const float StableBallDelay = 0.2f;

    /// <summary>How far the pointer's ray looks for the ball's input collider.</summary>
    public const float PointerRayLength = 200f;

    private const float Tiny = 0.00001f;

    /// <summary>The drag length in pixels that gives full power on a screen this many pixels high.</summary>
    public static float MaxPowerLength(int screenHeight) => MaxPowerScreenShare * screenHeight;

    /// <summary>The drag's power, 0 to 1: its length on screen over the full-power length.</summary>
    public static float Power(Vector2 ballOnScreen, Vector2 pointer, float maxPowerLength) =>
        maxPowerLength <= 0f ? 0f : Math.Clamp(Vector2.Distance(ballOnScreen, pointer) / maxPowerLength, 0f, 1f);

    /// <summary>The unit vector on screen from the pointer to the ball, zero when they meet.</summary>
    public static Vector2 ScreenDirection(Vector2 ballOnScreen, Vector2 pointer)
    {
        var v = ballOnScreen - pointer;
        var length = v.Length();
        return length > Tiny ? v / length : Vector2.Zero;
    }

    /// <summary>Whether the ball has been still long enough for a release to shoot.</summary>
    public static bool CanPreparePutt(float now, float lastBallMoveTime) => now - lastBallMoveTime > StableBallDelay;

    /// <summary>
    /// Whether the local player may aim: the cooldown after the last shot is over and the ball is neither in the
    /// hole, in a reset zone nor held by a course element (a cannon or a teleporter).
    /// </summary>
    public static bool CanPutt(float now, float lastHitTime, bool ballInHole, bool ballInResetZone, bool ballHeld) =>
        now - lastHitTime >= HitCooldown && !ballInHole && !ballInResetZone && !ballHeld;

    /// <summary>Whether a release shoots: the ball has settled, the power is above the minimum and the drag has a direction.</summary>
    public static bool ReleaseShoots(bool canPreparePutt, float power, Vector2 worldDirection) =>
        canPreparePutt && power > MinShotPower && worldDirection != Vector2.Zero;

    /// <summary>
    /// Where the camera's ray through a screen point meets the horizontal plane at <paramref name="height"/>; false
    /// when the ray runs along the plane or meets it behind the camera (a pointer above the horizon).
    /// </summary>
    public static bool TryGroundPoint(Camera camera, Vector2 screen, float height, out Vector3 point)
    {
        var (origin, direction) = camera.ScreenPointToRay(screen);
        point = default;
        if (MathF.Abs(direction.Y) < Tiny)
            return false;
        var distance = (height - origin.Y) / direction.Y;
        if (distance <= 0f)
            return false;
        point = origin + direction * distance;
        return true;
    }

    /// <summary>
    /// The shot's ground direction (world x, z) for the drag: from the pointer's ground point to the ball's, on the
    /// plane through the ball. When either ray misses the plane the last direction that met it is kept (zero when
    /// there was none), instead of pointing at the world's origin.
    /// </summary>
    public static Vector2 WorldDirection(Camera camera, Vector3 ballWorld, Vector2 ballOnScreen, Vector2 pointer, Vector2 lastDirection)
    {
        if (!TryGroundPoint(camera, ballOnScreen, ballWorld.Y, out var ballPoint) || !TryGroundPoint(camera, pointer, ballWorld.Y, out var pointerPoint))
            return lastDirection;
        var w = new Vector2(ballPoint.X - pointerPoint.X, ballPoint.Z - pointerPoint.Z);
        var length = w.Length();
        return length > Tiny ? w / length : Vector2.Zero;
    }
}
