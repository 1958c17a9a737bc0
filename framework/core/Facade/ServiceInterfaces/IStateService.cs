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

    /// <summary>Replaces the stack with the state configured under <paramref name="stateName"/>.</summary>
    void SwitchState(string stateName);

    /// <summary>Enters the substate configured under <paramref name="key"/> over the active state.</summary>
    void EnterSubstate(string key);

    /// <summary>Raised once a state finished loading (its scenes and preloads), before it is entered.</summary>
    event Action<IState>? StateWasLoaded;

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
