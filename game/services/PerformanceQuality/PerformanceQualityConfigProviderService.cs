using Configs;
using Runtime.Rendering;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The graphics-level configuration and the level a device belongs at by its memory and measured frame rate.</summary>
[RegisteredType]
[RequiredServices]
public class PerformanceQualityConfigProviderService : ICoreService
{
    private PerformanceQualityConfig? config;
    private QualityAnisotropicConfig? anisotropicConfig;

    public bool IsInitialized { get; private set; }

    public PerformanceQualityConfig Config => config ??= new PerformanceQualityConfig();

    public void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<PerformanceQualityConfig>(PerformanceQualityConfig.ConfigKey) ?? new PerformanceQualityConfig();
        anisotropicConfig = Runtime.Engine.CurrentOrNull?.Resources.Load<QualityAnisotropicConfig>(QualityAnisotropicConfig.AssetPath);
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        config = null;
        IsInitialized = false;
    }

    public string GetConfigVersion() => Config.qualityConfigVersion;

    public PerformanceQualityDeviceSpecific? GetDeviceSpecificForDeviceId(string? deviceId) =>
        deviceId is null ? null : Config.deviceSpecifics.FirstOrDefault(d => d?.deviceIDs is { } ids && ids.Contains(deviceId, StringComparer.Ordinal));

    public PerformanceQualityData? GetPerformanceQualityDataForQuality(QualityLevelTypes qualityLevelTypes) =>
        Config.performanceQualityData.FirstOrDefault(d => d is not null && d.qualityLevelTypes == qualityLevelTypes);

    /// <summary>Whether a device is too weak for the levels above this one: under its memory limit, else under its frame-rate limit.</summary>
    public bool CheckQualityLevel(QualityLevelTypes levelTypes, int measuredFPS)
    {
        if (GetPerformanceQualityDataForQuality(levelTypes) is not { } data)
            return false;
        var limits = data.limits ?? new PerformanceQualityCheckLimits();
        if (limits.memory != -1 && SystemMemoryMegabytes() < limits.memory)
            return true;
        return measuredFPS != -1 && limits.FPS != -1 && measuredFPS < limits.FPS;
    }

    /// <summary>The lowest level whose limits hold the device; the default level when none does.</summary>
    public QualityLevelTypes GetLevelBasedOnDeviceParams(int measuredFPS)
    {
        foreach (var level in new[] { QualityLevelTypes.LOW, QualityLevelTypes.MEDIUM, QualityLevelTypes.HIGH })
            if (CheckQualityLevel(level, measuredFPS))
                return level;
        return Config.defaultQuality;
    }

    public List<Texture2D?> GetAnisotropicTextures() => anisotropicConfig?.anisotropicTextures ?? new List<Texture2D?>();

    private static int SystemMemoryMegabytes() => Runtime.Engine.CurrentOrNull?.Device.SystemMemorySize ?? 0;
}
