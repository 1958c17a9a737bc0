using System.Numerics;

namespace Runtime.Tweening;

/// <summary>
/// Tweens of the current engine: values through getters and setters, sequences, delayed calls, and kill or
/// complete by target. Shortcuts for transforms and UI are extension methods on those types.
/// </summary>
public static class Tweens
{
    private static TweenManager Manager => Engine.Current.Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.To(getter, setter, end, duration, Lerps.Float, static (a, b) => a + b);

    /// <summary>A 64-bit whole number (a counter of large amounts); each frame's value is rounded to the nearest.</summary>
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long end, float duration) =>
        Manager.To(getter, setter, end, duration, Lerps.Long, static (a, b) => a + b);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.To(getter, setter, end, duration, Lerps.Vector2, static (a, b) => a + b);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.To(getter, setter, end, duration, Lerps.Vector3, static (a, b) => a + b);

    /// <summary>Four components, colours included (r, g, b, a).</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Manager.To(getter, setter, end, duration, Lerps.Vector4, static (a, b) => a + b);

    public static Tweener<Rendering.Color> To(Func<Rendering.Color> getter, Action<Rendering.Color> setter, Rendering.Color end, float duration) =>
        Manager.To(getter, setter, end, duration, Rendering.Color.LerpUnclamped, static (a, b) => a + b);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Manager.To(getter, setter, end, duration, Lerps.Rotation);

    /// <summary>A float from one value to another, reported to <paramref name="onValue"/> each frame.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return To(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration).SetFrom(from);
    }

    /// <summary>Calls <paramref name="callback"/> after a delay (unscaled with <paramref name="unscaled"/>).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Manager.Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaled);
    }

    public static Sequence Sequence() => Manager.Sequence();

    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);

    public static bool IsTweening(object targetOrId) => Manager.IsTweening(targetOrId);

    public static void KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <summary>The global speed of every tween.</summary>
    public static float TimeScale
    {
        get => Manager.TimeScale;
        set => Manager.TimeScale = value;
    }
}
