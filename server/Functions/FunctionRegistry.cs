namespace Server.Functions;

/// <summary>The cloud functions by name. Feature modules register their handlers here before the server starts;
/// the envelope of every reply is built once, by the executor.</summary>
public sealed class FunctionRegistry
{
    public const string DebugPrefix = "Debug";

    private readonly Dictionary<string, Registration> functions = new(StringComparer.Ordinal);
    private readonly HashSet<string> projections = new(StringComparer.Ordinal);

    public sealed record Registration(string Name, CloudFunction Handler, bool Direct);

    /// <summary>Registers a function whose result reaches the client inside the reply envelope
    /// {"success","errorMessage","errorData","data"}.</summary>
    public void Register(string name, CloudFunction handler) => Add(new Registration(name, handler, Direct: false));

    /// <summary>Registers a function whose result JSON is the whole function result, with no envelope.</summary>
    public void RegisterDirect(string name, CloudFunction handler) => Add(new Registration(name, handler, Direct: true));

    /// <summary>Names a public projection (a leaderboard, a public profile): the only way a function reads other players.</summary>
    public void RegisterProjection(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A projection needs a name.", nameof(name));
        projections.Add(name);
    }

    public bool IsProjection(string name) => projections.Contains(name);

    public Registration? Find(string name) => functions.GetValueOrDefault(name);

    public IReadOnlyCollection<string> Names => functions.Keys;

    private void Add(Registration registration)
    {
        if (string.IsNullOrWhiteSpace(registration.Name) || registration.Name.Length > 128)
            throw new ArgumentException("A function name must be 1 to 128 characters.", nameof(registration));
        if (!functions.TryAdd(registration.Name, registration))
            throw new InvalidOperationException($"The cloud function '{registration.Name}' is registered twice: each name has one handler.");
    }
}
