namespace Veltrane.States;

/// <summary>A state pushed over another one, left on its own or aborted by a state switch.</summary>
public interface ISubState
{
    event Action<ISubState>? WillLeave;

    event Action<ISubState>? WillAbort;

    void Leave();

    void Abort();

    void Aborted();

    void WillTerminate(bool expropriation);
}
