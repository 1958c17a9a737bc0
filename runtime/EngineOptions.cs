namespace Runtime;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random generator.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The clock for real time, delays and time-outs. Null gives a manual clock that frames advance by their
    /// delta (headless and tests), or the wall clock when <see cref="Headless"/> is false.
    /// </summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>No window, no GPU, no sound device.</summary>
    public bool Headless { get; init; } = true;

    public string FirstSceneName { get; init; } = "Main";

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public float ScreenDpi { get; init; } = 96f;

    /// <summary>Echo the engine log to the console.</summary>
    public bool EchoLog { get; init; }
}
