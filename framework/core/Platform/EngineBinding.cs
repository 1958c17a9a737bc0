using Veltrane.Diagnostics;
using Veltrane.Utility;

namespace Veltrane.Platform;

/// <summary>
/// Points the framework core at an engine: its type registry, log, resources, preferences, folders and clock. Call it
/// when the engine is created, before the service facade starts.
/// </summary>
public static class EngineBinding
{
    public static void UseEngine(Runtime.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ReflectionUtility.UseRegistry(engine.Types);
        EngineConsole.Sink = new EngineLogSink(engine.Log);
        PlatformServices.Resources = new EngineResourceProvider(engine.Resources);
        PlatformServices.Preferences = new EnginePreferences(engine.Preferences);
        PlatformServices.Roots = new EngineFileRoots(engine.Storage);
        PlatformServices.FileSystem = new EngineFileSystem(engine.Storage.FileSystem);
        Performance.TimeProvider = engine.Clock;
        // Whatever was loaded before came from the stand-in platform: the next use reads the engine's configuration
        // and builds the logger from its "logger" node.
        ConfigTools.ResetConfigCache();
        Log.Reset(null);
    }
}
