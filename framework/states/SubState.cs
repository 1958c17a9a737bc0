namespace Veltrane.States;

/// <summary>A state pushed over the current state: it leaves on its own, or is aborted when the state switches.</summary>
public abstract class SubState : State, ISubState
{
    /// <summary>The service that entered this substate; set before its enter routine starts.</summary>
    internal StateService? stateService;

    public event Action<ISubState>? WillLeave;

    public event Action<ISubState>? WillAbort;

    /// <summary>Leaves this substate: the state below becomes active again without being entered.</summary>
    public virtual void Leave()
    {
        WillLeave?.Invoke(this);
        if (stateService is null)
        {
            Log.Error("This substate was not initialised yet, but Leave was called!");
            return;
        }
        stateService.FinalizeSubstate(this);
    }

    public void Abort()
    {
        WillAbort?.Invoke(this);
        Aborted();
    }

    public virtual void Aborted()
    {
    }

    public virtual void WillTerminate(bool expropriation)
    {
    }

    internal void RaiseWillAbort() => WillAbort?.Invoke(this);
}
