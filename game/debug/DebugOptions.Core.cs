/*
 * Gives the debug panel control over maintenance checks, connectivity and the engine's quality
 * settings. Most switches read and write the service or engine directly, while the quality level,
 * the shadow distance and the frame rate also keep a value in this object. Two of those depend on
 * order: targetFrameRate takes effect only when SetTargetFrameRate is called, and ShadowChange
 * restores the distance that an earlier call saved.
 */
using System.ComponentModel;
using System.Globalization;
using Project.Services;
using Tarvik.Backend;
using Veltrane;

namespace Game.Debug;

/// <summary>"_Backend", "Core" and "Performance": the server's maintenance and time, the internet switch, the
/// quality level, the rendering switches and the frame rate.</summary>
public sealed partial class DebugOptions
{
    private int qualityLevel;
    private float shadowValue;
    private bool srpBatchSwitch;
    private bool dynamicBatchingSwitch;

    [Category("_Backend")]
    public void CheckMaintenance()
    {
        if (Core.GetService<IBackendService>() is not { } backend)
            return;
        // Shared by both checks, so up to two lines can appear, in the order the replies arrive. A
        // reply that is not a bool logs nothing.
        void Logged(bool success, object? reply)
        {
            if (reply is bool on)
                Info("CheckMaintenance is on: " + Flag(on));
        }
        backend.CheckMaintenanceStatusCloudFunction(Logged);
        backend.CheckMaintenanceStatusPlayFab(Logged);
    }

    [Category("_Backend")]
    public void CheckServerTime() =>
        Info("server time is: " + LiveOpsDates.Now().ToString(CultureInfo.InvariantCulture));

    /// <summary>Every service stops and starts anew; the options and their inputs outlive the restart.</summary>
    [Category("Core")]
    public void ReinitializeCore() => Core.Deinitialize(() => Core.Initialize());

    [Category("Core")]
    public bool TestForceNoInternet
    {
        // The service holds the switch; without it the getter reads false and a set is dropped.
        get => Core.GetService<InternetCheckerService>()?.TestForceNoInternet ?? false;
        set
        {
            if (Core.GetService<InternetCheckerService>() is { } internet)
                internet.TestForceNoInternet = value;
        }
    }

    [Category("Performance")]
    public int QualityLevel
    {
        // Returns the last requested level, not the engine's: after setting -1 it reads 0, and
        // after setting 99 it reads 99 even if the engine clamped it.
        get => qualityLevel;
        set
        {
            // -1 stands for the lowest level; the engine clamps the rest to the levels it has.
            qualityLevel = value == -1 ? 0 : value;
            Runtime.Engine.Current.Quality.SetQualityLevel(qualityLevel, applyExpensiveChanges: true);
        }
    }

    [Category("Performance")]
    public void PostProcessChange()
    {
        if (Runtime.Rendering.Camera.Main is { } camera)
            camera.RenderPostProcessing = !camera.RenderPostProcessing;
    }

    /// <summary>Shadows off (their distance remembered), or back to the remembered distance.</summary>
    [Category("Performance")]
    public void ShadowChange()
    {
        var quality = Runtime.Engine.Current.Quality;
        // The engine's distance itself is the toggle state, so it must be saved before it is
        // zeroed. At 50, the first call stores 50 and sets 0; the next one finds 0 and puts 50
        // back.
        if (quality.ShadowDistance > 0f)
        {
            shadowValue = quality.ShadowDistance;
            quality.ShadowDistance = 0f;
        }
        else
            quality.ShadowDistance = shadowValue;
    }

    [Category("Performance")]
    public void ResetBenchmark() => Core.GetService<PerformanceQualityService>()?.ResetBenchmark();

    [Category("Performance")]
    public bool SRPBatchSwitch
    {
        get => Runtime.Engine.Current.Quality.SrpBatcher;
        // The chained assignment stores the value in the field and the engine alike, but the
        // getter asks the engine, so a change made elsewhere shows too.
        set => Runtime.Engine.Current.Quality.SrpBatcher = srpBatchSwitch = value;
    }

    [Category("Performance")]
    public bool DynamicBatchingSwitch
    {
        get => Runtime.Engine.Current.Quality.DynamicBatching;
        set => Runtime.Engine.Current.Quality.DynamicBatching = dynamicBatchingSwitch = value;
    }

    [Category("Performance")]
    public int targetFrameRate { get; set; }

    /// <summary>
    /// Applies the stored number as a separate step, so editing it in the panel does not alter the
    /// frame rate by itself.
    /// </summary>
    [Category("Performance")]
    public void SetTargetFrameRate() => Runtime.Engine.Current.Application.TargetFrameRate = targetFrameRate;
}
