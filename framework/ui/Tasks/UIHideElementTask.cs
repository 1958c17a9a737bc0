using Veltrane.UI.Internal;

namespace Veltrane.UI;

public sealed class UIHideElementTask : UITask
{
    private readonly HideCallArgs args;

    public UIHideElementTask(UIElement targetElement, HideCallArgs args) : base(targetElement) =>
        this.args = args ?? throw new ArgumentNullException(nameof(args));

    public HideCallArgs Args => args;

    public override bool WouldCancel(Veltrane.Worker.Task other) =>
        other is UIShowElementTask show && ReferenceEquals(show.TargetElement, targetElement);

    public override void Execute()
    {
        base.Execute();
        if (!targetElement.IsAlive)
        {
            Fail();
            args.Terminate();
            return;
        }
        args.AddSuccessCallback(Success);
        args.AddFailCallback(Fail);
        targetElement.InvokeHide(args);
    }

    protected override void TerminateCall() => args.Terminate();

    protected override void ClearQueueMark()
    {
        if (targetElement.ParentHierarchy?.HasHideTaskForElement(targetElement) != true)
            targetElement.IsRegisteredInHideQueue = false;
    }
}
