using System.Reflection;
using Runtime;
using Veltrane;
using Veltrane.Utility;

namespace Halvessa;

/// <summary>
/// Leaves out of the start-up the services whose required services no class of this build provides yet (a
/// platform bridge or a backend login still to come), each named once in the log, so the rest of the game starts.
/// The facade would otherwise refuse to start at all.
/// </summary>
public static class ServiceAvailability
{
    public static void Apply(Engine engine)
    {
        var all = Core.CoreInitializer.ServiceTypes;
        var reported = new HashSet<string>(StringComparer.Ordinal);
        Core.CoreInitializer.ServiceTypes = () => Runnable(all(), (service, missing) =>
        {
            if (reported.Add(service.FullName!))
                engine.Log.Warning($"[Services] {service.FullName} is left out: it needs {missing}, which no service of this build provides yet.");
        });
    }

    /// <summary>The service types whose requirements are met among the others, after leaving out the rest (repeatedly).</summary>
    public static List<Type> Runnable(IEnumerable<Type> types, Action<Type, string> leftOut)
    {
        var kept = types.ToList();
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var service in kept.Where(IsService).ToList())
            {
                var names = service.GetCustomAttribute<RequiredServicesAttribute>(inherit: false)?.RequiredServicesTypeNames;
                if (names is null)
                    continue;
                var missing = names.FirstOrDefault(name => !IsProvided(name, kept));
                if (missing is null)
                    continue;
                kept.Remove(service);
                leftOut(service, missing);
                changed = true;
            }
        }
        return kept;
    }

    private static bool IsService(Type type) => type is { IsInterface: false, IsAbstract: false } && typeof(ICoreServiceBase).IsAssignableFrom(type);

    private static bool IsProvided(string name, List<Type> kept)
    {
        if (!ReflectionUtility.TryGetType(name, out var required, out _) || required is null)
            return false;
        // Configurable services are made from the configuration's type names; their interface stands for them.
        if (required.IsInterface && required.IsDefined(typeof(ServiceTypeKeyAttribute), inherit: false) && kept.Contains(required))
            return true;
        var identifying = required.IsInterface && required.IsDefined(typeof(ServiceIdentifyingTypeAttribute), inherit: false);
        return kept.Any(c => IsService(c) && (c == required || (identifying && required.IsAssignableFrom(c))));
    }
}
