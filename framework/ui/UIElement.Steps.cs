/*
 * Carries one show or hide from request to end. Show and Hide either queue the call in the
 * hierarchy or go on to InvokeShow or InvokeHide, which lead to ExecuteShow or ExecuteHide; these
 * start a transition in EffectGroup that finishes in the matching Successful or Failed step. The
 * ending steps update the state flags before they raise events and run callbacks, so an override
 * must call its base step. TryInitialize has to come first, because it creates the EffectGroup
 * that both Execute steps use.
 */
using Veltrane.Effects;
using Veltrane.UI.Internal;

namespace Veltrane.UI;

public abstract partial class UIElement
{
    /// <summary>The show request: queued in the hierarchy, or run at once when it skips the queue or overrides a hide.</summary>
    public virtual void Show(ShowCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.IsTerminated)
            return;
        // The run's log tells what the player opened.
        if (!IsVisible && Runtime.UI.Button.TakeRecentPress(GameObject.Engine) is { } pressed)
            Log.Info($"[UI] {GameObject.Name} opened by a press on {pressed}.", FilteredLogger.Logger.DefaultPriority);
        var hierarchy = ParentHierarchy;
        // Runs at once only with SkipQueue, or when it overrides a running hide and no task for
        // this element is waiting that it would overtake.
        if (!args.SkipQueue && (!IsHiding || !args.OverrideCall || hierarchy is null || hierarchy.HasTasksForElement(this)))
        {
            if (hierarchy is null)
            {
                // Without a hierarchy there is no queue; the call runs at once so it is never lost.
                InvokeShow(args);
                return;
            }
            // Set before the request is created, so a request that runs straight away can clear it
            // again in ExecuteShow.
            IsRegisteredInShowQueue = true;
            hierarchy.CreateShowRequest(this, args);
            return;
        }
        args.CausedCallOverride = IsHiding;
        if (!args.SkipQueue && hierarchy is not null)
        {
            // This show runs outside the queue, so the worker stays locked until it ends. Both
            // unlocks are added before InvokeShow, which may finish or terminate the call before
            // it returns.
            var worker = hierarchy.CommandWorker;
            worker.Lock();
            args.AddSuccessCallback(worker.Unlock);
            args.AddFailCallback(worker.Unlock);
        }
        InvokeShow(args);
    }

    /// <summary>The hide request, the mirror of <see cref="Show(ShowCallArgs)"/>.</summary>
    public virtual void Hide(HideCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.IsTerminated)
            return;
        // The run's log tells what the player opened.
        if (!IsVisible && Runtime.UI.Button.TakeRecentPress(GameObject.Engine) is { } pressed)
            Log.Info($"[UI] {GameObject.Name} opened by a press on {pressed}.", FilteredLogger.Logger.DefaultPriority);
        var hierarchy = ParentHierarchy;
        // The roles are swapped here: only a running show can be overridden by a hide.
        if (!args.SkipQueue && (!IsShowing || !args.OverrideCall || hierarchy is null || hierarchy.HasTasksForElement(this)))
        {
            if (hierarchy is null)
            {
                InvokeHide(args);
                return;
            }
            IsRegisteredInHideQueue = true;
            hierarchy.CreateHideRequest(this, args);
            return;
        }
        args.CausedCallOverride = IsShowing;
        if (!args.SkipQueue && hierarchy is not null)
        {
            var worker = hierarchy.CommandWorker;
            worker.Lock();
            args.AddSuccessCallback(worker.Unlock);
            args.AddFailCallback(worker.Unlock);
        }
        InvokeHide(args);
    }

    /// <summary>
    /// Lets a subclass put a step between InvokeShow and ExecuteShow; StandardWindow uses it to go
    /// through the history first.
    /// </summary>
    protected virtual void RunExecuteShow(ShowCallArgs args) => ExecuteShow(args);

    /// <summary>Diagnostic hook; records nothing by default.</summary>
    protected virtual void LogElementEvent(string message)
    {
    }

    protected virtual void ExecuteShow(ShowCallArgs args)
    {
        if (args.IsTerminated)
        {
            IsShowing = false;
            return;
        }
        IsHidden = false;
        IsRegisteredInShowQueue = false;
        // WillShow subscribers run while IsShowing is still false.
        OnWillShow();
        IsShowing = true;
        IsHiding = false;
        if (IsAlive)
            GameObject.SetActive(true);
        LogElementEvent("show executes");
        var group = EffectGroup!;
        if (args.SkipTransition)
        {
            group.PlayImmediateShowTransition();
            ShowSuccessful(args);
            return;
        }
        group.ShowTransitionTime = ShowTransitionTime;
        group.PlayShowTransition(() => ShowSuccessful(args), () => ShowFailed(args));
        // Terminating the call runs its fail callbacks, so this one stops a transition that is
        // still playing.
        args.AddFailCallback(OnProcessTerminated);
    }

    protected virtual void ShowFailed(ShowCallArgs args)
    {
        IsShowing = false;
        LogElementEvent("show failed");
        args.OnFailCallback();
    }

    protected virtual void ShowSuccessful(ShowCallArgs args)
    {
        IsVisible = true;
        IsHidden = false;
        IsShowing = false;
        LogElementEvent("shown");
        OnShown();
        args.OnSuccessCallback();
        // Runs after Shown and the success callbacks, which may already have started a hide;
        // Enable then leaves the element disabled.
        Enable();
    }

    protected virtual void ExecuteHide(HideCallArgs args)
    {
        if (args.IsTerminated)
            return;
        // Cleared when the hide starts, because InvokeShow refuses a visible element and could not
        // override this hide otherwise.
        IsVisible = false;
        IsRegisteredInHideQueue = false;
        OnWillHide();
        IsShowing = false;
        IsHiding = true;
        Disable();
        LogElementEvent("hide executes");
        var group = EffectGroup!;
        if (args.SkipTransition)
        {
            group.PlayImmediateHideTransition();
            HideSuccessful(args);
            return;
        }
        group.HideTransitionTime = HideTransitionTime;
        group.PlayHideTransition(() => HideSuccessful(args), () => HideFailed(args));
        args.AddFailCallback(OnProcessTerminated);
    }

    protected virtual void HideFailed(HideCallArgs args)
    {
        // IsVisible was cleared by ExecuteHide and IsHidden is still false, so unless a show has
        // taken over, InvokeShow and InvokeHide both accept the next call.
        IsHiding = false;
        LogElementEvent("hide failed");
        args.OnFailCallback();
    }

    protected virtual void HideSuccessful(HideCallArgs args)
    {
        IsHiding = false;
        IsVisible = false;
        IsHidden = true;
        if (IsAlive)
            GameObject.SetActive(false);
        LogElementEvent("hidden");
        OnHidden();
        args.OnSuccessCallback();
    }

    /// <summary>
    /// Raises Enabled even if the element already was enabled; the parameterless Enable filters
    /// that case out first.
    /// </summary>
    protected virtual void Enable(EnableCallArgs args)
    {
        if (args.IsTerminated)
            return;
        // IsHidden is false while a hide runs, so the result is false and OnEnabled is skipped.
        if (IsHiding)
            IsEnabled = IsHidden;
        else
            IsEnabled = true;
        if (IsEnabled)
            OnEnabled();
    }

    protected virtual void Disable(DisableCallArgs args)
    {
        if (args.IsTerminated)
            return;
        IsEnabled = false;
        OnDisabled();
    }

    protected virtual void OnWillShow() => WillShow?.Invoke();

    protected virtual void OnWillHide() => WillHide?.Invoke();

    protected virtual void OnEnabled() => Enabled?.Invoke();

    protected virtual void OnDisabled() => Disabled?.Invoke();

    protected virtual void OnShown() => Shown?.Invoke();

    protected virtual void OnHidden() => Hidden?.Invoke();

    protected virtual void InitializeInternal()
    {
        IsEnabled = false;
        IsShowing = false;
        IsHiding = false;
        IsVisible = false;
        IsHidden = true;
        EffectGroup = new EffectGroup(this);
    }

    protected virtual void DeinitializeInternal()
    {
    }

    /// <summary>Hook for concrete windows.</summary>
    protected virtual void Initialize()
    {
    }

    /// <summary>Hook for concrete windows.</summary>
    protected virtual void Deinitialize()
    {
    }

    protected virtual void BindToHierarchyInternal(Hierarchy hierarchy, int layer, bool resetWindowPosition)
    {
        GameObject.Layer = layer;
        // Does nothing on an element that is already disabled, so OnDisabled runs only if binding
        // changes the state.
        Disable();
        GameObject.SetActive(false);
    }
}
