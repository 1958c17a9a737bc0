/*
 * Runs a queued show when its turn comes by handing the call's arguments to the element's
 * InvokeShow.
 */
using Veltrane.UI.Internal;

namespace Veltrane.UI;

public sealed class UIShowElementTask : UIShowHideElementTask<ShowCallArgs>
{
    public UIShowElementTask(UIElement targetElement, ShowCallArgs args) : base(targetElement, args)
    {
    }

    public override bool WouldCancel(Veltrane.Worker.Task other) =>
        other is UIHideElementTask hide && ReferenceEquals(hide.TargetElement, targetElement);

    protected override void Invoke(ShowCallArgs args) => targetElement.InvokeShow(args);

    protected override void ClearQueueMark()
    {
        // Without a hierarchy the test yields null, which also differs from true, so the mark is
        // cleared then too.
        if (targetElement.ParentHierarchy?.HasShowTaskForElement(targetElement) != true)
            targetElement.IsRegisteredInShowQueue = false;
    }
}
