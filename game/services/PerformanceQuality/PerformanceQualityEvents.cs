using Configs;
using Tarvik.EventBus;

namespace Project;

/// <summary>Asks for a graphics level: a player's choice in <see cref="forceQuality"/>, or a new measurement.</summary>
public class PerformanceChangeEvent : EventData
{
    public QualityLevelTypes forceQuality = QualityLevelTypes.NONE;
    public int measuredFPS = -1;
}

/// <summary>What the settings screen shows of the applied level, in the project container.</summary>
public class PerformanceRelatedData
{
    public DevicePlatform DevicePlatform = DevicePlatform.Android;
    public string DeviceId = "";
    public int MeasuredFPS = -1;
    public PerformanceQualityData? QualityData;
}
