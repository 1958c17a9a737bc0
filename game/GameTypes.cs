using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Game;

/// <summary>Admits the game's scene components and its marked records into an engine's type registry, so
/// content (levels, templates) can name them. Call once, before loading content that uses them.</summary>
public static class GameTypes
{
    public static int Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Register(engine.Types);
    }

    public static int Register(TypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var assembly = typeof(GameTypes).Assembly;
        var components = assembly.GetExportedTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition);
        return types.RegisterMarked(assembly) + types.Register(components);
    }
}
