using System.Collections;
using System.Numerics;
using Runtime.Animation;
using Runtime.Routines;
using Runtime.Scenes;

namespace UI.Widgets;

/// <summary>
/// Grows its object from <see cref="scaleOut"/> to <see cref="scaleIn"/> when the component is enabled and shrinks
/// it back when the component alone is disabled; in real time, so it plays while the game is paused.
/// </summary>
public sealed class ScaleInOutComponent : Component
{
    public float duration = 0.2f;
    public Vector3 scaleIn = Vector3.One;
    public Vector3 scaleOut = Vector3.Zero;
    public AnimationCurve easeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [NonSerialized] private Routine? scaleRoutine;

    protected override void OnEnable()
    {
        StopScaling();
        Transform.LocalScale = scaleOut;
        scaleRoutine = StartRoutine(Scale(scaleOut, scaleIn));
    }

    protected override void OnDisable()
    {
        // The object itself went off: its routines stop with it and the scale stays as it is.
        if (!GameObject.ActiveInHierarchy)
            return;
        StopScaling();
        scaleRoutine = StartRoutine(Scale(scaleIn, scaleOut));
    }

    private void StopScaling()
    {
        if (scaleRoutine is { } running)
            StopRoutine(running);
        scaleRoutine = null;
    }

    private IEnumerator Scale(Vector3 from, Vector3 to)
    {
        var t = 0f;
        while (t < duration)
        {
            Transform.LocalScale = from + (to - from) * easeCurve.Evaluate(t / duration);
            yield return null;
            t += GameObject.Engine.Time.UnscaledDeltaTime;
        }
        Transform.LocalScale = to;
        scaleRoutine = null;
    }
}
