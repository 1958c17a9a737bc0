using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>An overlay that never takes focus; an over-modal HUD stays enabled under the modal lock.</summary>
public class HudWindow : Window
{
    public HudLayer hudLayer = HudLayer.Default;

    public int renderOffset;

    /// <summary>Show and hide through the task queue; off, they run at once.</summary>
    public bool useQueue;

    public override int RenderLayer => 2 * (int)hudLayer + 1;

    public override int RenderOffset => renderOffset;

    public override void Show(ShowCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        args.SkipQueue = !useQueue;
        base.Show(args);
    }

    public override void Hide(HideCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        args.SkipQueue = !useQueue;
        base.Hide(args);
    }

    protected override void Enable(EnableCallArgs args)
    {
        if (hudLayer == HudLayer.OverModal)
            args.OverrideHierarchyLock = true;
        base.Enable(args);
    }

    protected override void Disable(DisableCallArgs args)
    {
        if (args.CallType == EnableCallType.UiLock && hudLayer == HudLayer.OverModal)
        {
            args.Terminate();
            return;
        }
        base.Disable(args);
    }
}
