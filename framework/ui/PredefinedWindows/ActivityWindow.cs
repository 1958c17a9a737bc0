using Veltrane.UI.Internal;

namespace Veltrane.UI.PredefinedWindows;

/// <summary>
/// The activity (busy) window: drawn above every other window, shown without waiting in the task queue, and it
/// swallows the back request while it has the focus.
/// </summary>
public class ActivityWindow : ModalWindow, IActivityWindow, IBackRequestHandler
{
    public const int ActivityRenderLayer = 1073741823;

    public override int RenderLayer => ActivityRenderLayer;

    public override void Show(ShowCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        args.SkipQueue = true;
        base.Show(args);
    }

    public void ProcessBackRequest()
    {
    }
}
