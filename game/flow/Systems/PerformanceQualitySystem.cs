/*
 * Turns a graphics level into a frame-rate target, texture anisotropy and an engine quality level.
 * Initialize looks up the two services and registers a fresh result record in the container, then
 * each pass retries the first application until the stored values are ready. After that, work
 * comes from events: the batch is consumed, and its last event goes through ChangeQualityToLevel,
 * which decides the level, and ChangeQualityToDecided, which sets it on the engine. The first
 * application takes the same path with an event built from the stored values, so both follow the
 * same rules.
 */
using Configs;
using Project.Services;
using Runtime.Rendering;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// Applies a graphics level on each <see cref="PerformanceChangeEvent"/> (the last of a frame): the player's
/// choice, else the level of a listed device model, else the level the memory and the measured frame rate give.
/// The stored level is applied once the stored values exist, at the first pass that finds them.
/// </summary>
public sealed class PerformanceQualitySystem(IEventBus eventBus, IDIContainer? diContainer) : ReactiveSystem<PerformanceChangeEvent>(eventBus), IInitializeSystem
{
    /// <summary>What is applied when the configuration has no data for the level nor for its default level.</summary>
    public static PerformanceQualityData BuiltInData => new() { qualityLevelTypes = QualityLevelTypes.MEDIUM, targetFPS = 60, anisotropicLevel = 1 };

    private PerformanceQualityConfigProviderService? provider;
    private PerformanceQualityService? service;
    private PerformanceRelatedData? relatedData;
    private bool initialApplied;

    public void Initialize()
    {
        provider = Core.GetService<PerformanceQualityConfigProviderService>();
        service = Core.GetService<PerformanceQualityService>();
        // An already registered record is removed first, so the container hands out the instance
        // that this system updates.
        if (diContainer?.GetReference<PerformanceRelatedData>() is not null)
            diContainer.Unregister(typeof(PerformanceRelatedData));
        relatedData = new PerformanceRelatedData();
        diContainer?.Register(relatedData);
        TryInitialApply();
    }

    public override void Execute()
    {
        // Runs before the base handles events, so in a pass where the stored values become ready,
        // the stored level is applied first and a waiting event then overrides it.
        if (!initialApplied)
            TryInitialApply();
        base.Execute();
    }

    protected override void Execute(List<PerformanceChangeEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (service is not { IsReady: true })
            TryInitialApply();
        // Needs a non-empty list; with three events in a batch, only the third has any effect,
        // including on the stored values.
        ChangeQualityToLevel(events[^1]);
    }

    /// <summary>Decides the level an event asks for and applies it.</summary>
    public void ChangeQualityToLevel(PerformanceChangeEvent e)
    {
        // Looked up again because the service may not have existed when Initialize ran.
        service ??= Core.GetService<PerformanceQualityService>();
        provider ??= Core.GetService<PerformanceQualityConfigProviderService>();
        if (service is not { IsReady: true } || provider is null)
            return;
        // A negative rate means the event carries no measurement: the stored one stays and no save
        // is requested for it.
        if (e.measuredFPS >= 0)
        {
            service.measuredFPS!.Value = e.measuredFPS;
            EventBus.Fire(new DataSaveAllRequestEvent { Force = false });
        }
        QualityLevelTypes level;
        PerformanceQualityData? data;
        if (e.forceQuality == QualityLevelTypes.NONE)
        {
            // A listed device wins over the measurement. If its entry has no data, the level
            // becomes NONE and the fallback below takes over.
            if (provider.GetDeviceSpecificForDeviceId(GetDeviceID()) is { } specific)
            {
                data = specific.data;
                level = data?.qualityLevelTypes ?? QualityLevelTypes.NONE;
            }
            else
            {
                // Reads the stored rate, which by now includes this event's own measurement, so
                // the storing above must come first.
                level = provider.GetLevelBasedOnDeviceParams(service.measuredFPS!.Value);
                data = provider.GetPerformanceQualityDataForQuality(level);
            }
        }
        else
        {
            level = e.forceQuality;
            // Only a forced level is remembered as the choice; an event with NONE leaves the
            // stored choice as it was.
            service.chosenQuality!.Value = level;
            EventBus.Fire(new DataSaveAllRequestEvent { Force = false });
            data = provider.GetPerformanceQualityDataForQuality(level);
        }
        if (data is null || data.qualityLevelTypes == QualityLevelTypes.NONE)
        {
            var fallback = provider.GetPerformanceQualityDataForQuality(provider.Config.defaultQuality);
            // If the default level's data is also missing or marked NONE, the built-in data gives
            // MEDIUM, 60 frames a second and anisotropy 1.
            data = fallback is { qualityLevelTypes: not QualityLevelTypes.NONE } ? fallback : BuiltInData;
            Log.ErrorFormat("[PerformanceQuality] The configuration has no data for the level {0}; {1} is applied instead.", level,
                ReferenceEquals(data, fallback) ? "the default level's data" : "the built-in data");
        }
        ChangeQualityToDecided(data, provider.GetAnisotropicTextures());
        Runtime.Engine.CurrentOrNull?.Log.Info($"[PerformanceQuality] {data.qualityLevelTypes} applied: {data.targetFPS} frames a second, anisotropy {data.anisotropicLevel} (device '{GetDeviceID()}', measured {service.measuredFPS!.Value}).");
        if (relatedData is not null)
        {
            // The registered record is updated in place, so code already holding it sees the new
            // values.
            relatedData.DeviceId = GetDeviceID();
            relatedData.QualityData = data;
            relatedData.MeasuredFPS = service.measuredFPS!.Value;
            relatedData.DevicePlatform = DevicePlatform.Android;
        }
    }

    /// <summary>The frame rate, the listed textures' anisotropic level, and the engine's level with its expensive changes.</summary>
    public static void ChangeQualityToDecided(PerformanceQualityData data, IEnumerable<Texture2D?> textures)
    {
        var engine = Runtime.Engine.CurrentOrNull;
        if (engine is not null)
            engine.Application.TargetFrameRate = data.targetFPS;
        foreach (var texture in textures)
            if (texture is not null)
                texture.AnisoLevel = data.anisotropicLevel;
        // The enum's number is used directly as the engine's level index, so reordering its
        // members would change which level is set.
        engine?.Quality.SetQualityLevel((int)data.qualityLevelTypes, true);
    }

    public static string GetDeviceID() => Runtime.Engine.CurrentOrNull?.Device.DeviceModel ?? "";

    private void TryInitialApply()
    {
        if (initialApplied)
            return;
        service ??= Core.GetService<PerformanceQualityService>();
        if (service is null)
            return;
        // Comes before the readiness check; while the service is still not ready, the flag stays
        // false and a later pass tries again.
        service.PreInit();
        if (!service.IsReady)
            return;
        initialApplied = true;
        // With a stored choice of NONE and a stored rate of 45, the device list is checked first,
        // then 45 helps to pick the level.
        ChangeQualityToLevel(new PerformanceChangeEvent { forceQuality = service.chosenQuality!.Value, measuredFPS = service.measuredFPS!.Value });
    }
}
