using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;

namespace Runtime.Tweening;

/// <summary>Tweens of transforms. Their target is the transform, so killing by the transform stops them.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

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
