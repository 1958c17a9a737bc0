using Runtime.Storage;
using Veltrane.Utility;

namespace Veltrane.Platform;

/// <summary>
/// The one way the framework reaches the engine underneath: its type registry, log, resources, preferences,
/// folders, file system, clock and random generator are all read through the engine bound here. Bind when the
/// engine is created, before the service facade starts; there is no stand-in, so framework code that runs
/// unbound fails with <see cref="NotBoundMessage"/>.
/// </summary>
public static class EngineBinding
{
    public const string NotBoundMessage = "The framework is not bound to an engine: call EngineBinding.UseEngine(engine) first.";

    private static Binding? bound;

    public static bool IsBound => Volatile.Read(ref bound) is not null;

    /// <summary>The bound engine; readable from any thread (its main-thread checks are the caller's business).</summary>
    public static Runtime.Engine Engine => Current.Engine;

    /// <summary>The bound engine's preferences as the framework uses them.</summary>
    public static IPreferences Preferences => Current.Preferences;

    /// <summary>The bound engine's folders and file-system seam.</summary>
    public static FileStorage Storage => Current.Engine.Storage;

    public static IFileSystem FileSystem => Current.Engine.Storage.FileSystem;

    /// <summary>The bound engine's clock: every delay, time-out and stopwatch of the framework runs on it.</summary>
    public static TimeProvider Clock => Current.Engine.Clock;

    private static Binding Current => Volatile.Read(ref bound) ?? throw new InvalidOperationException(NotBoundMessage);

    /// <summary>
    /// Binding lists the framework's types, and the runtime loads every one of them on that first listing: most of
    /// what binding costs at a start. Called before the engine is made, a worker loads them meanwhile, and the binding
    /// finds them loaded. Nothing else changes: the binding still lists and admits them itself.
    /// </summary>
    public static void LoadTypesAhead() => Task.Run(static () =>
    {
        try
        {
            typeof(EngineBinding).Assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException)
        {
            // The binding's own listing keeps the types that load and reports the rest.
        }
    });

    public static void UseEngine(Runtime.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Volatile.Write(ref bound, new Binding(engine, new EnginePreferences(engine.Preferences)));
        ReflectionUtility.UseRegistry(engine.Types);
        // Whatever was loaded before came from another engine: the next use reads this one's configuration and
        // builds the logger from its "logger" node.
        ConfigTools.ResetConfigCache();
        Veltrane.ModuleInfo.CoreModuleInfo.Reset();
        Log.Reset(null);
    }

    /// <summary>Unbinds <paramref name="engine"/> if it is the bound one (a test between engines); the framework fails again until the next binding.</summary>
    public static void Release(Runtime.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var current = Volatile.Read(ref bound);
        if (current is null || current.Engine != engine)
            return;
        Log.Reset(null);
        ConfigTools.ResetConfigCache();
        Interlocked.CompareExchange(ref bound, null, current);
    }

    private sealed record Binding(Runtime.Engine Engine, EnginePreferences Preferences);
}
