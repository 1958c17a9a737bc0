using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;

namespace Runtime.Tweening;

/// <summary>Tweens of transforms. Their target is the transform, so killing by the transform stops them.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    /// <summary>Moves only the world y; x and z follow whatever else moves them meanwhile.</summary>
    public static Tweener<float> TweenMoveY(this Transform transform, float endY, float duration) =>
        Tweens.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, endY, duration).SetTarget(transform);

    /// <summary>Moves only the local y.</summary>
    public static Tweener<float> TweenLocalMoveY(this Transform transform, float endY, float duration) =>
        Tweens.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, endY, duration).SetTarget(transform);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about a local axis, added to the rotation the transform has meanwhile;
    /// with incremental loops each loop turns again.
    /// </summary>
    public static AdditiveRotation TweenLocalRotateAdditive(this Transform transform, Vector3 localAxis, float degrees, float duration) =>
        Engine.Current.Tweens.LocalRotateAdditive(transform, localAxis, degrees, duration);

    /// <summary>
    /// Punches the scale by <paramref name="punch"/> and springs back to where it was: <paramref name="vibrato"/>
    /// swings over the duration, shrinking to nothing; <paramref name="elasticity"/> (0 to 1) is how far each swing
    /// goes back past the start (0 only ever grows). Ends exactly at the starting scale.
    /// </summary>
    public static Tweener<float> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (vibrato < 1)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch swings at least once.");
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var start = Vector3.Zero;
        var progress = 0f;
        // The getter runs once, when the tween starts: that is the scale it springs back to.
        return Tweens.To(() =>
        {
            start = transform.LocalScale;
            return progress;
        }, p =>
        {
            progress = p;
            var swing = MathF.Sin(p * vibrato * MathF.PI);
            if (swing < 0f)
                swing *= elasticity;
            transform.LocalScale = p >= 1f ? start : start + punch * swing * (1f - p);
        }, 1f, duration).SetFrom(0f).SetEase(Ease.Linear).SetTarget(transform);
    }

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Turns to a rotation the shortest way round.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.To(() => transform.Rotation, v => transform.Rotation = v, end, duration).SetTarget(transform);

    /// <summary>Turns to Euler angles (degrees) the shortest way round.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Vector3 endEuler, float duration) =>
        transform.TweenRotation(Rotations.Euler(endEuler), duration);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endEuler, float duration) =>
        transform.TweenLocalRotation(Rotations.Euler(endEuler), duration);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Moves along a Catmull-Rom curve from the current position through the waypoints, at even speed.</summary>
    public static Tweener<float> TweenPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0)
            throw new ArgumentException("A path tween needs at least one waypoint.", nameof(waypoints));
        CatmullRomPath? path = null;
        var progress = 0f;
        return Tweens.To(() => progress, p =>
        {
            progress = p;
            path ??= new CatmullRomPath([local ? transform.LocalPosition : transform.Position, .. waypoints]);
            var point = path.Evaluate(p);
            if (local)
                transform.LocalPosition = point;
            else
                transform.Position = point;
        }, 1f, duration).SetFrom(0f).SetTarget(transform);
    }

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);
}
