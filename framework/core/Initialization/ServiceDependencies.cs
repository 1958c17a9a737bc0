using System.Text;

namespace Veltrane.Initialization;

/// <summary>
/// The dependency function of the start-up order: which initializers one initializer must follow, and the check that
/// each required service is there exactly once.
/// </summary>
internal sealed class ServiceDependencies
{
    private readonly List<CoreServiceInitializer<ICoreServiceBase>> initializers;
    private readonly List<Type?> configurableIdentifyingTypes;

    public ServiceDependencies(List<CoreServiceInitializer<ICoreServiceBase>> initializers, List<Type?> configurableIdentifyingTypes)
    {
        this.initializers = initializers;
        this.configurableIdentifyingTypes = configurableIdentifyingTypes;
    }

    /// <summary>Set when a service's requirements are missing or implemented twice; the start-up then fails.</summary>
    public bool HasProblem { get; private set; }

    public IEnumerable<CoreServiceInitializer<ICoreServiceBase>> Of(CoreServiceInitializer<ICoreServiceBase> x)
    {
        var required = x.RequiredServices ?? configurableIdentifyingTypes;
        var dependencies = new List<CoreServiceInitializer<ICoreServiceBase>>();
        if (x.InitializeAfterServices is { } after)
        {
            foreach (var candidate in initializers)
                foreach (var type in after)
                    if (Matches(candidate, type))
                        dependencies.Add(candidate);
            if (x.RequiredServices is null)
                return dependencies;
        }
        foreach (var candidate in initializers)
            foreach (var type in required)
                if (Matches(candidate, type))
                    dependencies.Add(candidate);
        if (x.RequiredServices is { } declared)
            Check(x, declared, dependencies);
        return dependencies;
    }

    /// <summary>t is C's implementation or identifying type, or an obsolete alias related to its identifying type.</summary>
    public static bool Matches(CoreServiceInitializer<ICoreServiceBase> candidate, Type? type)
    {
        if (type is null)
            return false;
        if (type == candidate.ServiceType || type == candidate.ServiceIdentifyingType)
            return true;
        var identifying = candidate.ServiceIdentifyingType;
        return (identifying.IsAssignableFrom(type) || type.IsAssignableFrom(identifying)) && type.IsDefined(typeof(ObsoleteAttribute), inherit: false);
    }

    private void Check(CoreServiceInitializer<ICoreServiceBase> x, List<Type?> declared, List<CoreServiceInitializer<ICoreServiceBase>> dependencies)
    {
        foreach (var type in declared)
        {
            var count = dependencies.Count(d => Matches(d, type));
            if (count == 1)
                continue;
            HasProblem = true;
            Log.Error(() => Message(x, declared, dependencies));
            return;
        }
    }

    private static string Message(CoreServiceInitializer<ICoreServiceBase> x, List<Type?> declared, List<CoreServiceInitializer<ICoreServiceBase>> dependencies)
    {
        var text = new StringBuilder();
        text.Append("Cannot Initialize Core. Services required by '").Append(x.ServiceType?.FullName).Append("' are not set up correctly.");
        var missing = declared.Where(t => !dependencies.Any(d => Matches(d, t))).ToList();
        if (missing.Count > 0)
            text.Append("\nMissing required services: ").Append(string.Join(", ", missing.Select(t => $"'{t?.FullName}'"))).Append('.');
        var redundant = declared.Where(t => dependencies.Count(d => Matches(d, t)) >= 2).ToList();
        if (redundant.Count > 0)
        {
            text.Append("\nRedundant implementations found of required service types:");
            foreach (var type in redundant)
            {
                text.Append('\n').Append('\'').Append(type!.FullName).Append("': ");
                foreach (var dependency in dependencies.Where(d => Matches(d, type)))
                    text.Append('\'').Append(dependency.ServiceType?.FullName).Append("', ");
            }
        }
        text.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.");
        return text.ToString();
    }
}
