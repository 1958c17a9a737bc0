using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>A focusable window that, while visible, locks the rest of the UI except over-modal HUDs.</summary>
public class ModalWindow : FocusableWindow
{
    public override int HierarchyPower => 4;

    public override int RenderLayer => 4;

    /// <summary>Enabled only while it is the focused window; it then overrides its own lock.</summary>
    protected override void Enable(EnableCallArgs args)
    {
        if (args.IsTerminated)
            return;
        if (ParentHierarchy is { } hierarchy)
        {
            if (!ReferenceEquals(hierarchy.CurrentFocusedWindow, this))
            {
                args.Terminate();
                return;
            }
            args.OverrideHierarchyLock = true;
        }
        base.Enable(args);
    }

    /// <summary>This modal holds one count of its hierarchy's modal lock.</summary>
    public bool HoldsModalLock { get; private set; }

    protected override void ExecuteShow(ShowCallArgs args)
    {
        // A show that interrupted this modal's own hide keeps the lock its first show took.
        if (!args.IsTerminated && !args.CausedCallOverride && !HoldsModalLock && ParentHierarchy is { } hierarchy)
        {
            HoldsModalLock = true;
            hierarchy.Lock();
        }
        base.ExecuteShow(args);
    }

    protected override void ShowFailed(ShowCallArgs args)
    {
        base.ShowFailed(args);
        // A hide that overrode the show releases the lock when it ends; a show that failed on its own releases it now.
        if (!IsHiding)
            ReleaseModalLock();
    }

    protected override void HideSuccessful(HideCallArgs args)
    {
        base.HideSuccessful(args);
        ReleaseModalLock();
    }

    internal void ReleaseModalLock()
    {
        if (!HoldsModalLock)
            return;
        HoldsModalLock = false;
        ParentHierarchy?.Unlock();
    }
}
