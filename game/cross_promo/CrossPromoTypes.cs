/*
 * Registers the assembly's marked types together with its concrete exported components, and
 * returns the sum of the registry's two results.
 */
using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Tarvik.CrossPromo;

/// <summary>Admits the game's own cross-promotion components and its service into an engine's type registry.</summary>
public static class CrossPromoTypes
{
    public static int Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Register(engine.Types);
    }

    public static int Register(TypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var assembly = typeof(CrossPromoTypes).Assembly;
        // Abstract classes and open generics are filtered out because neither can be instantiated
        // as they stand.
        var components = assembly.GetExportedTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition);
        return types.RegisterMarked(assembly) + types.Register(components);
    }
}
