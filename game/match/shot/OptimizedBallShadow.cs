/*
 * Places a ball's shadow by casting a ray straight down and fitting a sprite to the nearest hit.
 * Initialize must supply the hit buffer first; until then UpdateShadow returns without touching
 * the sprite. Each refresh that passes the time check poses, scales and fades the sprite or hides
 * it, then sets the time of the next one.
 */
using System.Numerics;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// A ball's blob shadow: a sprite laid on the nearest ground below the ball, smaller and fainter the higher the
/// ball, hidden beyond <see cref="maxShadowDistance"/>; refreshed at most every <see cref="updateInterval"/>.
/// </summary>
public sealed class OptimizedBallShadow : Component
{
    public SpriteRenderer? shadowSprite;
    public Transform? ballTransform;
    public Transform? shadowTransform;
    public LayerMask groundLayer;
    public float nextUpdateTime;
    public float updateInterval;
    public float maxShadowDistance = 5f;
    public float shadowAlphaMin = 0.2f;
    public float shadowAlphaMax = 0.6f;
    public float shadowScaleMin = 0.5f;
    public float shadowScaleMax = 1f;
    public Vector3 positionOffset;

    /// <summary>Euler angles in degrees, applied after the turn onto the ground.</summary>
    public Vector3 rotationOffset;

    private RaycastHit[]? raycastBuffer;
    private bool isInitialized;

    public bool IsInitialized => isInitialized;

    /// <summary>
    /// Keeps the caller's array itself, and each refresh overwrites it, so its contents mean
    /// nothing between calls. Its length limits how many hits one cast can return.
    /// </summary>
    public void Initialize(RaycastHit[] buffer)
    {
        raycastBuffer = buffer;
        isInitialized = true;
    }

    public void UpdateShadow()
    {
        if (!isInitialized || !GameObject.ActiveInHierarchy || raycastBuffer is null || ballTransform is not { IsAlive: true } ball
            || shadowTransform is not { IsAlive: true } shadow || shadowSprite is not { IsAlive: true } sprite)
            return;
        var now = Engine.Time.Time;
        if (now < nextUpdateTime)
            return;
        var count = Engine.Physics.RaycastNonAlloc(ball.Position, -Vector3.UnitY, raycastBuffer, maxShadowDistance, groundLayer.Value, QueryTriggerInteraction.Ignore);
        var nearest = -1;
        // The hits are not assumed to be sorted, so the smallest distance is searched for. Entries
        // from count onwards may be left from earlier casts and must not be read.
        for (var i = 0; i < count; i++)
            if (nearest < 0 || raycastBuffer[i].Distance < raycastBuffer[nearest].Distance)
                nearest = i;
        var shown = false;
        if (nearest >= 0)
        {
            var hit = raycastBuffer[nearest];
            var t = hit.Distance / maxShadowDistance;
            if (t <= 1f)
            {
                var k = Math.Clamp(t, 0f, 1f);
                // The small lift along the normal keeps the sprite from flickering against the
                // surface; positionOffset is added in world axes, whatever the slope.
                shadow.Position = hit.Point + hit.Normal * 0.01f + positionOffset;
                // The right-hand factor acts first: the offset turns the sprite in its own frame,
                // then the result is tilted onto the ground.
                shadow.Rotation = FromTo(Vector3.UnitY, hit.Normal) * Runtime.Maths.Rotations.Euler(rotationOffset);
                // With the default fields, a hit 2.5 below the ball gives k = 0.5, so scale 0.75
                // and alpha 0.4.
                var scale = shadowScaleMax + k * (shadowScaleMin - shadowScaleMax);
                shadow.LocalScale = new Vector3(scale, scale, 1f);
                var colour = sprite.Color;
                sprite.Color = colour with { A = shadowAlphaMax + k * (shadowAlphaMin - shadowAlphaMax) };
                shown = true;
            }
        }
        sprite.GameObject.SetActive(shown);
        nextUpdateTime = now + updateInterval;
    }

    /// <summary>The shortest rotation carrying <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        // Rounding can push the dot product of unit vectors just past 1, where Acos would return
        // NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // Parallel vectors give no usable axis, and normalizing a zero one would yield NaN.
        // Opposite vectors take a half turn about X, which is perpendicular to the up vector
        // passed in.
        if (axis.LengthSquared() < 1e-12f)
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
