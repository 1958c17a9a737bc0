using System.Numerics;
using Project.Services;
using Runtime.Maths;
using Runtime.Physics;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 20: turns every shot (the local player's and the bots') into a real one in a running round: the aim sway
/// turns it, the ball is hit, the stroke counted, the HUD told, the spot remembered as the reset zones' return
/// point, and the hit heard (other players' hits at most once per 0.35 s).
/// </summary>
public sealed class GameHitBallReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameHitBallEvent>(bus, container, context)
{
    public const float MinTimeStampHitSound = 0.35f;

    // Shared by every instance: the ray test keeps no hits beyond the call.
    private static readonly RaycastHit[] GroundHits = new RaycastHit[1];

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    private GameplayWindow? cachedGameplayWindow;
    private ReplayService? replayService;
    private float lastTimeHitSound;
    private int validGroundLayerMask;

    public override void Initialize()
    {
        base.Initialize();
        replayService = Core.GetService<ReplayService>();
        validGroundLayerMask = Runtime.Engine.Current.Layers.GetMask("Level");
    }

    protected override void Execute(List<GameHitBallEvent> events)
    {
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state)
        {
            foreach (var e in events)
                e.IsDestroyed = true;
            return;
        }
        var now = Runtime.Engine.Current.Time.Time;
        var quiet = now - lastTimeHitSound <= MinTimeStampHitSound;
        var replay = diContainer.GetReference<ReplayController>(diContext);
        // Only a recording being played drives the balls; a replay that could not be played leaves the match live.
        var replaying = replay is { IsAlive: true, IsPlayingRecording: true };
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (replaying)
                break;
            var ball = ballsController?.GetBallController(e.playerID);
            // A ball a course element holds is still but not in play: a shot at it would be a wasted stroke.
            if (ball?.BallMoveController is { IsHeld: true })
                continue;
            var player = state.GetPlayerData(e.playerID);
            if (replayService?.IsReplayEnabled() != true)
                e.worldDirection = Vector3.Transform(e.worldDirection, Rotations.AngleAxis(e.sightArrowFactor * 90f, Vector3.UnitY));
            ball?.BallMoveController?.HitBall(e.worldDirection, e.power);
            replay?.RecordTurn(e.playerID, e.worldDirection, e.power);
            state.AddPlayerRoundStrokes(e.playerID, state.currentRoundIndex, 1);
            var isLocal = e.playerID == state.GetPlayerID();
            if (isLocal)
                GameplayWindow()?.SetMainScoreLabel(state.GetPlayerRoundStrokes(e.playerID, state.currentRoundIndex).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (ball?.BallMoveController is { } mover && player is not null)
                RememberSafeSpot(mover, player);
            if (!quiet || isLocal)
                MatchPresentation.PlaySound(isLocal ? (e.power > 0.8f ? "hit_ball_strong" : "hit_ball_medium") : "opponent_hit_ball", ball?.GameObject);
        }
        if (!quiet)
            lastTimeHitSound = now;
    }

    // The ball has not moved yet: on "Level" ground this is the spot the shot was taken from.
    private void RememberSafeSpot(GolfBallMoveController mover, GameplayPlayerData player)
    {
        var position = mover.GetBallPosition();
        var hits = Runtime.Engine.Current.Physics.RaycastNonAlloc(position + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, GroundHits, 0.5f, validGroundLayerMask);
        if (hits > 0)
            player.lastBallPosition = position;
    }

    private GameplayWindow? GameplayWindow() =>
        cachedGameplayWindow is { IsAlive: true } ? cachedGameplayWindow : cachedGameplayWindow = MatchPresentation.GetOrLoadWindow<GameplayWindow>();
}
