namespace Project;

/// <summary>The application's per-run state, registered in the project container.</summary>
public sealed class ProjectSessionData
{
    /// <summary>Popups shown in the current popup chain.</summary>
    public int PopupsShowCount;

    /// <summary>How many offers of the current list the popup chain has already shown.</summary>
    public int SpecialOffersOffset;

    /// <summary>True while a match is loading or running.</summary>
    public bool IsGameState;

    /// <summary>Seconds from the application's start to the framework's first start; -1 until then.</summary>
    public float CoreInitTime = -1f;

    /// <summary>Seconds the successful backend login took, from its try's start to its end; -1 until logged in.</summary>
    public float PlayfabLoginTime = -1f;

    /// <summary>Load handles handed over by their loaders, released at the next way back to the menu.</summary>
    public readonly List<Controllers.AssetLoadHandle> operationHandles = [];

    private Random? matchSeeds;

    /// <summary>
    /// The seed of the next match: the run's matches in turn from the engine's seed, so the same run plays the same
    /// matches however many draws its loads and frames took from the engine's generator.
    /// </summary>
    public int NextMatchSeed() => (matchSeeds ??= new Random(Runtime.Engine.Current.Random.Seed)).Next();
}
