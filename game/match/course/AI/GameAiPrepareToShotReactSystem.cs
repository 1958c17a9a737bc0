using System.Numerics;
using Project;
using Project.Services;
using Runtime.Maths;
using Tarvik.Backend.Trophies;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match.AI;

/// <summary>
/// Entry 16, the bots' shot planner. A timing request draws how long a bot reacts and aims; a plan request finds
/// the zone of its ball, looks a few forward zones ahead, aims at the farthest candidate point it can see, takes the
/// power from the distance table, waits for a moving obstacle in the target zone and may add an aiming error. It
/// never simulates the ball. Difficulty follows the local player's trophies, read once per match.
/// </summary>
public sealed partial class GameAiPrepareToShotReactSystem : GameReactSystem<GameAiPrepareToShotEvent>
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container
    [DIInject] private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container; the hole's place
    [DIInject] private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container; the plan does not read it
    [DIInject] private GameplayAiDataDataHolder? aiDataDataHolder = null; // filled by the container

    private readonly int raycastMask;
    private readonly HashSet<string> reportedShortLists = new();
    private AiGameplayConfig? aiGameplayConfig;
    private GolfBallController? playerBallController;
    private int playerTrophies;

    public GameAiPrepareToShotReactSystem(IEventBus bus, IDIContainer container, object context) : base(bus, container, context)
    {
        var layers = Runtime.Engine.Current.Layers;
        // Balls hide nothing: a ball's model is on "Ball", its collider on "BallCollider". With the collider left in
        // the mask a bot lost sight of the course whenever another ball lay near its own (two balls out of a teleporter).
        raycastMask = ~layers.GetMask("Ball", "BallCollider", "HoleMagnet");
    }

    /// <summary>The line of sight; the runtime's physics unless a test puts a fake in.</summary>
    public IAiRayTester RayTester { get; set; } = new PhysicsAiRayTester();

    public int RaycastMask => raycastMask;

    internal LoadedArenaDataHolder? ArenaDataHolder => arenaDataHolder;

    public override void Initialize()
    {
        base.Initialize();
        aiGameplayConfig = Core.GetService<GameplayConfigsProviderService>()?.aiGameplayConfig;
        if (stateData is not null)
            playerBallController = ballsController?.GetBallController(stateData.GetPlayerID());
        playerTrophies = Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0;
    }

    /// <summary>Puts the planner's inputs in place without a container (tests and tools).</summary>
    public void Configure(GameplayStateData state, GameplayAiDataDataHolder aiData, AiGameplayConfig? config, int trophies,
        GameplayArenaLevelsData? levels = null)
    {
        stateData = state;
        aiDataDataHolder = aiData;
        aiGameplayConfig = config;
        playerTrophies = trophies;
        arenaLevelsData = levels;
    }

    protected override void Execute(List<GameAiPrepareToShotEvent> events)
    {
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS })
        {
            foreach (var e in events)
                e.IsDestroyed = true;
            return;
        }
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (stateData.GetPlayerData(e.playerID) is not { } bot)
                continue;
            if (e.preparingDurationOnly)
                PreparingShotDuration(bot);
            else
                PrepareToShot(e);
        }
    }

    public void PrepareToShot(GameAiPrepareToShotEvent e)
    {
        if (stateData?.GetPlayerData(e.playerID) is not { } bot)
            return;
        if (ballsController?.GetBallController(e.playerID)?.BallMoveController is not { } mover)
            return;
        PlanShot(bot, mover.GetBallPosition());
    }

    /// <summary>How near the cup's centre, across the ground, a resting ball lies in the cup's mouth (0.5 wide).</summary>
    public const float CupMouthRadius = 0.3f;

    /// <summary>How far on flat ground the knock a bot gives its ball wedged in a blocked cup would roll it: the
    /// balls sit below the rim and the cup's magnet holds them, so a putt of a unit or two moves nothing.</summary>
    public const float CupKnockDistance = 5f;

    /// <summary>Steps 2 to 8 of a plan from the bot's ball position.</summary>
    public void PlanShot(GameplayPlayerData bot, Vector3 ballPos)
    {
        if (KnockFromBlockedCup(bot.playerID, ballPos) is { } knock)
        {
            // Two balls wedged over the cup hold each other up, and putting at the cup only presses them together
            // (seen for a whole round): a firm knock across their line slips one past the other.
            bot.aimPointPosition = ballPos + knock * CupKnockDistance;
            PrepareBotData(bot, knock * CupKnockDistance, ballPos);
            ApplyLevelElementModifications(bot, -1);
            bot.hitBallPrepared = true;
            return;
        }
        var (targetZone, _, shootDirection) = CalculateAimDirection(bot.playerID, ballPos);
        bot.aimPointPosition = ballPos + shootDirection;
        PrepareBotData(bot, shootDirection, ballPos);
        ApplyLevelElementModifications(bot, targetZone);
        if (CanApplyAimDeviation(bot.playerID))
            ApplyAimDeviation(bot, shootDirection);
        bot.hitBallPrepared = true;
    }

    /// <summary>
    /// For a ball that rests in the cup's mouth beside another player's ball not yet in the hole (balls collide),
    /// the direction of the knock that unwedges them: across the ground, square to the line between the two balls.
    /// Null when the cup is not blocked.
    /// </summary>
    public Vector3? KnockFromBlockedCup(int playerId, Vector3 ballPos)
    {
        if (arenaLevelsData?.currentLevel is not { IsAlive: true } level || ballsController is null)
            return null;
        var hole = level.GetHolePosition();
        if (Across(ballPos - hole).Length() > CupMouthRadius)
            return null;
        foreach (var other in ballsController.GetBallControllers())
        {
            if (other is not { IsAlive: true } || other.PlayerID == playerId || stateData?.GetPlayerData(other.PlayerID) is not { isBallInHole: false })
                continue;
            var otherPos = other.Transform.Position;
            if (Across(otherPos - hole).Length() > CupMouthRadius)
                continue;
            var apart = Across(ballPos - otherPos);
            if (apart.Length() <= 0.00001f)
                apart = Across(ballPos - hole);
            apart = apart.Length() > 0.00001f ? Vector3.Normalize(apart) : Vector3.UnitZ;
            return new Vector3(-apart.Z, 0f, apart.X);
        }
        return null;
    }

    private static Vector3 Across(Vector3 v) => new(v.X, 0f, v.Z);

    public (int targetZoneId, int ballZoneId, Vector3 shot) CalculateAimDirection(int playerId, Vector3 ballPos)
    {
        var ballZone = FindClosestZoneId(ballPos);
        var (zone, point) = GetGraphAimPoint(ballZone, ballPos);
        return (zone, ballZone, point - ballPos);
    }

    public int FindClosestZoneId(Vector3 position)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        foreach (var node in Zones)
        {
            if (node.levelElementType == LevelElementType.ExcludeFromPathfinding)
                continue;
            var d = Vector3.DistanceSquared(node.centerPosition, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = node.id;
            }
        }
        return best;
    }

    public (int zoneId, Vector3 point) GetGraphAimPoint(int currentBallZoneIndex, Vector3 ballPosition)
    {
        if (!ZoneById.TryGetValue(currentBallZoneIndex, out var start))
        {
            // Aiming at the world origin sent bots off the course; the level's hole is at least on it.
            Log.Warning($"Node ID {currentBallZoneIndex} not found.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            var hole = arenaLevelsData?.currentLevel is { IsAlive: true } level ? level.GetHolePosition() : Vector3.Zero;
            return (0, hole);
        }
        var reached = CollectNodesInDepthRange(start);
        return FindBestAimPoint(ballPosition, reached) ?? (start.id, start.centerPosition);
    }

    public List<AiZoneNode> CollectNodesInDepthRange(AiZoneNode startNode)
    {
        var depth = GetLookAheadZones();
        var result = new List<AiZoneNode>();
        var visited = new HashSet<int> { startNode.id };
        var queue = new Queue<(AiZoneNode node, int depth)>();
        queue.Enqueue((startNode, 0));
        while (queue.Count > 0)
        {
            var (n, k) = queue.Dequeue();
            if (k > 0)
            {
                result.Add(n);
                if ((n.levelElementType & LevelElementType.BlocksLookAhead) != 0)
                    continue;
            }
            if (k >= depth)
                continue;
            foreach (var connection in n.neighbors)
            {
                if (connection is not { connectionType: ConnectionType.Forward } || visited.Contains(connection.neighborId)
                    || !ZoneById.TryGetValue(connection.neighborId, out var next))
                    continue;
                visited.Add(connection.neighborId);
                queue.Enqueue((next, k + 1));
            }
        }
        return result;
    }

    public (int zoneId, Vector3 point)? FindBestAimPoint(Vector3 ballPosition, List<AiZoneNode> bfsNodes)
    {
        TryGetHole(out var holeId);
        for (var i = bfsNodes.Count - 1; i >= 0; i--)
        {
            var n = bfsNodes[i];
            if (n.levelElementType == LevelElementType.Hole && FindTargetAtNode(ballPosition, n) is { } inHole)
                return inHole;
            if (holeId >= 0 && n.neighbors.Any(c => c is not null && c.neighborId == holeId) && FindTargetAtNode(ballPosition, n) is { } nextToHole)
                return nextToHole;
            if (FindTargetAtNode(ballPosition, n) is { } found)
                return found;
        }
        return null;
    }

    public bool TryGetHole(out int holeId)
    {
        foreach (var node in Zones)
            if (node.levelElementType == LevelElementType.Hole)
            {
                holeId = node.id;
                return true;
            }
        holeId = -1;
        return false;
    }

    public (int zoneId, Vector3 point)? FindTargetAtNode(Vector3 ballPosition, AiZoneNode node)
    {
        var isObstacle = (node.levelElementType & (LevelElementType.MovingObstacle | LevelElementType.RotatingObstacle)) != 0;
        node.availablePositions.Shuffle();
        return GetPossibleTarget(ballPosition, node.availablePositions, 0, isObstacle) is { } point ? (node.id, point) : null;
    }

    public Vector3? GetPossibleTarget(Vector3 ballPosition, List<Vector3> zoneRandomPositions, int currentZoneIndex, bool isObstacle)
    {
        foreach (var p in zoneRandomPositions)
        {
            var r = Vector3.Distance(p, ballPosition);
            // A ray of no length has no direction to test: the ball is on the point already.
            if (r <= 0.00001f)
                return p;
            var hit = RayTester.Cast(ballPosition, (p - ballPosition) / r, r, raycastMask, out var obstacle);
            if (!isObstacle)
            {
                if (!hit)
                    return p;
            }
            else if (!hit || obstacle is null || obstacle.IgnoreColision())
            {
                return p;
            }
        }
        return null;
    }

    public void PrepareBotData(GameplayPlayerData botData, Vector3 shootDirection, Vector3 ballPos)
    {
        botData.power = HitBallPower(shootDirection.Length());
        botData.hitDirection = new Vector3(shootDirection.X, 0f, shootDirection.Z);
        botData.hitBallPosition = ballPos;
    }

    public float HitBallPower(float distance)
    {
        foreach (var entry in RoundData?.powerPerDistance ?? [])
            if (entry is not null && entry.distanceMinMax.X < distance && distance < entry.distanceMinMax.Y)
                return Uniform(entry.powerMinMax);
        Log.Error($"Distance: {distance} not handled!");
        return 0.5f;
    }

    public void ApplyLevelElementModifications(GameplayPlayerData botData, int nodeId)
    {
        botData.obstacleDelayStartTime = 0f;
        botData.obstacleDelayDuration = 0f;
        if (!ZoneById.TryGetValue(nodeId, out var node))
            return;
        if ((node.levelElementType & LevelElementType.Ramp) != 0)
            botData.power = Runtime.Engine.Current.Random.Range(0.9f, 1f);
        if ((node.levelElementType & LevelElementType.MovingObstacle) != 0)
            MovingObstacleModification(botData, node.dynamicObstacle);
        if ((node.levelElementType & LevelElementType.RotatingObstacle) != 0)
            RotatingObstacleModification(botData, node.dynamicObstacle);
    }

    public void MovingObstacleModification(GameplayPlayerData botData, AiDynamicObstacle? obstacle) => WaitFor(botData, obstacle);

    public void RotatingObstacleModification(GameplayPlayerData botData, AiDynamicObstacle? obstacle) => WaitFor(botData, obstacle);

    private static void WaitFor(GameplayPlayerData botData, AiDynamicObstacle? obstacle)
    {
        if (obstacle is not { IsAlive: true })
            return;
        botData.obstacleDelayStartTime = Runtime.Engine.Current.Time.Time;
        botData.obstacleDelayDuration = obstacle.GetTimeUntilPassable();
    }

    public bool CanApplyAimDeviation(int botId)
    {
        if (stateData is null)
            return false;
        var p = SumStrokes(stateData.GetPlayerID());
        var s = SumStrokes(botId);
        if (stateData.GetPlayerData().isBallInHole && s > p)
            return false;
        return GetLosingLeadForDeviation() > s - p;
    }

    public void ApplyAimDeviation(GameplayPlayerData botData, Vector3 shootDirection)
    {
        var angle = GetDeviation();
        if (Runtime.Engine.Current.Random.Value < 0.5f)
            angle = -angle;
        var flat = new Vector3(shootDirection.X, 0f, shootDirection.Z);
        flat = flat.Length() > 0.00001f ? Vector3.Normalize(flat) : Vector3.Zero;
        botData.hitDirection = Rotations.AngleAxis(angle, Vector3.UnitY).Rotate(flat);
    }

    private int SumStrokes(int playerId) =>
        stateData?.GetPlayerRoundsData(playerId)?.playerRoundsData.Sum(r => r?.strokesNumber ?? 0) ?? 0;

    private AiGameplayData? RoundData => aiDataDataHolder?.aiGameplayData;

    private IReadOnlyList<AiZoneNode> Zones => aiDataDataHolder?.orderedZoneNodes is { Count: > 0 } ordered
        ? ordered
        : (IReadOnlyList<AiZoneNode>?)aiDataDataHolder?.aiZoneNodes.Values.ToList() ?? [];

    private Dictionary<int, AiZoneNode> ZoneById => aiDataDataHolder?.aiZoneNodes ?? new Dictionary<int, AiZoneNode>();

    private static float Uniform(Vector2 range) => Runtime.Engine.Current.Random.Range(range.X, range.Y);
}
