using System.Collections;
using Runtime.Routines;
using Runtime.Scenes;
using Veltrane.Effects.Internal;
using Veltrane.UI;

namespace Veltrane.Effects;

/// <summary>
/// Plays the show and hide transitions of one UI element: every transition effect in the element's part of the
/// hierarchy (nested UI elements excluded) moves together from 0 to 1 for a show and from 1 to 0 for a hide. Each
/// transition ends in exactly one of its two callbacks, even when it is overridden, replaced or cut short.
/// </summary>
public sealed class EffectGroup
{
    /// <summary>Longer frame steps count as this much, so a hitch does not skip the transition.</summary>
    private const float MaxStep = 0.1f;

    private readonly List<Effect> effects = new();
    private readonly Component? rootBehaviour;
    private float progress;
    private EffectState currentTransitionMode;
    private Action? successCallback;
    private Action? failCallback;
    private IEnumerator? transitionEnumerator;
    private Routine? runningHandle;

    public EffectGroup(Component? root) => rootBehaviour = root;

    public float ShowTransitionTime { get; set; } = 0.25f;

    public float HideTransitionTime { get; set; } = 0.25f;

    public float Progress => progress;

    public EffectState CurrentTransitionMode => currentTransitionMode;

    public bool IsInTransition => transitionEnumerator is not null;

    /// <summary>The cached transition effects (destroyed ones stay and are skipped).</summary>
    public IReadOnlyList<Effect> Effects => effects;

    public void PlayShowTransition(Action? success, Action? fail) => StartTransition(EffectState.Forward, success, fail);

    public void PlayHideTransition(Action? success, Action? fail) => StartTransition(EffectState.Reverse, success, fail);

    public void PlayImmediateShowTransition() => PlayImmediate(EffectState.Forward);

    public void PlayImmediateHideTransition() => PlayImmediate(EffectState.Reverse);

    /// <summary>Ends a running transition where it is, through its success callback.</summary>
    public void StopTransition()
    {
        var running = transitionEnumerator;
        transitionEnumerator = null;
        if (running is not null && rootBehaviour is { IsAlive: true } root)
            StopHandle(root);
        Finalise(false);
    }

    /// <summary>Drops both callbacks without calling them and returns to idle.</summary>
    public void ResetStatus()
    {
        successCallback = null;
        failCallback = null;
        currentTransitionMode = EffectState.Idle;
    }

    public void RecacheEffects()
    {
        var found = GetComponentsNotObscuredBy<Effect>(rootBehaviour, typeof(IUIElement));
        foreach (var effect in found)
        {
            if (!effect.IsAlive || effect.controlMode == ControlMode.Independent)
                continue;
            if (effects.Contains(effect))
                break;
            effects.Add(effect);
            effect.Initialize();
        }
    }

    /// <summary>
    /// The T components in the subtree of <paramref name="component"/>, leaving out every child subtree that carries a
    /// component of <paramref name="obscuringType"/>.
    /// </summary>
    public static List<T> GetComponentsNotObscuredBy<T>(Component? component, Type obscuringType) where T : class
    {
        var result = new List<T>();
        if (component is not { IsAlive: true })
            return result;
        var root = component.GameObject;
        if (CountInSubtree(root, obscuringType) == 1)
            return root.GetComponentsInChildren<T>();
        result.AddRange(root.GetComponents<T>());
        var stack = new Stack<(Transform Node, int Next)>();
        stack.Push((root.Transform, 0));
        while (stack.Count > 0)
        {
            var (node, next) = stack.Pop();
            if (next >= node.ChildCount)
                continue;
            stack.Push((node, next + 1));
            var child = node.GetChild(next).GameObject;
            if (HasComponent(child, obscuringType))
                continue;
            result.AddRange(child.GetComponents<T>());
            stack.Push((child.Transform, 0));
        }
        return result;
    }

    private void PlayImmediate(EffectState mode)
    {
        // A running transition ends here: through its fail callback when it went the other way (it was overridden),
        // through its success callback when it went this way (it reached its end at once).
        if (transitionEnumerator is not null)
        {
            transitionEnumerator = null;
            if (rootBehaviour is { IsAlive: true } root)
                StopHandle(root);
        }
        if (currentTransitionMode != EffectState.Idle && currentTransitionMode != mode)
        {
            var overridden = failCallback;
            successCallback = null;
            failCallback = null;
            overridden?.Invoke();
        }
        currentTransitionMode = mode;
        RecacheEffects();
        Finalise(true);
    }

    private void StartTransition(EffectState target, Action? success, Action? fail)
    {
        if (currentTransitionMode == EffectState.Idle)
            progress = 0f;
        Action? endedEarlier = null;
        if (currentTransitionMode != EffectState.Idle)
        {
            // The running call ends as failed: the opposite direction overrides it, the same direction replaces it.
            endedEarlier = failCallback;
            successCallback = null;
            failCallback = null;
            if (currentTransitionMode != target)
                progress = 1f - progress;
        }
        endedEarlier?.Invoke();
        currentTransitionMode = target;
        RecacheEffects();
        successCallback = success;
        failCallback = fail;
        if (transitionEnumerator is not null)
            return;
        if (rootBehaviour is not { IsAlive: true } root)
        {
            FailPending();
            return;
        }
        var enumerator = ProcessTransition();
        transitionEnumerator = enumerator;
        var handle = root.StartRoutine(enumerator);
        if (transitionEnumerator != enumerator)
            return;
        if (handle is null || handle.IsDone)
        {
            // Could not run (the element's object is inactive): the call must still end, or the UI queue stalls.
            transitionEnumerator = null;
            FailPending();
            return;
        }
        runningHandle = handle;
        handle.Finished += finished =>
        {
            if (transitionEnumerator != enumerator)
                return;
            // Stopped from outside, typically because the element was deactivated mid-transition.
            transitionEnumerator = null;
            runningHandle = null;
            FailPending();
        };
    }

    private void StopHandle(Component root)
    {
        var handle = runningHandle;
        runningHandle = null;
        if (handle is not null && !handle.IsDone)
            root.StopRoutine(handle);
    }

    private void FailPending()
    {
        var fail = failCallback;
        successCallback = null;
        failCallback = null;
        currentTransitionMode = EffectState.Idle;
        fail?.Invoke();
    }

    private IEnumerator ProcessTransition()
    {
        var show = currentTransitionMode == EffectState.Forward;
        foreach (var effect in effects)
            if (effect.IsAlive && !TakesPart(effect, show))
                effect.SetProgress(1f);
        while (true)
        {
            show = currentTransitionMode == EffectState.Forward;
            if (progress >= 1f)
            {
                transitionEnumerator = null;
                runningHandle = null;
                Finalise(true);
                yield break;
            }
            var step = MathF.Min(rootBehaviour!.Engine.Time.UnscaledDeltaTime, MaxStep);
            progress += step / (show ? ShowTransitionTime : HideTransitionTime);
            var p = Math.Clamp01(progress);
            foreach (var effect in effects)
                if (effect.IsAlive && TakesPart(effect, show))
                    effect.SetProgress(show ? p : 1f - p);
            yield return null;
        }
    }

    private void Finalise(bool withProgress)
    {
        if (withProgress)
        {
            progress = 1f;
            var show = currentTransitionMode == EffectState.Forward;
            foreach (var effect in effects)
                if (effect.IsAlive && TakesPart(effect, show))
                    effect.SetProgress(show ? 1f : 0f);
        }
        transitionEnumerator = null;
        var success = successCallback;
        successCallback = null;
        failCallback = null;
        currentTransitionMode = EffectState.Idle;
        success?.Invoke();
    }

    private static bool TakesPart(Effect effect, bool show) => effect.controlMode switch
    {
        ControlMode.Transition => true,
        ControlMode.TransitionShow => show,
        ControlMode.TransitionHide => !show,
        _ => false,
    };

    private static int CountInSubtree(GameObject root, Type type)
    {
        var count = 0;
        foreach (var component in root.GetComponentsInChildren<Component>(true))
            if (type.IsInstanceOfType(component))
                count++;
        return count;
    }

    private static bool HasComponent(GameObject go, Type type)
    {
        foreach (var component in go.GetComponents<Component>())
            if (type.IsInstanceOfType(component))
                return true;
        return false;
    }
}
