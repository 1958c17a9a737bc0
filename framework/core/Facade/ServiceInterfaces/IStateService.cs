namespace Veltrane.States;

/// <summary>The state service of the facade (<c>Core.States</c>); the facade starts it after every service started.</summary>
[ServiceTypeKey("stateServiceType", "Veltrane.States.StateService")]
public interface IStateService : ICoreServiceBase
{
    bool IsStarted { get; }

    bool IsShuttingDown { get; }

    bool IsSwitchingState { get; }

    /// <summary>Raised once the initial state was entered.</summary>
    event Action StartSucceeded;

    event StateSwitchAction ActiveStateChanged;

    /// <summary>Enters the initial state.</summary>
    void StartUp();

    void ShutDown(Action callback);

    void ProcessBackRequest();

    /// <summary>Pushes the state configured under <paramref name="key"/> onto the stack.</summary>
    void EnterState(string key);

    void ExitState(IState state);
}

/// <summary>A state object of the state service, as other services see it.</summary>
public interface IState
{
    string Key { get; }

    event Action Exited;
}

[Obsolete("Use IStateService.")]
public interface IStateModule : IStateService
{
}
