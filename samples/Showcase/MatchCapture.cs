using System.Numerics;
using Game.Match;
using Project;
using Project.Services;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>
/// Pictures of a --match run at a moment of the round's opening: in the fly-through, halfway through the hold on
/// the path's first pose, which looks at the hole (the level's flag must show where the camera projects it), or the first frame of the round after the flight (the local ball
/// must show white at its projection, through any see-through obstacle in the way).
/// </summary>
public sealed class MatchCapture
{
    private readonly Engine engine;
    private readonly string moment;

    public MatchCapture(Engine engine, string moment)
    {
        (this.engine, this.moment) = (engine, moment);
        // The level is played as a free skillshot entry, so the round is the skillshot mode's.
        MatchRequests.DebugStartSkillshot = moment == SkillshotRest;
    }

    public const string FlyThrough = "fly-through";
    public const string RoundStart = "round-start";

    /// <summary>The end of the match over the podium, taken by <see cref="PodiumCapture"/>.</summary>
    public const string Podium = "podium";
    /// <summary>On a skillshot target, in a skillshot: the ball put inside the 300 ring, taken once it rests there.</summary>
    public const string SkillshotRest = "skillshot-rest";
    public static readonly string[] Moments = [FlyThrough, RoundStart, Podium, SkillshotRest];

    /// <summary>Where the resting ball is put from the target's centre: inside the 300 ring.</summary>
    private static readonly Vector3 RestOffset = new(0.2f, 0f, 0f);

    private int restingFrames;
    private bool placed;

    /// <summary>How far from the flag's projection a flag pixel may be.</summary>
    public const int FlagRadius = 8;

    public bool Due() => Match() is { } m && (moment == SkillshotRest ? Rested(m) : moment == FlyThrough
        ? m.Intro is { PreparedPath: { } path, CameraWaypoints.Count: > 0 } intro
            && intro.FlightElapsed >= path.initialWait + 0.5f * MathF.Max(0f, intro.CameraWaypoints[0].PauseAfterTween)
        : m.State.gameState == GameState.ROUND_IN_PROGRESS && m.Intro is { IntroCamera.Enabled: false });

    public string? Check(FrameCapture capture)
    {
        if (!Due() || Match() is not { } m || FlowCamera.Current() is not { } camera)
            return $"the picture was not taken at the {moment} of the match's opening";
        if (moment == FlyThrough)
        {
            if (!ReferenceEquals(engine.CameraRig.Live, m.Intro!.IntroCamera))
                return "the intro camera does not have the view";
            if (m.Level?.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r.GameObject.Name == "Flag") is not { } flag)
                return $"the level '{m.Levels.currentLevelName}' has no flag";
            var at = flag.Bounds.Center;
            return Near(capture, camera, at, FlagRadius, IsFlagYellow) is { } off ? $"the flag at {at} is not seen near pixel {off}" : null;
        }
        if (m.Ball?.BallMoveController is not { } ball)
            return "the local player has no ball";
        var position = ball.GetBallPosition();
        if (moment == SkillshotRest)
        {
            if (m.State.gameMode != GameModesService.SkillshotMode)
                return $"the round is of the mode '{m.State.gameMode}', not a skillshot";
            if (m.Levels.currentLevel is not { skillshotTarget: true } level)
                return $"the level '{m.Levels.currentLevelName}' is no skillshot target";
            var distance = Vector3.Distance(position, level.GetHolePosition());
            if (GameUpdateSkillshotGameModeSystem.GetSkillshotPoints(distance) != 300)
                return $"the ball rests {distance} from the target, outside the 300 ring";
        }
        // What stands between the ball camera and the ball (and the pieces it is built of) is drawn see-through.
        if (moment == RoundStart && SolidInTheWay(camera.Transform.Position, position) is { } solid)
            return $"at the round's start {solid} of '{m.Levels.currentLevelName}' stands between the camera at {camera.Transform.Position} and the ball at {position} and is not see-through";
        return Near(capture, camera, position, 2, IsWhite) is { } miss ? $"the ball at {position} is not white around pixel {miss}" : null;
    }

    /// <summary>The first obstacle in the view of the ball that keeps its own materials ("Arch/Lintel with Stone"), or null.</summary>
    private string? SolidInTheWay(Vector3 camera, Vector3 ball)
    {
        var seeThrough = engine.FindObjectOfType<Arena>()?.GetHiddenObjectMaterial();
        foreach (var piece in new ObstacleHiding(engine).FindBlocking(engine, camera, ball))
            if (piece.GetComponent<Renderer>() is { } renderer && renderer.SharedMaterials.Any(material => !ReferenceEquals(material, seeThrough)))
                return $"{piece.Transform.Parent?.GameObject.Name}/{piece.Name} with {string.Join(", ", renderer.SharedMaterials.Select(material => material?.Name ?? "no material"))}";
        return null;
    }

    // Puts the ball in the ring on the round's first frame, then waits for it to lie still half a second.
    private bool Rested(MatchView m)
    {
        // A new profile's first skillshot explains itself first; the round waits for the window.
        if (Veltrane.Core.UI?.GetWindow<UI.Windows.SkillshotInfoWindow>() is { IsVisible: true, IsInTransition: false } info)
            info.ContinueButtonClicked();
        if (m.State.gameState != GameState.ROUND_IN_PROGRESS || m.Intro is { IntroCamera.Enabled: true } || m.Ball?.BallMoveController is not { } ball
            || m.Levels.currentLevel is not { IsAlive: true } level)
            return false;
        if (!placed)
        {
            ball.SetPosition(level.GetHolePosition() + RestOffset, resetVelocity: true);
            placed = true;
            return false;
        }
        restingFrames = ball.IsMoving ? 0 : restingFrames + 1;
        return restingFrames >= 30;
    }

    private sealed record MatchView(GameplayStateData State, GameplayArenaLevelsData Levels, CameraPathController? Intro, GameObject? Level, GolfBallController? Ball);

    private static MatchView? Match()
    {
        if ((Veltrane.Core.States as Veltrane.States.StateService)?.CurrentState is not GameplayState { Cascade: { } cascade }
            || ProjectDIContainer.Instance is not { } container
            || container.GetReference<GameplayStateData>(cascade) is not { } state
            || container.GetReference<GameplayArenaLevelsData>(cascade) is not { } levels)
            return null;
        var intro = container.GetReference<CameraPathController>(cascade);
        var ball = container.GetReference<GolfBallsController>(cascade)?.GetBallController(state.GetPlayerID());
        return new MatchView(state, levels, intro, levels.currentLevel?.GameObject, ball);
    }

    private (int X, int Row)? Near(FrameCapture capture, Camera camera, Vector3 world, int radius, Func<(byte R, byte G, byte B, byte A), bool> fits)
    {
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f)
            return (-1, -1);
        var x = (int)(screen.X * capture.Width / engine.Screen.Width);
        var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (x + dx >= 0 && x + dx < capture.Width && row + dy >= 0 && row + dy < capture.Height && fits(capture.Pixel(x + dx, row + dy)))
                    return null;
        return (x, row);
    }

    // Light and grey: the ball's white, dimmed a little where a see-through obstacle lies over it.
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) =>
        Math.Min(p.R, Math.Min(p.G, p.B)) > 160 && Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 20;

    private static bool IsFlagYellow((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < 110 && p.R - p.B > 80;
}
