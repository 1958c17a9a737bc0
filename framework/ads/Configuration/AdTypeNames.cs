using Veltrane.Utility;

namespace Veltrane.Advertisements.Configuration;

/// <summary>Type names from the ads configuration: admitted types only, generic definitions by their arity suffix; nothing is logged here.</summary>
internal static class AdTypeNames
{
    public static Type? Resolve(string? fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
            return null;
        if (ReflectionUtility.TryGetType(fullName, out var type) && type is not null)
            return type;
        // The registry refuses an open generic by its plain name; configuration names selectors that way.
        return ReflectionUtility.Registry.FindByFullName(fullName).FirstOrDefault(t => t.IsGenericTypeDefinition);
    }
}
