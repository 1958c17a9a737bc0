namespace Tarvik.Systems;

/// <summary>
/// The four ordered phase lists of one cascade. A module's cascade is a subclass whose constructor adds its
/// systems and sub-cascades in order; the cascade owns its systems.
/// </summary>
public class SystemsCascadeData
{
    public readonly List<IExecuteSystem> ExecuteSystems = new();
    public readonly List<IInitializeSystem> InitializeSystems = new();
    public readonly List<ITearDownSystem> TearDownSystems = new();
    public readonly List<ICleanupSystem> CleanupSystems = new();

    /// <summary>Appends the system to each list whose phase it implements; one that implements none goes nowhere.</summary>
    public SystemsCascadeData Add(IBaseSystem newSystem)
    {
        ArgumentNullException.ThrowIfNull(newSystem);
        if (newSystem is IExecuteSystem execute)
            ExecuteSystems.Add(execute);
        if (newSystem is IInitializeSystem initialize)
            InitializeSystems.Add(initialize);
        if (newSystem is ITearDownSystem tearDown)
            TearDownSystems.Add(tearDown);
        if (newSystem is ICleanupSystem cleanup)
            CleanupSystems.Add(cleanup);
        return this;
    }

    /// <summary>Takes over another cascade's systems at this point of the order; the other cascade is left empty.</summary>
    public SystemsCascadeData Add(SystemsCascadeData newCascade)
    {
        ArgumentNullException.ThrowIfNull(newCascade);
        if (ReferenceEquals(newCascade, this))
            throw new ArgumentException("A cascade cannot be added to itself.", nameof(newCascade));
        ExecuteSystems.AddRange(newCascade.ExecuteSystems);
        InitializeSystems.AddRange(newCascade.InitializeSystems);
        TearDownSystems.AddRange(newCascade.TearDownSystems);
        CleanupSystems.AddRange(newCascade.CleanupSystems);
        newCascade.Clear();
        return this;
    }

    /// <summary>Empties the four lists without destroying the systems.</summary>
    public void Clear()
    {
        ExecuteSystems.Clear();
        InitializeSystems.Clear();
        TearDownSystems.Clear();
        CleanupSystems.Clear();
    }

    /// <summary>Destroys every owned system once (reactive systems stop listening), then empties the lists.</summary>
    public void DestroySystems()
    {
        var owned = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var system in AllSystems())
            if (owned.Add(system) && system is IDisposable disposable)
                disposable.Dispose();
        Clear();
    }

    private IEnumerable<IBaseSystem> AllSystems() =>
        ExecuteSystems.Cast<IBaseSystem>().Concat(InitializeSystems).Concat(TearDownSystems).Concat(CleanupSystems);
}
