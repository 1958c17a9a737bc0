using System.Numerics;
using Runtime.Content;
using Runtime.Scenes;
using Runtime.Tweening;

namespace UI.Widgets;

/// <summary>
/// An object a window view shows by popping it from scale 0 to 1; hiding switches it off at once (the object is
/// off before a shrink could be seen).
/// </summary>
[Serializable]
[RegisteredType]
public class ShowableObject
{
    public GameObject? targetObject;
    public float animTime = 0.25f;
    [NonSerialized] public Tween? showTween;

    public void SetState(bool shouldBeActive, bool immediately)
    {
        ForceCompleteTween();
        if (targetObject is not { IsAlive: true } target)
            return;
        target.SetActive(shouldBeActive);
        var scale = shouldBeActive ? Vector3.One : Vector3.Zero;
        if (immediately)
        {
            target.Transform.LocalScale = scale;
            return;
        }
        Tween? tween = null;
        tween = target.Transform.TweenScale(scale, animTime).OnComplete(() =>
        {
            if (showTween == tween)
                showTween = null;
        });
        showTween = tween;
    }

    /// <summary>The object's own active flag.</summary>
    public bool IsActive() => targetObject is { IsAlive: true } target && target.ActiveSelf;

    public void ForceCompleteTween()
    {
        var running = showTween;
        showTween = null;
        if (running is { IsActive: true })
            running.Complete();
    }
}
