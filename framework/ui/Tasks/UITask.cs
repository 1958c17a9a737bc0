namespace Veltrane.UI;

/// <summary>A queued show or hide call of one UI element.</summary>
public abstract class UITask : Veltrane.Worker.Task
{
    protected UITask(UIElement targetElement) => this.targetElement = targetElement ?? throw new ArgumentNullException(nameof(targetElement));

    protected readonly UIElement targetElement;

    public UIElement TargetElement => targetElement;

    public override bool WouldCancel(Veltrane.Worker.Task other) => false;

    public override bool IsTheSameAs(Veltrane.Worker.Task other) =>
        other is UITask task && task.GetType() == GetType() && ReferenceEquals(task.targetElement, targetElement);

    /// <summary>Aborting ends the call as cancelled (its fail callbacks run), so nothing waits on it forever.</summary>
    public override void Abort()
    {
        TerminateCall();
        base.Abort();
    }

    public override void Cancel()
    {
        TerminateCall();
        ClearQueueMark();
    }

    protected abstract void TerminateCall();

    /// <summary>Clears the element's queued mark when no other task of this kind for it is waiting.</summary>
    protected abstract void ClearQueueMark();
}
