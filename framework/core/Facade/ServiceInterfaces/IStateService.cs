namespace Veltrane.States;

/// <summary>The state service of the facade (<c>Core.States</c>); the facade starts it after every service started.</summary>
[ServiceTypeKey("stateServiceType", "Veltrane.States.StateService")]
public interface IStateService : ICoreServiceBase
{
    /// <summary>Enters the initial state.</summary>
    void StartUp();

    void ShutDown(Action callback);

    void ProcessBackRequest();
}

[Obsolete("Use IStateService.")]
public interface IStateModule : IStateService
{
}
