using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Match;
using Project;
using Runtime.Input;
using Runtime.Maths;

namespace EndToEnd.Tests;

/// <summary>
/// Writes the recorded first-launch script: the tutorial holed, the menu, Play, round 1 of the standard match
/// holed. Each putt follows the level's route file (shots "dx dz power" on the ground) and is turned into a screen
/// drag from the camera at rest: the script so far is played on a fresh profile up to its last "wait ball ready",
/// the camera and the ball are read there, and the drag is added. The release falls where the aim's sway is near
/// nought, and what is left of it is turned back, so the shot leaves as the route says. Run it again whenever the
/// ball camera or a level changes (see <see cref="FirstLaunchScriptTests"/>).
/// </summary>
internal static class FirstLaunchScriptWriter
{
    /// <summary>The frame of the release after the wait; further releases are tried until the sway is least.</summary>
    private const int EarliestRelease = 24;

    private const string Header = """
        # The first launch on a fresh profile, in a 1280 x 720 window (or headless at that size): the start-up leads into
        # the first tutorial, putted into the hole; the menu; Play; round 1 of the standard match putted into the hole.
        # Written by the end-to-end tests' FirstLaunchScriptWriter from the levels' routes and the ball camera at rest:
        # write it again when the camera or a level changes. Frames after a wait count from the frame the wait ended;
        # every putt waits for the ball and the camera to rest ("wait ball ready").
        wait state match 120
        wait event GameStartRoundEvent 120

        """;

    private const string MenuAndPlay = """
        # The tutorial is holed: the menu with its Play button (bottom middle); Play starts a standard match.
        wait state menu 120
        wait window MainWindow 60
        30 move 640 140
        31 down 640 140
        33 up 640 140
        wait state match 120
        wait event GameStartRoundEvent 120

        """;

    // Real seconds, generous: a window under a virtual display on a busy machine may draw a few frames a second.
    private const string Ready = "wait ball ready 120\n";

    /// <summary>The whole script, played and measured on fresh profiles in folders under <paramref name="scratch"/>.</summary>
    public static string Write(string scratch)
    {
        var text = new StringBuilder(Header);
        foreach (var part in new[] { "tutorial", "round 1" })
        {
            for (var shot = 0; ; shot++)
            {
                var measured = PlayUpToReady(scratch, text + Ready, out var holed);
                if (holed)
                    break;
                if (measured is not { } at)
                    throw new InvalidOperationException($"The {part}'s ball never came to rest for shot {shot + 1}.");
                var route = at.Route;
                if (shot >= route.Count)
                    throw new InvalidOperationException($"{at.Level}'s route ({route.Count} shots) did not hole the ball from spawn ({at.Ball}).");
                text.Append(Ready);
                text.Append(Drag(at, route[shot], $"{part}, {at.Level} shot {shot + 1} of {route.Count}"));
            }
            text.Append(part == "tutorial" ? MenuAndPlay : "# Round 1 is holed.\nwait ball holed 120\n");
        }
        return text.ToString();
    }

    /// <summary>What a drag is computed from: the camera, the ball, the full-power length and the sway's clock.</summary>
    private sealed record Measure(string Level, List<(Vector2 Direction, float Power)> Route, Vector3 Ball, Func<Vector3, Vector3> ToScreen, float MaxPowerLength, float RoundTime, float SwayWidth, float SwaySpeed);

    /// <summary>Plays <paramref name="script"/> to its end; the measure there, or null (with <paramref name="holed"/> set) when the ball went in first.</summary>
    private static Measure? PlayUpToReady(string scratch, string script, out bool holed)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratch, "run-" + Guid.NewGuid().ToString("N"))).FullName;
        using var game = new FlowRig(folder);
        var played = InputScript.Parse(script, "first-launch.txt");
        played.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(played);
        var inHole = false;
        var lastLine = script.TrimEnd('\n').Split('\n').Length;
        game.Until(() =>
        {
            // A ball holed while the script waits for it to rest at its end ends this part (the tutorial's goes on
            // to the menu at once).
            inHole |= played.WaitingLine == lastLine && (game.State is { } s && s.GetPlayerData().isBallInHole || FlowScriptWaits.IsInState(FlowStates.Menu));
            return played.IsFinished || played.Failure is not null || inHole;
        }, "the script's end", 120);
        holed = inHole;
        if (inHole)
            return null;
        if (played.Failure is { } failure)
            throw new InvalidOperationException(failure);
        var state = game.State!;
        var camera = FlowCamera.Current()!;
        var ball = ProjectDIContainer.Instance!.GetReference<GolfBallsController>(game.Match!.Cascade!)!.GetBallController(state.GetPlayerID())!.BallMoveController!.GetBallPosition();
        var statistics = state.GetPlayerData().gameStatisticsData ?? new GameplayPlayerStatisticsData();
        var levelName = ProjectDIContainer.Instance.GetReference<GameplayArenaLevelsData>(game.Match.Cascade!)!.currentLevelName;
        return new Measure(levelName, Route(game, levelName), ball, p => camera.WorldToScreenPoint(p), game.InputData!.MaxPowerLength,
            game.Engine.Time.Time - state.roundStartTime, statistics.ArrowMaxAngle, statistics.ArrowSpeed);
    }

    /// <summary>The route of a level: "dx dz power" a line, '#' comments.</summary>
    private static List<(Vector2 Direction, float Power)> Route(FlowRig game, string level)
    {
        var text = game.Engine.Resources.LoadText($"Levels/{level}.route") ?? throw new InvalidOperationException($"Levels/{level}.route.txt is missing.");
        var shots = new List<(Vector2, float)>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var n = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            shots.Add((Vector2.Normalize(new Vector2(n[0], n[1])), n[2]));
        }
        return shots;
    }

    /// <summary>
    /// The lines of one putt: press on the ball, pull back through ten frames to the point whose ground ray gives the
    /// shot's direction at the route's power, hold, and let go on the frame with the least sway, turned back by it.
    /// </summary>
    private static string Drag(Measure at, (Vector2 Direction, float Power) shot, string what)
    {
        const float dt = 1f / 60f;
        var release = EarliestRelease;
        float Sway(int frame) => at.SwayWidth / 180f * MathF.Sin(at.SwaySpeed * (at.RoundTime + frame * dt)) * shot.Power;
        if (at.SwaySpeed > 0f)
            for (var frame = EarliestRelease; frame < EarliestRelease + (int)MathF.Ceiling(MathF.PI / at.SwaySpeed / dt); frame++)
                if (MathF.Abs(Sway(frame)) < MathF.Abs(Sway(release)))
                    release = frame;
        // The shot turns by sway × 90° about up: aim that much the other way.
        var turn = Rotations.AngleAxis(-Sway(release) * 90f, Vector3.UnitY);
        var direction = Vector3.Transform(new Vector3(shot.Direction.X, 0f, shot.Direction.Y), turn);
        var ball = at.ToScreen(at.Ball);
        var behind = at.ToScreen(at.Ball - direction);
        var b = new Vector2(ball.X, ball.Y);
        var pull = Vector2.Normalize(new Vector2(behind.X, behind.Y) - b) * (shot.Power * at.MaxPowerLength);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# {what}: ({shot.Direction.X:0.###}, {shot.Direction.Y:0.###}) at power {shot.Power:0.###}, from the ball at rest at {Xz(at.Ball)}.\n");
        text.Append(Line(1, "move", b));
        text.Append(Line(2, "down", b));
        for (var step = 1; step <= 10; step++)
            text.Append(Line(2 + step, "move", b + pull * step / 10f));
        text.Append(Line(release - 4, "move", b + pull));
        text.Append(Line(release, "up", b + pull));
        return text.ToString();
    }

    private static string Xz(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Z:0.###})");

    private static string Line(int frame, string what, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{frame} {what} {at.X:0.##} {at.Y:0.##}\n");
}
