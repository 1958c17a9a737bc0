using Runtime.Content;
using Runtime.Rendering;
using Veltrane;

namespace Configs;

/// <summary>The graphics levels; the number is also the engine's quality-level index.</summary>
[RegisteredType]
public enum QualityLevelTypes
{
    NONE = -1,
    LOW = 0,
    MEDIUM = 1,
    HIGH = 2,
}

public enum DevicePlatform
{
    None = 0,
    iOS = 1,
    Android = 2,
}

/// <summary>
/// The node "PerformanceQualityConfig": per level its limits and what it applies, fixed levels for listed device
/// models, the level when no limit applies, and a version whose change makes every device measure again.
/// </summary>
public class PerformanceQualityConfig : ConfigNode
{
    public const string ConfigKey = "PerformanceQualityConfig";

    public string qualityConfigVersion = "1";
    public QualityLevelTypes defaultQuality = QualityLevelTypes.MEDIUM;
    public List<PerformanceQualityData> performanceQualityData = new();
    public List<PerformanceQualityDeviceSpecific> deviceSpecifics = new();

    public override string Key => ConfigKey;
}

[Serializable]
public class PerformanceQualityData
{
    public QualityLevelTypes qualityLevelTypes;
    public PerformanceQualityCheckLimits limits = new();
    public int anisotropicLevel = 1;
    public int targetFPS = 90;
}

/// <summary>A level's limits: a device below either belongs at this level or lower (-1: no limit).</summary>
[Serializable]
public class PerformanceQualityCheckLimits
{
    /// <summary>Megabytes of system memory.</summary>
    public int memory = -1;
    public int FPS = -1;
}

[Serializable]
public class PerformanceQualityDeviceSpecific
{
    public List<string> deviceIDs = new();
    public PerformanceQualityData data = new();
}

/// <summary>The asset "Configs/QualityAnisotropicConfig": the textures whose anisotropic filtering follows the level.</summary>
[RegisteredType]
public class QualityAnisotropicConfig : DataAsset
{
    public const string AssetPath = "Configs/QualityAnisotropicConfig";

    public List<Texture2D?> anisotropicTextures = new();
}
