using Veltrane.UI.Internal;

namespace Veltrane.UI;

public sealed class UIShowElementTask : UITask
{
    private readonly ShowCallArgs args;

    public UIShowElementTask(UIElement targetElement, ShowCallArgs args) : base(targetElement) =>
        this.args = args ?? throw new ArgumentNullException(nameof(args));

    public ShowCallArgs Args => args;

    public override bool WouldCancel(Veltrane.Worker.Task other) =>
        other is UIHideElementTask hide && ReferenceEquals(hide.TargetElement, targetElement);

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
        targetElement.InvokeShow(args);
    }

    protected override void TerminateCall() => args.Terminate();

    protected override void ClearQueueMark()
    {
        if (targetElement.ParentHierarchy?.HasShowTaskForElement(targetElement) != true)
            targetElement.IsRegisteredInShowQueue = false;
    }
}
