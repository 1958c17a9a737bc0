using System.Globalization;
using System.Numerics;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Commands;

namespace Game.Match;

/// <summary>
/// Entry 29: scores the skillshot's one putt on the first frame its resting ball could be played again, by the
/// ball's distance to the hole. The round's stroke count then holds the points; a scoring shot ends the round,
/// a miss is reported at once and the try-again window waits for the report.
/// </summary>
public sealed class GameUpdateSkillshotGameModeSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    public const string BALL_GLOW_EFFECT_PATH = "Prefabs/Effects/BallGlowEffect";

    /// <summary>Ring radii, smallest first, and the points inside each.</summary>
    private static readonly (float Radius, int Points)[] Rings = [(0.108f, 500), (0.171f, 400), (0.254f, 300), (0.345f, 200), (0.432f, 100)];

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? gameplayArenaLevelsData = null; // filled by the container

    private GameplayPlayerRoundData? playerRoundData;

    /// <summary>The points of a resting ball <paramref name="distance"/> world units from the hole; 0 is a miss.</summary>
    public static int GetSkillshotPoints(float distance)
    {
        foreach (var (radius, points) in Rings)
            if (distance < radius)
                return points;
        return 0;
    }

    /// <summary>The scoring rings, smallest first: the radius below which a resting ball scores the points.</summary>
    public static IReadOnlyList<(float Radius, int Points)> ScoringRings => Rings;

    public void Execute()
    {
        if (stateData is not { gameMode: GameModesService.SkillshotMode } state || state.gameState != GameState.ROUND_IN_PROGRESS)
            return;
        playerRoundData = state.GetPlayerRoundData(0);
        if (playerRoundData is not { strokesNumber: >= 1 } round)
            return;
        if (inputData is not { CanPreparePutt: true, CanPutt: true })
            return;
        if (CheckBallDistance() is not { } measured)
            return;
        var (distance, ballPosition) = measured;
        var points = GetSkillshotPoints(distance);
        round.strokesNumber = points;
        state.playerData.isBallInHole = true;
        string announcerText;
        string sound;
        if (points > 0)
        {
            eventBus.Fire(new GamePlayEffectEvent { position = ballPosition, effectPath = BALL_GLOW_EFFECT_PATH, soundKey = "correct" });
            FireCommand(new GameFinishRoundCommand(eventBus, diContainer, diContext, forceFinishedGame: false));
            announcerText = points.ToString(CultureInfo.InvariantCulture);
            sound = "crowd_score";
        }
        else
        {
            state.matchResultReported = false;
            FireCommand(new GameSkillshotReportResultWindowCommand(eventBus, diContainer, diContext));
            announcerText = "fail";
            sound = "crowd_miss";
        }
        FireCommand(new GameShowAnnouncerWindowCommand(eventBus, diContainer, diContext, announcerText, 1.5f, sound, waitForHidden: true));
        if (points == 0)
            FireCommand(new GameShowSkillshotTryAgainWindowCommand(eventBus, diContainer, diContext));
    }

    /// <summary>The straight-line distance from the local ball to the current level's hole, and the ball's position; null without either.</summary>
    private (float Distance, Vector3 Ball)? CheckBallDistance()
    {
        if (stateData is null || ballsController?.GetBallController(stateData.GetPlayerID())?.BallMoveController is not { } mover
            || gameplayArenaLevelsData?.currentLevel is not { IsAlive: true } level)
            return null;
        var ball = mover.GetBallPosition();
        return (Vector3.Distance(ball, level.GetHolePosition()), ball);
    }

    private void FireCommand(AbstractCommand command) => MatchCommands.Queue(eventBus, command);
}
