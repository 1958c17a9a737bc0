using System.Globalization;
using Configs;
using Project.Analytics;
using Runtime.Content;
using Veltrane;
using Veltrane.Data;

namespace Project.Services;

/// <summary>
/// The stored graphics-level values (the configuration version they belong to, the measured frame rate, the
/// player's choice) and the first-match benchmark that measures the frame rate.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
[InitializeAfterServices(typeof(PerformanceQualityConfigProviderService))]
public class PerformanceQualityService : DataRequiredService
{
    public const string VersionKey = "PerformanceQuality-Version";
    public const string MeasuredFpsKey = "PerformanceQuality-measuredFPS";
    public const string ChosenQualityKey = "PerformanceQuality-chosenQuality";

    /// <summary>The frame rate the benchmark runs at, so that it measures more than the usual cap.</summary>
    public const int BenchmarkFrameRate = 300;

    private PerformanceQualityConfigProviderService? provider;
    private float timeAtStart;
    private int frameCountAtStart;

    public SmartProperty<string>? lastConfigVersion { get; private set; }

    public SmartProperty<int>? measuredFPS { get; private set; }

    public SmartProperty<QualityLevelTypes>? chosenQuality { get; private set; }

    protected override void InitializeWithData() => PreInit();

    /// <summary>Creates the stored values (once); a configuration of another version clears the measurement.</summary>
    public void PreInit()
    {
        provider = Core.GetService<PerformanceQualityConfigProviderService>();
        if (DataService is not { } data || !IsDataLoaded)
            return;
        var local = data.DefaultLocalContainerKey;
        lastConfigVersion ??= data.GetProperty(VersionKey, "-1", local);
        measuredFPS ??= data.GetProperty(MeasuredFpsKey, -1, local);
        var version = provider?.GetConfigVersion() ?? "-1";
        if (lastConfigVersion is not null && lastConfigVersion.Value != version)
        {
            lastConfigVersion.Value = version;
            if (measuredFPS is not null)
                measuredFPS.Value = -1;
        }
        chosenQuality ??= data.GetProperty(ChosenQualityKey, QualityLevelTypes.NONE, local);
    }

    /// <summary>Whether the stored values exist (the data has loaded).</summary>
    public bool IsReady => measuredFPS is not null && chosenQuality is not null;

    /// <summary>The level the settings button moves to: HIGH, LOW, MEDIUM, HIGH again (HIGH from no choice).</summary>
    public static QualityLevelTypes NextQualityInCycle(QualityLevelTypes current) => current switch
    {
        QualityLevelTypes.HIGH => QualityLevelTypes.LOW,
        QualityLevelTypes.LOW => QualityLevelTypes.MEDIUM,
        _ => QualityLevelTypes.HIGH,
    };

    public bool IsBenchmarkNeeded() => measuredFPS is { Value: -1 };

    public void StartBenchmark(float startTime, int frameCount)
    {
        timeAtStart = startTime;
        frameCountAtStart = frameCount;
        if (Runtime.Engine.CurrentOrNull is { } engine)
            engine.Application.TargetFrameRate = BenchmarkFrameRate;
    }

    /// <summary>The average frame rate since the start, logged and announced as a new measurement.</summary>
    public void EndBenchmark(float endTime, int frameCount)
    {
        var length = endTime - timeAtStart;
        var average = length > 0 ? (int)((frameCount - frameCountAtStart) / (double)length) : 0;
        Runtime.Engine.CurrentOrNull?.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Benchmark ended with average fps {0} | benchmark length {1}", average, length));
        ProjectEventBus.Instance?.Fire(new PerformanceChangeEvent { measuredFPS = average, forceQuality = QualityLevelTypes.NONE });
        SendBenchmarkEvent(average);
    }

    public void SendBenchmarkEvent(int averageFPS)
    {
        var screen = Runtime.Engine.CurrentOrNull?.Screen;
        Core.GetService<AnalyticsEventsWrapper>()?.BenchmarkIntroCompleted(Veltrane.BuildInfo.BuildVersion ?? "", provider?.GetConfigVersion() ?? "",
            averageFPS, screen?.Width ?? 0, screen?.Height ?? 0);
    }

    public void ResetBenchmark()
    {
        if (measuredFPS is not null)
            measuredFPS.Value = -1;
    }
}
