namespace Server.Features;

/// <summary>How a cloud function is offered.</summary>
public sealed class FunctionOptions
{
    /// <summary>Runs only on a server started with --debug; its name must start with "Debug".</summary>
    public bool DebugOnly { get; init; }

    /// <summary>With <see cref="DebugOnly"/>: a debug function the game calls by a name without "Debug" (its debug
    /// tools were written against that name), refused without --debug all the same.</summary>
    public bool NameFixedByClient { get; init; }

    /// <summary>Answers while the maintenance switch is on (after the entity token is checked); every other call
    /// gets the maintenance error.</summary>
    public bool AnswersDuringMaintenance { get; init; }

    /// <summary>The result JSON is the whole function result, without the {"success","errorMessage","errorData","data"} envelope.</summary>
    public bool WithoutEnvelope { get; init; }
}
