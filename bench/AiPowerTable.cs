using System.Globalization;
using System.Numerics;
using Game.Match;
using Project.Services;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The bots' power table from the ball itself: the ball template rolls on flat kit ground headless for powers 0.075
/// to 1 in steps of 0.025, and each pair of neighbouring rolls becomes one entry of "powerPerDistance" (the distances between the two
/// rolls take powers between the two shots). Prints the rolls and the entries as the configuration writes them.
/// </summary>
public static class AiPowerTable
{
    private const float Step = 0.02f;

    private const float PowerStep = 0.025f;

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-bench-ai-").FullName });
        Game.GameTypes.Register(engine);
        var movement = engine.Resources.Load<BallsConfig>("Configs/BallsConfig")?.GetDefaultBallMovementData();
        if (movement is null)
        {
            Console.Error.WriteLine("No default ball movement data in Configs/BallsConfig.");
            return 1;
        }
        for (var i = 0; i < 12; i++)
            Place(engine, "Course/Ground", new Vector3(0, 0, i * 4f));
        var rolls = new List<(float Power, float Distance)>();
        // A bot draws its power uniformly inside one entry, so an entry's width in distance is how far its shots
        // scatter along the line: steps of 0.025 keep that under half a unit where 0.1 let a shot stop 1.5 short.
        for (var i = 3; i <= 40; i++)
            rolls.Add((i * PowerStep, Roll(engine, movement, i * PowerStep)));
        Console.WriteLine("power  rolled (units, flat kit ground)");
        foreach (var (power, distance) in rolls)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{power,5:0.000}  {distance,6:0.00}"));
        Console.WriteLine("\"powerPerDistance\": [");
        var entries = new List<string>();
        var previous = (Power: 0.05f, Distance: 0f);
        foreach (var roll in rolls)
        {
            entries.Add(Entry(previous.Distance, roll.Distance, previous.Power, roll.Power));
            previous = roll;
        }
        // Beyond the longest roll the bot shoots as hard as it can.
        entries.Add(Entry(previous.Distance, 1000f, 1f, 1f));
        Console.WriteLine(string.Join(",\n", entries));
        Console.WriteLine("]");
        return 0;
    }

    private static string Entry(float fromDistance, float toDistance, float fromPower, float toPower) => string.Create(CultureInfo.InvariantCulture,
        $"  {{ \"distanceMinMax\": {{ \"X\": {Math.Round(fromDistance, 2)}, \"Y\": {Math.Round(toDistance, 2)} }}, \"powerMinMax\": {{ \"X\": {Math.Round(fromPower, 3)}, \"Y\": {Math.Round(toPower, 3)} }} }}");

    private static float Roll(Engine engine, BallMovementData movement, float power)
    {
        var ball = Place(engine, "Balls/GolfBall", new Vector3(0, 0.15f, -1.5f));
        var mover = ball.GetComponent<GolfBallMoveController>()!;
        mover.Initialize(null, null, movement);
        engine.RunFrames(10, Step);
        var start = ball.Transform.Position;
        mover.HitBall(Vector3.UnitZ, power);
        var body = ball.GetComponent<Runtime.Physics.Rigidbody>()!;
        var t = 0f;
        do
        {
            engine.Frame(Step);
            t += Step;
        }
        while (body.Velocity.LengthSquared() > 0.00001f && t < 30f);
        var rolled = Vector3.Distance(start, ball.Transform.Position);
        GameObject.Destroy(ball);
        engine.Frame(Step);
        return rolled;
    }

    private static GameObject Place(Engine engine, string template, Vector3 position)
    {
        var go = engine.Resources.Load<Template>(template)?.Instantiate() ?? throw new InvalidOperationException($"no template {template}");
        go.Transform.Position = position;
        return go;
    }
}
