using Veltrane.Platform;

namespace Veltrane.Engine;

/// <summary>The application's folders and batch-mode flag, cached once at start so any thread may read them.</summary>
public static class Application
{
    public const bool ApplicationIsPlaying = true;
    public const bool IsDevelopmentBuild = false;

    public static bool IsBatchMode { get; private set; }

    public static string DataPath { get; private set; } = "";

    public static string PersistentDataPath { get; private set; } = "";

    public static string TemporaryCachePath { get; private set; } = "";

    public static string StreamingAssetsPath { get; private set; } = "";

    /// <summary>Copies the roots and whether the engine runs headless (batch mode).</summary>
    public static void CacheRuntimeValues()
    {
        var engine = EngineBinding.Engine;
        var roots = engine.Storage;
        DataPath = roots.DataPath;
        PersistentDataPath = roots.PersistentDataPath;
        TemporaryCachePath = roots.TemporaryCachePath;
        StreamingAssetsPath = roots.StreamingAssetsPath;
        IsBatchMode = engine.IsHeadless;
    }
}
