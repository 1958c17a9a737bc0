using Configs;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>
/// Loads the match's tuning once at start-up and hands it out: the nodes (which remote patches can change) and
/// the packed configuration assets (which they cannot).
/// </summary>
[RegisteredType]
[RequiredServices]
public class GameplayConfigsProviderService : ICoreService
{
    /// <summary>The common resource folder of the configuration assets.</summary>
    public const string scirptableConfigsPath = "Configs/";

    public bool IsInitialized { get; private set; }

    public GameplayParametersConfig? gameplayParametersConfig { get; private set; }

    public BallsConfig? ballsConfig { get; private set; }

    public CameraConfig? cameraConfig { get; private set; }

    /// <summary>The ball camera's tuning; dropped when the provider stops, until it starts again.</summary>
    public GolfBallCameraConfig? ballCameraConfig { get; private set; }

    public CameraFocusConfig? cameraFocusConfig { get; private set; }

    public GameplayPlayerStatisticsConfig? gameplayPlayerStatisticsConfig { get; private set; }

    public AiGameplayConfig? aiGameplayConfig { get; private set; }

    public void Initialize()
    {
        gameplayParametersConfig = ReadNode<GameplayParametersConfig>(GameplayParametersConfig.ConfigKey);
        ballsConfig = LoadAsset<BallsConfig>(BallsConfig.ConfigKey);
        cameraConfig = ReadNode<CameraConfig>(CameraConfig.ConfigKey);
        ballCameraConfig = LoadAsset<GolfBallCameraConfig>(GolfBallCameraConfig.ConfigKey);
        cameraFocusConfig = ReadNode<CameraFocusConfig>(CameraFocusConfig.ConfigKey);
        gameplayPlayerStatisticsConfig = LoadAsset<GameplayPlayerStatisticsConfig>(GameplayPlayerStatisticsConfig.ConfigKey);
        aiGameplayConfig = ReadNode<AiGameplayConfig>(AiGameplayConfig.ConfigKey);
        IsInitialized = true;
    }

    /// <summary>The other objects stay referenced: the match may still read them while the framework restarts.</summary>
    public void Deinitialize()
    {
        ballCameraConfig = null;
        IsInitialized = false;
    }

    private static T ReadNode<T>(string key) where T : ConfigNode, new() =>
        Core.Config?.GetDeserializedPropertyTree<T>(key) ?? new T();

    private static T? LoadAsset<T>(string name) where T : DataAsset =>
        Runtime.Engine.CurrentOrNull?.Resources.Load<T>(scirptableConfigsPath + name);
}
