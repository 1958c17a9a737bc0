namespace Veltrane.States;

/// <summary>The active state while a switch runs; the back request does nothing in it.</summary>
public sealed class CoreTransitionState : State
{
    public const string StateIdentifier = "CoreTransition";

    public CoreTransitionState() => Identifier = StateIdentifier;

    public override void ProcessBackRequest()
    {
    }
}
