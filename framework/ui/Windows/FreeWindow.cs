using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>A focusable window outside the history that gives up the focus as soon as its hide starts.</summary>
public class FreeWindow : FocusableWindow
{
    protected override void ExecuteHide(HideCallArgs args)
    {
        args.unfocusAtStart = true;
        base.ExecuteHide(args);
    }
}
