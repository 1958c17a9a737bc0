using Server.Economy;
using Server.Features;

namespace Server.Functions;

/// <summary>The cloud functions by name. Feature modules register theirs through <see cref="ModuleBuilder"/> before
/// the server starts; the envelope of every reply is built once, by the executor.</summary>
public sealed class FunctionRegistry
{
    /// <summary>Functions named so run only on a server started with --debug, whatever they declare.</summary>
    public const string DebugPrefix = "Debug";

    private readonly Dictionary<string, Registration> functions = new(StringComparer.Ordinal);
    private readonly HashSet<string> projections = new(StringComparer.Ordinal);
    private readonly List<Action<FunctionContext>> commitSteps = new();

    /// <param name="Direct">The result JSON is the whole function result, with no envelope.</param>
    /// <param name="Module">The module that registered it; null for one registered directly (tests, benchmarks).</param>
    /// <param name="Arguments">The members of its parameter object it declares (<see cref="FunctionOptions.Arguments"/>).</param>
    public sealed record Registration(string Name, CloudFunction Handler, bool Direct, bool DebugOnly, bool AnswersDuringMaintenance, string? Module, IReadOnlyList<FunctionArgument> Arguments);

    /// <summary>Registers a function whose result reaches the client inside the reply envelope
    /// {"success","errorMessage","errorData","data"}.</summary>
    public void Register(string name, CloudFunction handler) => Add(name, handler, new FunctionOptions(), null);

    /// <summary>Registers a function whose result JSON is the whole function result, with no envelope.</summary>
    public void RegisterDirect(string name, CloudFunction handler) => Add(name, handler, new FunctionOptions { WithoutEnvelope = true }, null);

    /// <summary>Names a public projection (a leaderboard, a public profile): the only way a function reads other players.</summary>
    public void RegisterProjection(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A projection needs a name.", nameof(name));
        projections.Add(name);
    }

    public bool IsProjection(string name) => projections.Contains(name);

    /// <summary>A step run after every successful call that writes, before its writes are applied; what it writes goes
    /// with them (a public projection kept up to date with the player's own data, say).</summary>
    public void AddCommitStep(Action<FunctionContext> step) => commitSteps.Add(step ?? throw new ArgumentNullException(nameof(step)));

    public IReadOnlyList<Action<FunctionContext>> CommitSteps => commitSteps;

    /// <summary>What the modules registered for the economy to call, reached by every call through its context.</summary>
    public EconomyHandlers Economy { get; } = new();

    public Registration? Find(string name) => functions.GetValueOrDefault(name);

    public IReadOnlyCollection<string> Names => functions.Keys;

    internal void Add(string name, CloudFunction handler, FunctionOptions options, string? module)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 128)
            throw new ArgumentException("A function name must be 1 to 128 characters.", nameof(name));
        bool debugName = name.StartsWith(DebugPrefix, StringComparison.Ordinal);
        if (module != null && debugName != options.DebugOnly && !(options.DebugOnly && options.NameFixedByClient))
            throw new InvalidOperationException(debugName
                ? $"Module '{module}' registers '{name}' without DebugOnly: a function named '{DebugPrefix}...' is a debug function."
                : $"Module '{module}' registers '{name}' as DebugOnly: debug functions are named '{DebugPrefix}...' so clients and logs can tell them.");
        var registration = new Registration(name, handler, options.WithoutEnvelope, debugName || options.DebugOnly, options.AnswersDuringMaintenance, module, options.Arguments);
        if (!functions.TryAdd(name, registration))
        {
            var first = functions[name].Module is { } owner ? $"module '{owner}'" : "a direct registration";
            throw new InvalidOperationException($"The cloud function '{name}' is registered twice (first by {first}): each name has one handler.");
        }
    }
}
