namespace Veltrane.States;

/// <summary>The placeholder state of start-up and shut-down; the back request does nothing in it.</summary>
public sealed class CoreInitState : State
{
    public const string StateIdentifier = "CoreInit";

    public CoreInitState() => Identifier = StateIdentifier;

    public override void ProcessBackRequest()
    {
    }
}
