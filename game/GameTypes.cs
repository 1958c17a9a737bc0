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
        // The game framework's services (downloads by key, pictures by URL) are found by the facade through the registry.
        var gameFramework = typeof(Tarvik.Addressables.AddressablesService).Assembly;
        // Framework components the game's content places: the balls' name labels, the effects' particle player,
        // the settings' open button of the tester console and the house-ad icons' presenters.
        Type[] framework = [typeof(Veltrane.Localization.LocalizedWorldTextLabel), typeof(Veltrane.Effects.ParticleSystemPlayer), typeof(Veltrane.TesterGUI.Launcher.OpenTesterGUIButton),
            typeof(Veltrane.CrossPromo.InteractiveIconsUiOverlay), typeof(Veltrane.CrossPromo.InteractiveIconsUiSingleDisplay), typeof(Veltrane.CrossPromo.IconContainer),
            typeof(Veltrane.CrossPromo.SafeArea), typeof(Veltrane.CrossPromo.LayoutDocument), typeof(Veltrane.CrossPromo.StyleClasses),
            typeof(Vendors.Signage.SignagePlacement)];
        return types.RegisterMarked(assembly) + types.Register(components) + types.RegisterMarked(gameFramework) + types.Register(framework);
    }
}
