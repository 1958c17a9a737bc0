using System.Numerics;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// A hard impact of the local ball shakes the ball camera: strength by the settings' multiplier within their clamp,
/// along the impact's direction. The cooldown is tested once per batch, so two of the local player's impacts in one
/// frame both shake; other players' impacts are left alone.
/// </summary>
public sealed class GameShakeCameraEfectReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameShakeCameraEfectEvent>(bus, container, context)
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallCameraController? ballCameraController = null; // filled by the container; only with the player's views

    private GolfBallShakeCameraData? ballShakeCameraData;
    private float lastShakeTime = float.NegativeInfinity;
    private bool isInitialized;

    public override void Initialize()
    {
        base.Initialize();
        ballShakeCameraData = BallCameraTunings.Shake();
        isInitialized = true;
    }

    protected override void Execute(List<GameShakeCameraEfectEvent> events)
    {
        if (!isInitialized || ballShakeCameraData is not { enableShakeCamera: true } shake || stateData is null)
            return;
        var now = Runtime.Engine.Current.Time.Time;
        if (now < lastShakeTime + shake.shakeCooldown)
            return;
        var local = stateData.GetPlayerID();
        foreach (var e in events)
        {
            if (e.playerID != local)
                continue;
            var strength = Math.Clamp(e.strength * shake.shakeStrengthMultiplier, shake.shakeStrengthClampMinMax.X, MathF.Max(shake.shakeStrengthClampMinMax.X, shake.shakeStrengthClampMinMax.Y));
            var velocity = e.direction.Length() > 0.00001f ? Vector3.Normalize(e.direction) * strength : Vector3.Zero;
            if (ballCameraController is { IsAlive: true } camera)
                camera.Shake(e.position, velocity, shake.shakeDuration);
            lastShakeTime = now;
            e.IsDestroyed = true;
        }
    }
}
