using Configs;
using Runtime.Content;
using Veltrane;
using Veltrane.Data;

namespace Project.Services;

/// <summary>
/// The match control settings: whether balls collide with each other, the player's switch or the configuration's
/// forced value, applied to the physics as layer 3 (the balls) against itself.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
public class GameControlsService : DataRequiredService
{
    public const int BallsLayer = 3;

    public GameplayControlsConfig Config { get; private set; } = new();

    /// <summary>Stored: the start-up sequence has given the player's setting its first value.</summary>
    public SmartProperty<bool>? InitialBallsCollisionsSet { get; private set; }

    /// <summary>Stored: the player's setting.</summary>
    public SmartProperty<bool>? BallCollisionEnabled { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        Config = Core.Config?.GetDeserializedPropertyTree<GameplayControlsConfig>(GameplayControlsConfig.ConfigKey) ?? new GameplayControlsConfig();
    }

    protected override void InitializeWithData()
    {
        var cloud = DataService!.DefaultCloudContainerKey;
        InitialBallsCollisionsSet = DataService.GetProperty("Game-InitBallCollisionsSet", false, cloud);
        BallCollisionEnabled = DataService.GetProperty("Game-BallCollisionEnabled", false, cloud);
    }

    /// <summary>Stores the player's setting (the settings window's switch).</summary>
    public void SetBallsCollisionsEnabled(bool enabled)
    {
        if (BallCollisionEnabled is { } setting)
            setting.Value = enabled;
    }

    public bool IsBallsCollisionsEnabled() =>
        Config.forceBallsCollisionsSetting ? Config.forcedBallsCollisionsEnabled : BallCollisionEnabled?.Value ?? false;

    /// <summary>Balls collide with each other exactly when <see cref="IsBallsCollisionsEnabled"/>; the match calls it when it starts.</summary>
    public void RefreshBallCollisionState()
    {
        if (Runtime.Engine.CurrentOrNull is { } engine)
            engine.Physics.IgnoreLayerCollision(BallsLayer, BallsLayer, !IsBallsCollisionsEnabled());
    }

    /// <summary>
    /// Gives the player's setting its first value once (the end of the start-up sequence): the configured default.
    /// True when it changed stored values.
    /// </summary>
    public bool ApplyInitialBallsCollisions()
    {
        if (InitialBallsCollisionsSet is not { } set || BallCollisionEnabled is not { } enabled || set.Value)
            return false;
        enabled.Value = Config.defaultBallsCollisionsEnabled;
        set.Value = true;
        return true;
    }
}
