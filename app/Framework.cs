using Runtime;
using Veltrane;
using Veltrane.Platform;

namespace Halvessa;

/// <summary>Starts and stops the framework's service facade on an engine.</summary>
public static class Framework
{
    public static void Start(Engine engine, Uri backend)
    {
        EngineBinding.UseEngine(engine);
        // Trusted time falls back to the backend's date endpoint when no time server answers.
        Core.CoreInitializer.InitializeLocalConfig();
        if (Core.Config is { } config)
        {
            var time = config.GetPropertyTree("core_time");
            if (time is null)
                config.AddPropertyTree("core_time", time = new PropertyTree());
            time.AddOrUpdateProperty("httpsRequestURL", new Uri(backend, "Time/Date").ToString());
        }
        Core.InitializationFailed += () => engine.Log.Error("[Core] The framework failed to start; the game goes on without its services.");
        Core.OnApplicationLoaded();
    }

    /// <summary>Shuts the facade down; its state switch back to the start state takes frames, so frames run until it ends.</summary>
    public static void Stop(Engine engine)
    {
        if (!Core.IsInitialized && !Core.IsInitializing)
            return;
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        if (!engine.RunUntil(() => stopped, maxFrames: 600))
            engine.Log.Warning("[Core] The framework did not finish shutting down within 600 frames.");
    }
}
