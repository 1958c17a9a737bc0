using Runtime;

namespace Halvessa;

/// <summary>
/// What a run shows: the game's own flow (<see cref="GameFlow.Mode"/>), or one of the showcase's scenes in its place
/// or over it. The composition (<see cref="Program.Run"/>) calls its steps at their points of the start.
/// </summary>
public sealed record RunMode
{
    /// <summary>Whether the game's own flow runs; without it the start-up's duties for the services are done for the scene.</summary>
    public bool PlaysGame { get; init; } = true;

    /// <summary>Start the embedded server with its debug functions (a scene that seeds it).</summary>
    public bool DebugBackend { get; init; }

    /// <summary>The run's options as the scene needs them, before the engine is made (its own data folder, say).</summary>
    public Func<AppOptions, AppOptions>? Adjust { get; init; }

    /// <summary>Once the backend is up, before the framework starts: the scene's seeds and configuration.</summary>
    public Action<Engine, Uri>? Prepare { get; init; }

    /// <summary>Builds what the run shows once the framework has started (engine, backend, options).</summary>
    public required Func<Engine, Uri, AppOptions, RunCapture> Start { get; init; }
}
