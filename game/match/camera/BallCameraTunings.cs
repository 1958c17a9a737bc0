using Project.Services;
using Veltrane;

namespace Game.Match;

/// <summary>The ball camera's settings in force, from the configurations provider.</summary>
public static class BallCameraTunings
{
    /// <summary>The tuning set the camera configuration names (the first one unless it forces another); null without one.</summary>
    public static GolfBallCameraConfigData? Current()
    {
        var config = Core.GetService<GameplayConfigsProviderService>()?.ballCameraConfig;
        return config?.GetBallCameraConfigData(config.forcedGolfBallCameraData);
    }

    public static GolfBallShakeCameraData? Shake() => Core.GetService<GameplayConfigsProviderService>()?.ballCameraConfig?.GetBallShakeCameraConfigData();
}
