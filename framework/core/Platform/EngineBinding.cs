using Veltrane.Diagnostics;
using Veltrane.Utility;

namespace Veltrane.Platform;

/// <summary>Points the framework core at an engine: its type registry, log, resources, preferences, folders and clock.</summary>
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
    }
}
