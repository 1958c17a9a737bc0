using Project.Services;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Veltrane;
using Veltrane.Localization;

namespace Game.Match;

/// <summary>
/// One player's ball: its physics part, its name label above the opponents' balls and the holder of the visual
/// model. Bound to its player by the controllers' initialization of the match cascade.
/// </summary>
public sealed class GolfBallController : Component
{
    /// <summary>The tag of the local player's ball collider, which the teleporter and slow-motion zones look for.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The layer the visual model and its children are put on.</summary>
    public const string BallLayerName = "Ball";

    public GolfBallMoveController? ballMoveController;
    public OptimizedBallShadow? ballShadowController;
    public LocalizedWorldTextLabel? nicknameLabel;
    public Transform? ballModelHolder;

    private IDIContainer? diContainer;
    private object? diContext;
    private bool isInitialized;

    public int PlayerID;

    private GameplayPlayerData? playerData;
    private bool playerHasControl;

    public GolfBallMoveController? BallMoveController => ballMoveController;

    public OptimizedBallShadow? BallShadowController => ballShadowController;

    public bool IsInitialized => isInitialized;

    public GameplayPlayerData? PlayerData => playerData;

    public bool PlayerHasControl => playerHasControl;

    public void Initialize(int playerID, GameplayPlayerData data, bool hasControl, IDIContainer? container, object? context)
    {
        if (isInitialized)
            return;
        PlayerID = playerID;
        playerData = data;
        playerHasControl = hasControl;
        diContainer = container;
        diContext = context;
        container?.Fetch(this, context, true);
        ballMoveController ??= GetComponent<GolfBallMoveController>();
        ballMoveController?.Initialize(container, context, Core.GetService<GameplayConfigsProviderService>()?.ballsConfig?.GetDefaultBallMovementData());
        if (hasControl)
            ballMoveController?.SetTag(PlayerTag);
        if (nicknameLabel is { IsAlive: true } label)
        {
            label.GameObject.SetActive(!hasControl);
            if (!hasControl)
                Utils.LocalizedTextLabelExtensions.SetTextDirectly(label, data.playerName);
        }
        isInitialized = true;
    }

    /// <summary>A hidden ball neither moves, collides nor is drawn.</summary>
    public void EnableGolfBallController(bool enabled) => GameObject.SetActive(enabled);

    /// <summary>Parents the loaded model under the holder and puts it, children included, on the layer "Ball".</summary>
    public void SetBallModel(GameObject ballModel)
    {
        var holder = ballModelHolder ?? Transform;
        ballModel.Transform.SetParent(holder, false);
        ballModel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var layer = Runtime.Engine.Current.Layers.NameToLayer(BallLayerName);
        if (layer >= 0)
            SetLayer(ballModel, layer);
    }

    public void Deinitialize()
    {
        if (!isInitialized)
            return;
        ballMoveController?.Deinitialize();
        isInitialized = false;
    }

    protected override void OnDestroy() => Deinitialize();

    private static void SetLayer(GameObject target, int layer)
    {
        target.Layer = layer;
        foreach (var child in target.Transform.Children)
            SetLayer(child.GameObject, layer);
    }
}
