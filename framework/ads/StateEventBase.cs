namespace Veltrane.Advertisements;

/// <summary>The state every provider keeps and announces.</summary>
public abstract class StateEventBase : IAdState
{
    protected AdState state = AdState.PreInitialization;

    public virtual Action<AdState>? StateChanged { get; set; }

    /// <summary>Stores and announces; derived classes only, and a handler's exception reaches the caller.</summary>
    public virtual AdState State
    {
        get => state;
        protected set
        {
            state = value;
            StateChanged?.Invoke(value);
        }
    }

    /// <summary>Stores and announces the state, even when it is the state already held.</summary>
    public void SetState(AdState newState)
    {
        state = newState;
        try
        {
            StateChanged?.Invoke(newState);
        }
        catch (InvalidOperationException e)
        {
            Log.ErrorFormat("[Advertisements:{0}] Exception captured {1}", GetType().Name, e.Message);
        }
    }

    public void SetStateWithoutNotify(AdState newState) => state = newState;
}
