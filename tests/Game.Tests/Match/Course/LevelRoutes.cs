using System.Globalization;
using System.Numerics;
using Game.Match;
using Runtime.Content;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

/// <summary>A level's route file: the shots, one a line as "dx dz power" (a horizontal direction and the shot's
/// raw power), that hole the ball from spawn point 0; '#' starts a comment.</summary>
public static class LevelRoutes
{
    public static List<(Vector3 Direction, float Power)> Load(string level)
    {
        var shots = new List<(Vector3, float)>();
        var path = Path.Combine(RepositoryContent.LevelsFolder, level + ".route.txt");
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            if (parts.Length != 3)
                throw new FormatException($"{path}: \"{raw}\" is not \"dx dz power\"");
            shots.Add((new Vector3(parts[0], 0, parts[1]), parts[2]));
        }
        return shots;
    }

    /// <summary>The outcome of playing shots on a level: each shot taken once the ball rests.</summary>
    /// <param name="Target">The skillshot target's position, where the level has one instead of a cup.</param>
    public sealed record Play(bool Holed, int ShotsTaken, Vector3 End, List<Vector3> Rests, Vector3? Target = null);

    /// <summary>Plays <paramref name="shots"/> from spawn 0 of a freshly placed level, shooting through
    /// <paramref name="shoot"/> whenever the ball has come to rest; stops when the ball is in the cup.</summary>
    public static Play Run(CourseRig rig, string level, IReadOnlyList<(Vector3 Direction, float Power)> shots, Func<GameObject, Vector3, float, bool>? shoot = null)
    {
        var root = rig.Engine.Resources.Load<Template>($"Levels/{level}")!.Instantiate();
        var spawn = root.GetComponent<Level>()!.spawnTransforms[0].Position;
        var hole = root.GetComponent<Level>()!.hole!;
        var ball = rig.Ball(spawn);
        rig.Run(0.1f);
        var rests = new List<Vector3>();
        var taken = 0;
        foreach (var (direction, power) in shots)
        {
            WaitForRest(rig, ball, hole);
            if (InCup(ball, hole))
                break;
            rests.Add(ball.Transform.Position);
            if (shoot is null)
                rig.Shoot(ball, direction, power);
            else
                shoot(ball, direction, power);
            taken++;
            rig.Run(0.1f);
        }
        WaitForRest(rig, ball, hole);
        var placed = root.GetComponent<Level>()!;
        return new Play(InCup(ball, hole), taken, ball.Transform.Position, rests, placed.skillshotTarget ? placed.GetHolePosition() : null);
    }

    private static void WaitForRest(CourseRig rig, GameObject ball, Hole hole)
    {
        var body = CourseRig.Body(ball);
        var still = 0;
        for (var t = 0f; t < 30f && still < 5 && !InCup(ball, hole); t += CourseRig.Step)
        {
            rig.Engine.Frame(CourseRig.Step);
            still = body.Velocity.LengthSquared() <= 0.00001f && !body.IsKinematic && !BallHold.IsHeld(body) ? still + 1 : 0;
        }
    }

    /// <summary>Below the cup's rim, inside its opening.</summary>
    public static bool InCup(GameObject ball, Hole hole)
    {
        var p = ball.Transform.Position;
        var h = hole.Transform.Position;
        return p.Y < h.Y - 0.12f && Vector2.Distance(new(p.X, p.Z), new(h.X, h.Z)) < 0.3f;
    }
}
