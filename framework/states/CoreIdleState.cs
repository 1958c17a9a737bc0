namespace Veltrane.States;

/// <summary>The state of a machine without a configured initial state.</summary>
public sealed class CoreIdleState : State
{
    public const string StateIdentifier = "CoreIdle";

    public CoreIdleState() => Identifier = StateIdentifier;
}
