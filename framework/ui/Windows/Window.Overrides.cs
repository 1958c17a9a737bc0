/*
 * Connects the show, hide and enable steps of UIElement to the window's hierarchy, canvas group
 * and pool. Show and Hide first redirect calls made on a pool origin to an instance; the other
 * overrides run the base step and report the change to ParentHierarchy, if there is one. The order
 * of base call and report differs between steps and decides what event subscribers see.
 * BindToHierarchyInternal sets the ParentHierarchy that those reports rely on.
 */
using Runtime.UI;
using Veltrane.UI.Internal;

namespace Veltrane.UI;

public abstract partial class Window
{
    /// <summary>A pool origin forwards the show to a new instance.</summary>
    public override void Show(ShowCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!IsPoolOrigin())
        {
            base.Show(args);
            return;
        }
        Window instance;
        try
        {
            instance = GetNewWindowInstance<Window>();
        }
        catch (InvalidOperationException ex)
        {
            // Terminated before the exception is reported, so the caller's fail callbacks run even
            // if Exceptions.Throw does not return.
            args.Terminate();
            Exceptions.Throw(ex);
            return;
        }
        instance.Show(args);
    }

    /// <summary>A pool origin forwards the hide to its last instance in use.</summary>
    public override void Hide(HideCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!IsPoolOrigin())
        {
            base.Hide(args);
            return;
        }
        // InstancesInUse is read from its end, so with instances A, B and C in use the hide goes
        // to C.
        if (GetLastWindowInstance<Window>() is { } instance)
        {
            instance.Hide(args);
            return;
        }
        // Reported through the exception switch, and the call still ends: it fails.
        args.Terminate();
        Exceptions.Throw(new ArgumentException("Methods of a window using pooling cannot be used while there are no active instances."));
    }

    protected override void OnWillShow()
    {
        // The draw order is updated before WillShow is raised and before the object is activated
        // in ExecuteShow.
        ParentHierarchy?.UpdateRenderQueue(this);
        base.OnWillShow();
        ParentHierarchy?.NotifyWindowWillShow(this);
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        ParentHierarchy?.NotifyWindowWillHide(this);
    }

    protected override void OnShown()
    {
        base.OnShown();
        ParentHierarchy?.WindowWasShown(this);
        ParentHierarchy?.ShowOrHideEnded(this);
    }

    protected override void OnHidden()
    {
        // Hidden subscribers run before a pooled instance goes back to its pool.
        base.OnHidden();
        if (IsInstance)
            Core.UI?.WindowsPools.ReleasePooledWindow(this);
    }

    protected override void ShowFailed(ShowCallArgs args)
    {
        base.ShowFailed(args);
        ParentHierarchy?.ShowOrHideEnded(this);
    }

    protected override void HideFailed(HideCallArgs args)
    {
        base.HideFailed(args);
        ParentHierarchy?.ShowOrHideEnded(this);
    }

    protected override void HideSuccessful(HideCallArgs args)
    {
        // The base step raises Hidden and runs the success callbacks, so both come before the
        // hierarchy processes the hide; ShowOrHideEnded is last.
        base.HideSuccessful(args);
        ParentHierarchy?.WindowWasHidden(this);
        RaisePostHiddenInHierarchyCompleted();
        ParentHierarchy?.ShowOrHideEnded(this);
    }

    protected override void OnEnabled()
    {
        // The canvas group changes first, so the hierarchy and Enabled subscribers find the window
        // already accepting input.
        SetInteractive(true);
        ParentHierarchy?.WindowWasEnabled(this);
        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        SetInteractive(false);
        ParentHierarchy?.WindowWasDisabled(this);
        base.OnDisabled();
    }

    /// <summary>Allowed without a hierarchy, while the modal lock is free, or when the call overrides the lock.</summary>
    protected override void Enable(EnableCallArgs args)
    {
        if (args.IsTerminated)
            return;
        // An over-modal HUD and the focused modal set OverrideHierarchyLock and get past this;
        // other calls are terminated and IsEnabled keeps its value.
        if (ParentHierarchy is { IsLockedByModal: true } && !args.OverrideHierarchyLock)
        {
            args.Terminate();
            return;
        }
        base.Enable(args);
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        // An existing canvas group is reused. It starts non-interactive to match IsEnabled, which
        // the base step has just set to false.
        CanvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        SetInteractive(false);
    }

    protected override void BindToHierarchyInternal(Hierarchy hierarchy, int layer, bool resetWindowPosition)
    {
        ArgumentNullException.ThrowIfNull(hierarchy);
        SourceScene = GameObject.Scene.Name;
        // On a first bind ParentHierarchy is still null here, so the base step's disabling is not
        // reported to the new hierarchy.
        base.BindToHierarchyInternal(hierarchy, layer, resetWindowPosition);
        ParentHierarchy = hierarchy;
        hierarchy.AssignWindow(this);
        if (resetWindowPosition)
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
        hierarchy.ApplySafeAreaStretches(this);
        // Only an origin gets a pool; instances bound through this method skip it.
        if (IsPoolOrigin())
            Core.UI?.WindowsPools.GetOrCreateWindowPool(this);
    }

    private void SetInteractive(bool value)
    {
        // Does nothing before InitializeInternal has set the group or once the group is destroyed.
        if (CanvasGroup is not { IsAlive: true } group)
            return;
        group.Interactable = value;
        group.BlocksRaycasts = value;
    }
}
