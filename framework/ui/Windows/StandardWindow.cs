/*
 * Ties a window's show and hide to the hierarchy's history. A show passes from InvokeShow to
 * RunExecuteShow, which registers it with the history and executes only when the history calls
 * back into ContinueShow; FailShowFromHistory ends it otherwise. ReactOnShowCall and
 * ReactOnHideCall are this window's answers when another window above it shows or hides. Each way
 * a show or hide can end also reports to the hierarchy, so an override has to keep those calls.
 */
using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>
/// A screen kept in the history: showing it hides the standard window below it first (or together, when both
/// support simultaneous transitions), and hiding it as the top re-shows the one below.
/// </summary>
public class StandardWindow : FocusableWindow, IHistoryTrigger
{
    public bool supportsSimultaneousTransition;

    public bool SupportsSimultaneousTransition => supportsSimultaneousTransition;

    public bool HidesWhenNextWindowShows => true;

    public void ReactOnShowCall(IHistoryTrigger newTopWindow, Action continueTransitionCallback, Action failAction)
    {
        ArgumentNullException.ThrowIfNull(continueTransitionCallback);
        // The hide skips the queue because the show waiting for it may itself be a queued task,
        // which a queued hide would have to wait behind.
        var args = new HideCallArgs
        {
            TriggerHierarchyEvents = true,
            OverrideCall = true,
            callType = CallType.History,
            SkipQueue = true,
            CallSourceWindow = newTopWindow as IWindow,
        };
        args.AddFailCallback(failAction);
        if (SupportsSimultaneousTransition && newTopWindow.SupportsSimultaneousTransition)
        {
            Hide(args);
            continueTransitionCallback();
            return;
        }
        // InvokeHide terminates a call on a hidden window, which would run failAction, so the
        // transition continues without a hide.
        if (IsHidden)
        {
            continueTransitionCallback();
            return;
        }
        // The new window's show goes on only after this hide has succeeded.
        args.AddSuccessCallback(continueTransitionCallback);
        Hide(args);
    }

    public void ReactOnHideCall(IHistoryTrigger prevTopWindow)
    {
        var source = prevTopWindow as IWindow;
        var showArgs = new ShowCallArgs { OverrideCall = true, CallSourceWindow = source, callType = CallType.History };
        var enableArgs = new EnableCallArgs { CallSourceWindow = source, CallType = EnableCallType.History };
        var hierarchy = ParentHierarchy;
        if (SupportsSimultaneousTransition && prevTopWindow.SupportsSimultaneousTransition)
        {
            if (IsVisible)
                Enable(enableArgs);
            else if (IsHidden)
            {
                // Skipping the queue lets this show run beside the hide of the window above; the
                // sequential case below leaves SkipQueue unset.
                showArgs.SkipQueue = true;
                hierarchy?.HandHistoryTransitionToShow(prevTopWindow, this, showArgs);
                Show(showArgs);
            }
            return;
        }
        if (IsHidden)
        {
            hierarchy?.HandHistoryTransitionToShow(prevTopWindow, this, showArgs);
            Show(showArgs);
            return;
        }
        // A window in the middle of its own show or hide is left alone.
        if (!IsVisible)
            return;
        if (prevTopWindow is IUIElement { IsHidden: true })
        {
            Enable();
            return;
        }
        // The window above is still on its way out, so enabling waits for its Hidden event. The
        // handler removes itself to run once, and checks IsVisible again because this window may
        // have been hidden meanwhile.
        if (prevTopWindow is IUIElement previous)
        {
            void OnPreviousHidden()
            {
                previous.Hidden -= OnPreviousHidden;
                if (IsVisible)
                    Enable();
            }
            previous.Hidden += OnPreviousHidden;
        }
    }

    /// <summary>The show goes through the history, which decides when it executes.</summary>
    protected override void RunExecuteShow(ShowCallArgs args)
    {
        if (ParentHierarchy is not { } hierarchy)
        {
            base.RunExecuteShow(args);
            return;
        }
        hierarchy.RegisterHistoryTriggerShow(this, args, () => ContinueShow(args), () => FailShowFromHistory(args));
    }

    protected override void ShowSuccessful(ShowCallArgs args)
    {
        if (ParentHierarchy is { } hierarchy)
        {
            // Done before the base step, so Shown subscribers and success callbacks run with the
            // history transition already ended.
            hierarchy.EndHistoryTransitionOf(args);
            if (args.ClearHistoryWhenShown)
                hierarchy.RebuildWindowHistory(this);
        }
        base.ShowSuccessful(args);
    }

    protected override void ShowFailed(ShowCallArgs args)
    {
        base.ShowFailed(args);
        ParentHierarchy?.EndHistoryTransitionOf(args);
    }

    protected override void ExecuteHide(HideCallArgs args)
    {
        // The focus is kept during the transition and given up in HideSuccessful.
        args.unfocusAtStart = false;
        base.ExecuteHide(args);
        // Only a hide still under way moves the history; one that already failed has nothing to hand over.
        if (!args.IsTerminated && !args.SkipTransition && IsHiding)
            ParentHierarchy?.HistoryTriggerHide(this, args);
    }

    protected override void HideSuccessful(HideCallArgs args)
    {
        // An immediate hide is already over when ExecuteHide gets control back, so it moves the
        // history here; an animated hide did so in ExecuteHide.
        if (args.SkipTransition)
            ParentHierarchy?.HistoryTriggerHide(this, args);
        base.HideSuccessful(args);
        ParentHierarchy?.HistoryHideEnded(this);
    }

    protected override void HideFailed(HideCallArgs args)
    {
        base.HideFailed(args);
        ParentHierarchy?.HistoryHideEnded(this);
    }

    private void ContinueShow(ShowCallArgs args)
    {
        // A negative position means the window left the history while its show was waiting, so the
        // call is terminated instead of showing it.
        if (ParentHierarchy is { } hierarchy && hierarchy.GetHistoryPosition(this) < 0)
        {
            args.Terminate();
            hierarchy.EndHistoryTransitionOf(args);
            return;
        }
        base.RunExecuteShow(args);
    }

    private void FailShowFromHistory(ShowCallArgs args)
    {
        // Removed first, so fail callbacks run by ShowFailed find the window gone from the
        // history.
        ParentHierarchy?.RemoveWindowFromHistory(this);
        ShowFailed(args);
    }
}
