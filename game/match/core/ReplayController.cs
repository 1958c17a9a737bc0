using System.Numerics;
using Project.Services;
using Runtime;
using Runtime.Input;
using Runtime.Physics;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Records a match (every shot with its physics time in the round, the local input while it matters, optionally
/// the balls' states) or plays a recording back: balls start where they started, recorded shots land in the
/// physics step that starts at their time, and live shots are ignored by the hit reaction. Made only with replays
/// enabled; the mode is fixed for the match by the replay settings.
/// </summary>
public sealed class ReplayController : Component
{
    public const float MinTimeStampHitSound = 0.35f;
    private const float StampTolerance = 1e-4f;

    // Shared by every instance: the ground test keeps no hit beyond the call.
    private static readonly RaycastHit[] raycastHits = new RaycastHit[1];

    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GameplayPlayerInputData? inputData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container

    private readonly HashSet<ReplayPlayerTurnData> executedTurns = new();
    private readonly Dictionary<int, GolfBallController> ballLookup = new();
    private List<GolfBallController> allBalls = new();
    private ReplayData? replayData;
    private ReplayRoundData? replayRoundData;
    private ReplayService? replayService;
    private IEventBus? eventBus;
    private int lastRoundIndex = -1;
    private int snapRecordFrameIndex;
    private int nextPlaySnapshotIndex;
    private int nextInputSnapshotIndex;
    private int slowMotionIndex;
    private bool lastIsDraggingState;
    private bool lastCanPuttState;
    private bool lastCanPreparePuttState;
    private float lastRecordInputTime = float.NegativeInfinity;
    private float lastTimeHitSound = float.NegativeInfinity;
    private int validGroundLayerMask;
    private bool isInitialized;

    public ReplayData? ReplayData => replayData;

    public bool IsInitialized => isInitialized;

    /// <summary>Playing a recording back (not recording).</summary>
    public bool IsPlayback => isInitialized && replayService is { } s && !s.IsRecordMode();

    public void Initialize(IDIContainer diContainer, object diContext, IEventBus? bus = null)
    {
        if (isInitialized)
            return;
        diContainer.Fetch(this, diContext, true);
        eventBus = bus;
        replayService = Core.GetService<ReplayService>();
        if (replayService is null)
            return;
        if (replayService.IsRecordMode())
        {
            replayData = new ReplayData { name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Replay_{0:yyyyMMdd_HHmmss}", Engine.Clock.GetLocalNow().DateTime) };
        }
        else
        {
            replayData = replayService.GetCurrentReplayData();
            if (replayData is null)
                Log.Error($"[REPLAY] No stored replay is named '{replayService.replayConfig?.currentReplay}': the match is played live.");
        }
        if (replayService.IsSnapshotsEnabled() && ballsController is not null)
        {
            allBalls = ballsController.GetBallControllers();
            foreach (var ball in allBalls)
                ballLookup[ball.PlayerID] = ball;
        }
        validGroundLayerMask = 1 << Math.Max(0, Engine.Layers.NameToLayer("Level"));
        isInitialized = true;
    }

    public void Deinitialize() => isInitialized = false;

    protected override void OnDestroy() => Deinitialize();

    /// <summary>
    /// Checks that a stored replay covers the match (a round record per level, a start position per ball); a
    /// replay that does not is dropped with an error naming the gap, and the match is played live.
    /// </summary>
    public bool ValidatePlayback(int roundsCount, int ballsCount)
    {
        if (!IsPlayback || replayData is null)
            return false;
        string? gap = null;
        if (replayData.replayRoundDatas.Count < roundsCount)
            gap = $"it has {replayData.replayRoundDatas.Count} round records for {roundsCount} rounds";
        else
            for (var i = 0; i < roundsCount && gap is null; i++)
            {
                var count = replayData.replayRoundDatas[i]?.ballsStartPositions.Count ?? 0;
                if (count < ballsCount)
                    gap = $"round {i} has {count} start positions for {ballsCount} balls";
            }
        if (gap is null)
            return true;
        Log.Error($"[REPLAY] Replay '{replayData.name}' cannot be played: {gap}. The match is played live.");
        replayData = null;
        return false;
    }

    /// <summary>True while a recording drives the match: live shots must not move balls.</summary>
    public bool IsPlayingRecording => IsPlayback && replayData is not null;

    /// <summary>Before each round: the record appends the round with the balls' spawn positions; playback puts the balls on the recorded ones.</summary>
    public void PrepareRound(string levelName, int nextRoundIndex)
    {
        if (!isInitialized || replayService is null || ballsController is null)
            return;
        var balls = ballsController.GetBallControllers();
        if (replayService.IsRecordMode())
        {
            if (replayData is null)
                return;
            var round = replayData.AddReplayRoundData(levelName);
            foreach (var ball in balls)
                round.ballsStartPositions.Add(ball.BallMoveController?.GetBallPosition() ?? ball.Transform.Position);
            return;
        }
        if (replayData?.GetReplayRoundData(nextRoundIndex) is not { } recorded)
            return;
        for (var i = 0; i < balls.Count && i < recorded.ballsStartPositions.Count; i++)
            balls[i].BallMoveController?.SetPosition(recorded.ballsStartPositions[i], true);
    }

    public void StartRound()
    {
        if (!isInitialized || stateData is null)
            return;
        nextPlaySnapshotIndex = nextInputSnapshotIndex = slowMotionIndex = 0;
        // Starting the step counter at the interval records the round's first step, then every interval + 1 steps
        // (0, 3, 6 for 2); from 0 the first snapshot came only at step 2.
        snapRecordFrameIndex = replayService?.GetSnapsFrameRecordInterval() ?? 0;
        lastIsDraggingState = lastCanPuttState = lastCanPreparePuttState = false;
        if (stateData.currentRoundIndex != lastRoundIndex)
        {
            executedTurns.Clear();
            lastRoundIndex = stateData.currentRoundIndex;
        }
        replayRoundData = replayData?.GetReplayRoundData(stateData.currentRoundIndex);
    }

    /// <summary>
    /// The hit reaction's record hook. The shot's velocity acts from the next physics step, which starts at the
    /// fixed clock after this frame's steps; stamping it with the frame clock put every replayed shot a step late.
    /// </summary>
    public void RecordTurn(int playerId, Vector3 hitDirection, float hitPower)
    {
        if (!isInitialized || replayService?.IsRecordMode() != true || stateData is null || replayData is null)
            return;
        var stamp = Engine.Time.FixedTime - stateData.fixedRoundStartTime;
        replayData.AddTurnData(playerId == stateData.GetPlayerID(), stateData.currentRoundIndex, playerId, stamp, hitDirection, hitPower);
    }

    protected override void FixedUpdate()
    {
        if (!isInitialized || stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state || replayService is null)
            return;
        var time = Engine.Time;
        // The step now running started one fixed delta before the fixed clock.
        var t = time.FixedTime - time.FixedDeltaTime - state.fixedRoundStartTime;
        if (replayService.IsRecordMode())
        {
            if (!replayService.IsSnapshotsEnabled() || replayRoundData is null)
                return;
            if (snapRecordFrameIndex == replayService.GetSnapsFrameRecordInterval())
            {
                snapRecordFrameIndex = 0;
                RecordSnapshot(t);
            }
            else
            {
                snapRecordFrameIndex++;
            }
            return;
        }
        if (replayRoundData is null)
            return;
        PlayTurns(replayRoundData.playerTurns, t);
        PlayTurns(replayRoundData.opponentsTurns, t);
        if (!replayService.IsSnapshotsEnabled())
            return;
        var snapshots = replayRoundData.movementSnapshots;
        while (nextPlaySnapshotIndex < snapshots.Count && snapshots[nextPlaySnapshotIndex].timestamp <= t + StampTolerance)
        {
            foreach (var ballState in snapshots[nextPlaySnapshotIndex].ballStates)
                if (ballLookup.TryGetValue(ballState.ballId, out var ball) && ball.BallMoveController?.Rigidbody is { IsAlive: true } body)
                {
                    body.Position = ballState.position;
                    body.Velocity = ballState.velocity;
                }
            nextPlaySnapshotIndex++;
        }
    }

    private void RecordSnapshot(float t)
    {
        var snapshot = new StateSnapshot { timestamp = t };
        foreach (var ball in allBalls)
            snapshot.ballStates.Add(new BallState
            {
                ballId = ball.PlayerID,
                position = ball.BallMoveController?.GetBallPosition() ?? ball.Transform.Position,
                velocity = ball.BallMoveController?.Rigidbody?.Velocity ?? Vector3.Zero,
            });
        replayRoundData!.movementSnapshots.Add(snapshot);
    }

    private void PlayTurns(List<ReplayPlayerTurnData> turns, float t)
    {
        foreach (var turn in turns)
        {
            if (turn.timestamp > t + StampTolerance || !executedTurns.Add(turn))
                continue;
            ExecuteTurn(turn);
        }
    }

    private void ExecuteTurn(ReplayPlayerTurnData turn)
    {
        Log.Info($"[REPLAY] Turn {turn.turn} | Player {turn.playerId} | Time: {turn.timestamp}");
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state)
            return;
        var ball = ballsController?.GetBallController(turn.playerId);
        ball?.BallMoveController?.HitBall(turn.hitDirection, turn.hitPower);
        state.AddPlayerRoundStrokes(turn.playerId, state.currentRoundIndex, 1);
        var isLocal = turn.playerId == state.GetPlayerID();
        if (isLocal)
            MatchPresentation.GetLoadedWindow<GameplayWindow>()?.SetMainScoreLabel(
                state.GetPlayerRoundStrokes(turn.playerId, state.currentRoundIndex).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (ball?.BallMoveController is { } mover && state.GetPlayerData(turn.playerId) is { } player
            && Engine.Physics.RaycastNonAlloc(mover.GetBallPosition() + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, raycastHits, 0.5f, validGroundLayerMask) > 0)
        {
            raycastHits[0] = default;
            player.lastBallPosition = mover.GetBallPosition();
        }
        var now = Engine.Time.Time;
        var quiet = now - lastTimeHitSound <= MinTimeStampHitSound;
        if (!quiet || isLocal)
            MatchPresentation.PlaySound(isLocal ? (turn.hitPower > 0.8f ? "hit_ball_strong" : "hit_ball_medium") : "opponent_hit_ball", ball?.GameObject);
        if (!quiet)
            lastTimeHitSound = now;
    }

    protected override void Update()
    {
        if (!isInitialized || stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state || replayService is null)
            return;
        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.Escape) && eventBus is not null)
            MatchCommands.Queue(eventBus, new GameLoadMainMenuCommand(eventBus));
        var t = Engine.Time.Time - state.roundStartTime;
        if (input.GetKeyDown(KeyCode.S))
            SlowMotion(Engine.Time.TimeScale > 0.99f);
        if (replayRoundData is { } round)
            while (slowMotionIndex < round.slowMotionSnapshots.Count && round.slowMotionSnapshots[slowMotionIndex].timestamp <= t)
                SlowMotion(round.slowMotionSnapshots[slowMotionIndex++].enabled);
        if (!replayService.IsInputReplayEnabled() || inputData is null)
            return;
        if (replayService.IsRecordMode())
            SampleInput(t);
        else if (replayRoundData is { } played)
            while (nextInputSnapshotIndex < played.inputSnapshots.Count
                && played.inputSnapshots[nextInputSnapshotIndex].timestamp + played.inputSnapshotsTimeStampsOffset <= t)
                inputData.SetInputData(played.inputSnapshots[nextInputSnapshotIndex++].inputData);
    }

    private void SampleInput(float t)
    {
        var now = Engine.Time.Time;
        if (now - lastRecordInputTime <= replayService!.GetInputRecordInterval() || inputData is null)
            return;
        if (inputData.IsDragging || lastIsDraggingState || inputData.CanPutt != lastCanPuttState || inputData.CanPreparePutt != lastCanPreparePuttState)
        {
            replayRoundData?.inputSnapshots.Add(new InputSnapshot { timestamp = t, inputData = inputData.CopyInputData() });
            lastRecordInputTime = now;
        }
        lastIsDraggingState = inputData.IsDragging;
        lastCanPuttState = inputData.CanPutt;
        lastCanPreparePuttState = inputData.CanPreparePutt;
    }

    private void SlowMotion(bool start) => eventBus?.Fire(start
        ? new GameSlowMotionEvent { targetTimeScale = 0.18f, duration = 0.21f, ease = Ease.InQuad }
        : new GameSlowMotionEvent { targetTimeScale = 1f, duration = 0.21f, ease = Ease.OutQuad });
}
