using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>
/// A queued show or hide of one element with its call's arguments: the call ends the task, a destroyed element fails
/// it at once, and ending the task early terminates the call, so nothing waits on it forever.
/// </summary>
public abstract class UIShowHideElementTask<TArgs> : UITask where TArgs : ShowHideCallArgs
{
    private readonly TArgs args;

    protected UIShowHideElementTask(UIElement targetElement, TArgs args) : base(targetElement) =>
        this.args = args ?? throw new ArgumentNullException(nameof(args));

    public TArgs Args => args;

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
        Invoke(args);
    }

    /// <summary>Starts the element's show or hide.</summary>
    protected abstract void Invoke(TArgs args);

    protected override void TerminateCall() => args.Terminate();
}
