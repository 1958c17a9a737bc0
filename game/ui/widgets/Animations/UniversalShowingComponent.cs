/*
 * Show builds one sequence that reveals the object and, with hideAfterTime, waits, conceals it and
 * ends in Hide, which switches the object off. Show, Hide, disabling and destroying all go through
 * ClearTween, so showingTween tracks at most one sequence.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// Shows its object by growing it from nothing or fading its canvas group in, optionally hiding it again after a
/// while. A new show completes the one running at once.
/// </summary>
public sealed class UniversalShowingComponent : Component
{
    public enum ShowMode
    {
        Scale = 0,
        CanvasGroup = 1,
    }

    public ShowMode showMode = ShowMode.Scale;
    public float showingTime = 0.25f;
    public bool hideAfterTime;
    public float timeAfterObjectHides = 1f;
    public CanvasGroup? canvasGroup;
    [NonSerialized] public Sequence? showingTween;

    public void Show()
    {
        // Must come before SetActive(true), because completing an older sequence that ends in Hide
        // can switch the object off.
        ClearTween();
        GameObject.SetActive(true);
        var sequence = Tweens.Sequence().SetTarget(this);
        var z = Transform.LocalScale.Z;
        if (showMode == ShowMode.Scale)
        {
            Transform.LocalScale = new Vector3(0f, 0f, z);
            sequence.Append(Transform.TweenScale(new Vector3(1f, 1f, z), showingTime));
        }
        else if (canvasGroup is { IsAlive: true } group)
        {
            group.Alpha = 0f;
            sequence.Append(group.TweenFade(1f, showingTime));
        }
        if (hideAfterTime)
        {
            // With the defaults the object goes off after 0.25 + 1 + 0.25 = 1.5 s; in CanvasGroup
            // mode without a live group only the wait remains.
            sequence.AppendInterval(timeAfterObjectHides);
            if (showMode == ShowMode.Scale)
                sequence.Append(Transform.TweenScale(new Vector3(0f, 0f, z), showingTime));
            else if (canvasGroup is { IsAlive: true } group)
                sequence.Append(group.TweenFade(0f, showingTime));
            sequence.OnComplete(Hide);
        }
        showingTween = sequence;
    }

    public void Hide()
    {
        ClearTween();
        if (showMode == ShowMode.Scale)
            Transform.LocalScale = new Vector3(0f, 0f, Transform.LocalScale.Z);
        else if (canvasGroup is { IsAlive: true } group)
            group.Alpha = 0f;
        GameObject.SetActive(false);
    }

    /// <summary>Completes a running show at once and forgets it.</summary>
    public void ClearTween()
    {
        var running = showingTween;
        // Cleared before Complete, because Hide as the completion callback calls ClearTween again,
        // as does OnDisable; both then find nothing left to complete.
        showingTween = null;
        if (running is { IsActive: true })
            running.Complete();
    }

    protected override void OnDisable() => ClearTween();

    protected override void OnDestroy() => ClearTween();
}
