using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// Entry 18: sorts the balls' contacts. Touching "Water" or "Default" takes the ball out of play (at any speed);
/// a contact at 0.55 units/s or more asks for a sound, and the local ball's also shakes its camera.
/// </summary>
public sealed class GameBallCollisionDispatchSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameOnBallCollisionEvent>(bus, container, context)
{
    public const float MinImpactSpeed = 0.55f;

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    private bool isInitialized;
    private int resetLayerMask;
    private int waterLayerMask;

    public override void Initialize()
    {
        base.Initialize();
        var layers = Runtime.Engine.Current.Layers;
        resetLayerMask = layers.GetMask("Water", "Default");
        waterLayerMask = layers.GetMask("Water");
        isInitialized = true;
    }

    protected override void Execute(List<GameOnBallCollisionEvent> events)
    {
        if (!isInitialized)
            return;
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            var layerBit = e.hitedObjectlayer is >= 0 and < 32 ? 1 << e.hitedObjectlayer : 0;
            if ((resetLayerMask & layerBit) != 0)
                EventBus.Fire(new GamePlayerHitResetZoneEvent { playerID = e.playerID, isWaterCollider = (waterLayerMask & layerBit) != 0 });
            if (e.impactSpeed < MinImpactSpeed)
                continue;
            EventBus.Fire(new GameOnCollisionSoundEvent { playerID = e.playerID, hitedObjectlayer = e.hitedObjectlayer, impactSpeed = e.impactSpeed });
            if (stateData is { } state && e.playerID == state.GetPlayerID())
                EventBus.Fire(new GameShakeCameraEfectEvent { playerID = e.playerID, direction = e.direction, position = e.position, strength = e.impactSpeed, scaledTime = e.scaledTime });
        }
    }
}
