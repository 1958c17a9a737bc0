using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Match;
using Project;
using Runtime.Input;
using Runtime.Maths;

namespace EndToEnd.Tests;

/// <summary>
/// Writes the recorded first-launch script: the tutorial holed (its second putt once the hand hint is up), the menu,
/// Play, round 1 of the standard match holed. Each putt follows the level's route file (shots "dx dz power" on the ground) and is turned into a screen
/// drag: the script so far is played on a fresh profile up to its last "wait ball ready", the camera at rest and the
/// ball are read there, and the drag is added, then played and corrected until the shot leaves as the route says
/// (the camera zooms and turns during a held drag, and the aim sways). Run it again whenever the ball camera or a
/// level changes (see <see cref="FirstLaunchScriptTests"/>).
/// </summary>
internal static class FirstLaunchScriptWriter
{
    /// <summary>The frame of the release after the wait: the soft pull ends at frame 12 and is held a little.</summary>
    private const int Release = 24;

    /// <summary>Below the ball camera's least sideways share of a drag that turns it ("minDragDistanceToRotate" 0.15).</summary>
    private const float StraightBack = 0.12f;

    private const string Header = """
        # The first launch on a fresh profile, in a 1280 x 720 window (or headless at that size): the start-up leads into
        # the first tutorial, putted into the hole; the menu; Play; round 1 of the standard match putted into the hole.
        # Written by the end-to-end tests' FirstLaunchScriptWriter from the levels' routes and the ball camera at rest:
        # write it again when the camera or a level changes. Frames after a wait count from the frame the wait ended;
        # every putt waits for the ball and the camera to rest ("wait ball ready"), the tutorial's second also for the hand hint.
        wait state match 240
        wait event GameStartRoundEvent 240

        """;

    private const string MenuAndPlay = """
        # The tutorial is holed: the menu with its Play button (bottom middle); Play starts a standard match.
        wait state menu 240
        wait window MainWindow 240
        30 move 640 140
        31 down 640 140
        33 up 640 140
        wait state match 240
        wait event GameStartRoundEvent 240

        """;

    // Real seconds, generous: a window under a virtual display on a busy machine may draw a few frames a second.
    private const string Ready = "wait ball ready 240\n";

    /// <summary>
    /// Before the tutorial's second putt: the hand hint is up (CI's picture of it is taken on the next line). Not
    /// before the first, which is held straight back for CI's aim picture: waiting there moves the aim's sway.
    /// </summary>
    private const string HandShown = "wait hand shown 240\n";

    /// <summary>The whole script, played and measured on fresh profiles in folders under <paramref name="scratch"/>.</summary>
    public static string Write(string scratch)
    {
        var text = new StringBuilder(Header);
        foreach (var part in new[] { "tutorial", "round 1" })
        {
            for (var shot = 0; ; shot++)
            {
                var measured = Play(scratch, text + Ready, out var holed, out _);
                if (holed)
                    break;
                if (measured is not { } at)
                    throw new InvalidOperationException($"The {part}'s ball never came to rest for shot {shot + 1}.");
                var route = at.Route;
                if (shot >= route.Count)
                    throw new InvalidOperationException($"{at.Level}'s route ({route.Count} shots) did not hole the ball from spawn ({at.Ball}).");
                text.Append(Ready);
                if (part == "tutorial" && shot == 1)
                    text.Append(HandShown);
                text.Append(Aim(scratch, text.ToString(), at, route[shot], $"{part}, {at.Level} shot {shot + 1} of {route.Count}"));
            }
            text.Append(part == "tutorial" ? MenuAndPlay : "# Round 1 is holed.\nwait ball holed 240\n");
        }
        return text.ToString();
    }

    /// <summary>What a drag starts from: the ball on the ground and on the screen, and for each route shot the screen point of the ground one unit behind the ball along it, through the camera at rest.</summary>
    private sealed record Measure(string Level, int Hits, List<(Vector2 Direction, float Power)> Route, Vector3 Ball, Vector2 BallOnScreen, List<Vector2> Behind, float MaxPowerLength);

    /// <summary>The shot a drag gave: its direction on the ground once swayed, and its power.</summary>
    private sealed record Hit(Vector2 Direction, float Power);

    /// <summary>
    /// Plays <paramref name="script"/> to its end; the measure there, or null (with <paramref name="holed"/> set)
    /// when the ball went in first. <paramref name="hits"/> are the local player's shots in the run.
    /// </summary>
    private static Measure? Play(string scratch, string script, out bool holed, out List<Hit> hits)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratch, "run-" + Guid.NewGuid().ToString("N"))).FullName;
        using var game = new FlowRig(folder);
        var played = InputScript.Parse(script, "first-launch.txt");
        played.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(played);
        var shots = new List<Hit>();
        var listening = false;
        var inHole = false;
        var lastLine = script.TrimEnd('\n').Split('\n').Length;
        game.Until(() =>
        {
            if (!listening && ProjectEventBus.Instance is { } bus)
            {
                listening = true;
                // The shot as the hit turns it by the sway (a quarter turn at factor 1).
                bus.Register<GameHitBallEvent>(e =>
                {
                    if (e.playerID != 0)
                        return;
                    var d = Vector3.Transform(e.worldDirection, Rotations.AngleAxis(e.sightArrowFactor * 90f, Vector3.UnitY));
                    shots.Add(new Hit(Vector2.Normalize(new Vector2(d.X, d.Z)), e.power));
                });
            }
            // A ball holed while the script waits for it to rest at its end ends this part (the tutorial's goes on
            // to the menu at once).
            inHole |= played.WaitingLine == lastLine && (game.State is { } s && s.GetPlayerData().isBallInHole || FlowScriptWaits.IsInState(FlowStates.Menu));
            return played.IsFinished || played.Failure is not null || inHole;
        }, "the script's end", 120);
        holed = inHole;
        hits = shots;
        if (inHole)
            return null;
        if (played.Failure is { } failure)
            throw new InvalidOperationException(failure);
        var state = game.State!;
        var camera = FlowCamera.Current()!;
        var ball = ProjectDIContainer.Instance!.GetReference<GolfBallsController>(game.Match!.Cascade!)!.GetBallController(state.GetPlayerID())!.BallMoveController!.GetBallPosition();
        var levelName = ProjectDIContainer.Instance.GetReference<GameplayArenaLevelsData>(game.Match.Cascade!)!.currentLevelName;
        var route = Route(game, levelName);
        Vector2 Screen(Vector3 p) => new(camera.WorldToScreenPoint(p).X, camera.WorldToScreenPoint(p).Y);
        return new Measure(levelName, shots.Count, route, ball, Screen(ball), route.Select(r => Screen(ball - new Vector3(r.Direction.X, 0f, r.Direction.Y))).ToList(), game.InputData!.MaxPowerLength);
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
    /// The lines of one putt: press on the ball, pull back softly through ten frames, hold, pull out to full length
    /// and let go. The first pull is the point whose ground ray through the camera at rest gives the shot's direction
    /// at the route's power; the camera zooms while a drag is held, and the aim sways, so the pull is then played and
    /// turned and stretched until the shot leaves within a tenth of a degree and two thousandths of power of the
    /// route's (else the closest of twelve tries).
    /// </summary>
    private static string Aim(string scratch, string before, Measure at, (Vector2 Direction, float Power) shot, string what)
    {
        var b = at.BallOnScreen;
        var pull = at.Behind[at.Route.IndexOf(shot)] - b;
        var angle = MathF.Atan2(pull.Y, pull.X);
        var length = shot.Power * at.MaxPowerLength;
        (float Angle, float Error)? previous = null;
        (float Length, float Error)? previousLength = null;
        var tries = new StringBuilder();
        (string Lines, float Miss)? best = null;
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var lines = Lines(b, angle, length, what, at, shot);
            Play(scratch, before + lines, out _, out var hits);
            var hit = hits.Count > at.Hits ? hits[at.Hits] : null;
            if (hit is null)
            {
                // Too short to shoot (the ball moved on the screen as the camera zoomed in): pull longer.
                tries.Append(CultureInfo.InvariantCulture, $"\n  angle {angle:0.#####} length {length:0.##}: no shot");
                length *= 1.25f;
                previousLength = null;
                continue;
            }
            var error = SignedAngle(shot.Direction, hit.Direction);
            var powerError = hit.Power - shot.Power;
            tries.Append(CultureInfo.InvariantCulture, $"\n  angle {angle:0.#####} length {length:0.##}: off by {error * 180f / MathF.PI:0.###}° and power {powerError:0.####}");
            var miss = MathF.Abs(error) * 180f / MathF.PI + MathF.Abs(powerError) * 100f;
            if (best is null || miss < best.Value.Miss)
                best = (lines, miss);
            if (MathF.Abs(error) < 0.1f * MathF.PI / 180f && MathF.Abs(powerError) < 0.002f)
                return lines;
            // The next angle by the secant through the last two tries (a small probe first).
            var next = previous is { } p && MathF.Abs(error - p.Error) > 1e-7f ? angle - error * (angle - p.Angle) / (error - p.Error) : angle + (error > 0f ? -0.02f : 0.02f);
            previous = (angle, error);
            angle = next;
            // Full power is clamped: pull shorter until it is not, then by the secant too.
            var nextLength = hit.Power >= 0.999f ? length * 0.7f
                : previousLength is { } q && hit.Power < 0.999f && MathF.Abs(powerError - q.Error) > 1e-6f ? length - powerError * (length - q.Length) / (powerError - q.Error)
                : length * shot.Power / hit.Power;
            previousLength = hit.Power < 0.999f ? (length, powerError) : null;
            length = Math.Clamp(nextLength, length * 0.8f, length * 1.25f);
        }
        // The closest try; whether it holes is seen when the next wait is played.
        return best?.Lines ?? throw new InvalidOperationException($"{what}: no pull shot within 12 tries:{tries}");
    }

    /// <summary>The angle from <paramref name="a"/> to <paramref name="b"/> on the ground, in radians.</summary>
    private static float SignedAngle(Vector2 a, Vector2 b) => MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));

    private static string Lines(Vector2 b, float angle, float length, string what, Measure at, (Vector2 Direction, float Power) shot)
    {
        var unit = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // A pull about straight back is held at full length (the aim shows: CI's picture is taken there). Any other
        // stays short of the least power that shoots until the frame before the release: the ball camera turns with
        // a sideways drag strong enough for a frame, and so it never turns.
        var soft = MathF.Abs(unit.X) < StraightBack ? unit * length : unit * MathF.Min(length, 0.15f * at.MaxPowerLength);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# {what}: ({shot.Direction.X:0.###}, {shot.Direction.Y:0.###}) at power {shot.Power:0.###}, from the ball at rest at {Xz(at.Ball)}.\n");
        text.Append(Line(1, "move", b));
        text.Append(Line(2, "down", b));
        for (var step = 1; step <= 10; step++)
            text.Append(Line(2 + step, "move", b + soft * step / 10f));
        text.Append(Line(Release - 2, "move", b + soft));
        text.Append(Line(Release - 1, "move", b + unit * length));
        text.Append(Line(Release, "up", b + unit * length));
        return text.ToString();
    }

    private static string Xz(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Z:0.###})");

    private static string Line(int frame, string what, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{frame} {what} {at.X:0.##} {at.Y:0.##}\n");
}
