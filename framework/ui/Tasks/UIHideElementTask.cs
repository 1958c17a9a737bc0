/*
 * Hides one UI element as a task, and can cancel a show task for that same element instance.
 */
using Veltrane.UI.Internal;

namespace Veltrane.UI;

public sealed class UIHideElementTask : UIShowHideElementTask<HideCallArgs>
{
    public UIHideElementTask(UIElement targetElement, HideCallArgs args) : base(targetElement, args)
    {
    }

    public override bool WouldCancel(Veltrane.Worker.Task other) =>
        other is UIShowElementTask show && ReferenceEquals(show.TargetElement, targetElement);

    protected override void Invoke(HideCallArgs args) => targetElement.InvokeHide(args);

    protected override void ClearQueueMark()
    {
        // Another hide task for the element keeps the mark; without a parent hierarchy, null !=
        // true holds and it is cleared.
        if (targetElement.ParentHierarchy?.HasHideTaskForElement(targetElement) != true)
            targetElement.IsRegisteredInHideQueue = false;
    }
}
