namespace Veltrane.States;

/// <summary>A configured transition between two states; the framework itself defines none.</summary>
public interface ITransitionDefinition
{
    string Identifier { get; }

    string OriginStateIdentifier { get; }

    string TargetStateIdentifier { get; }

    bool UnloadOriginState { get; }

    bool ShowLoadingWindow { get; }

    bool AutomaticallyHideLoadingWindow { get; }

    bool ReleaseScenesBeforeLoadingNewState { get; }
}
