/*
 * Measures physics in three ways and prints the results. Run first calls Bounces for a fully
 * bouncy and a non-bouncy material, then StepCost, which compares a world step with the Jitter2
 * step inside it, and lastly ForestStepCost, which times whole engine frames on a game level. Each
 * part makes its own engine, and the two cost parts return 1 when their templates cannot be
 * loaded. Both keep their balls moving by kicking slow ones and putting lost ones back, so that
 * the load stays steady through warm-up and timing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Physics;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The cost of one physics step on the test course (Levels/TestCourse, with six rolling balls, its sliding block
/// and its turning bar) against the Jitter2 step inside it on the same scene, and the bounce figures of a 0.1 ball
/// shot at 30 units/s into a 0.1 border at 100 seeded angles.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// In seconds: 50 steps make one second of simulated time.
    /// </summary>
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        Bounces(1f);
        Bounces(0f);
        var result = StepCost(steps);
        // The forest part takes a third of the steps but at least 300: 3000 gives 1000, while 600
        // would give 200 and is raised to 300. It is skipped when StepCost fails.
        return result != 0 ? result : ForestStepCost(Math.Max(steps / 3, 300));
    }

    /// <summary>
    /// A whole fixed step of Levels/Forest04 (the physics step with its trigger and contact callbacks: the wind
    /// tunnel, the magnet, the balls' contact reports) with six balls from the ball template kept rolling.
    /// </summary>
    private static int ForestStepCost(int steps)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        Game.GameTypes.Register(engine);
        var template = engine.Resources.Load<Template>("Levels/Forest04");
        var ballTemplate = engine.Resources.Load<Template>("Balls/GolfBall");
        if (template is null || ballTemplate is null)
        {
            Console.Error.WriteLine("Levels/Forest04 or Balls/GolfBall was not found; run from the repository so its content folder is found.");
            return 1;
        }
        var level = template.Instantiate().GetComponent<Game.Match.Level>()!;
        var balls = new List<Rigidbody>();
        // One ball for each spawn point of the level. The 6 in the printed line is fixed text, so
        // it has to be changed along with the spawn count.
        foreach (var spawn in level.spawnTransforms)
        {
            var ball = ballTemplate.Instantiate();
            ball.Transform.Position = spawn.Position;
            balls.Add(ball.GetComponent<Rigidbody>()!);
        }
        var random = engine.Random;
        void Once()
        {
            foreach (var rb in balls)
            {
                // && binds tighter than ||, so a ball goes back to the start if it fell below -1,
                // or if it is both low and past z = 11. At y 0.1 and z 12 it is moved; at y 0.5
                // and z 12 it stays.
                if (rb.Position.Y < -1f || rb.Position.Y < 0.3f && rb.Position.Z > 11f)
                    rb.Position = new Vector3(random.Range(-1f, 1f), 0.15f, -1f);
                // The squared speed is compared, so 0.25 means slower than 0.5 units/s.
                if (rb.Velocity.LengthSquared() < 0.25f)
                    rb.AddForce(new Vector3(random.Range(-1f, 1f), 0, random.Range(4f, 10f)), ForceMode.VelocityChange);
            }
            engine.Frame(Step);
        }
        // Runs the same function as the timed loop, so compilation and first-use costs fall
        // outside the samples.
        Figures.WarmUp(Once, minimumRuns: 100);
        var costs = new List<double>(steps);
        // Counts this thread's allocations only. The list above is sized beforehand so that its
        // growth is not charged to the frames.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            // The timing covers all of Once, including the ball checks and kicks, unlike StepCost,
            // which times the world step alone.
            var start = Stopwatch.GetTimestamp();
            Once();
            costs.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics frame, Forest04, 6 template balls rolling, wind tunnel and magnet running ({steps} fixed-step frames after warm-up): median {Figures.Median(costs):0.0} us, p95 {Figures.Percentile(costs, 0.95):0.0} us, allocated {allocated / (double)steps:0} bytes per frame"));
        return 0;
    }

    private static int StepCost(int steps)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        var template = engine.Resources.Load<Template>("Levels/TestCourse");
        if (template is null)
        {
            Console.Error.WriteLine("Levels/TestCourse was not found; run from the repository so its content folder is found.");
            return 1;
        }
        var course = template.Instantiate();
        var world = engine.Physics;
        // The two movers are found by name and driven by hand in Once; a renamed child would fail
        // when its position or rotation is used.
        var block = course.Transform.Find("MovingBlock")!;
        var bar = course.Transform.Find("RotatingBar")!;
        var blockStart = block.Position;
        var balls = new List<Rigidbody>();
        foreach (var spawn in course.Transform.Find("Spawns")!.Children)
        {
            var go = new GameObject("Ball") { Layer = 3 };
            go.Transform.Position = spawn.Position;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.15f;
            sphere.Material = new PhysicsMaterial("ball") { dynamicFriction = 0.1f, staticFriction = 0.1f, bounciness = 0.3f };
            var rb = go.AddComponent<Rigidbody>();
            rb.Drag = 0.3f;
            rb.FreezeRotation = true;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            balls.Add(rb);
        }
        var random = engine.Random;
        var t = 0f;
        // The Jitter2 step alone, timed between its own first and last callbacks, on the same scene and state.
        long jitterStart = 0;
        double jitterElapsed = 0;
        world.Jitter.PreStep += _ => jitterStart = Stopwatch.GetTimestamp();
        // Each Jitter2 step overwrites this value, so Once has to read it straight after its world
        // step.
        world.Jitter.PostStep += _ => jitterElapsed = Stopwatch.GetElapsedTime(jitterStart).TotalMicroseconds;
        (double Ours, double Jitter) Once()
        {
            // Keep the balls rolling: a new putt up the course for any ball that has nearly stopped; a lost one starts again.
            foreach (var rb in balls)
            {
                if (rb.Position.Y < -1f)
                    rb.Position = new Vector3(random.Range(-1f, 1f), 0.15f, -1f);
                if (rb.Velocity.LengthSquared() < 0.25f)
                    rb.AddForce(new Vector3(random.Range(-2f, 2f), 0, random.Range(3f, 9f)), ForceMode.VelocityChange);
            }
            // The movers are placed before the step so that it works with their new poses. The
            // block swings 1.2 units either way along z, a full swing taking 2π seconds or about
            // 314 steps, and the bar turns at 1.5 radians per second.
            t += Step;
            block.Position = blockStart + new Vector3(0, 0, 1.2f * MathF.Sin(t));
            bar.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
            // Kicks and mover updates are already done, so the two times returned cover the world
            // step and the Jitter2 step within it.
            var start = Stopwatch.GetTimestamp();
            world.Step(Step);
            return (Stopwatch.GetElapsedTime(start).TotalMicroseconds, jitterElapsed);
        }
        // The first steps build the tree and the contact caches; tiered compilation settles meanwhile.
        Figures.WarmUp(() => Once(), minimumRuns: 100);
        var ours = new List<double>(steps);
        var jitter = new List<double>(steps);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            var (whole, inner) = Once();
            ours.Add(whole);
            jitter.Add(inner);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics step, TestCourse, 6 balls rolling, 2 movers ({steps} steps after warm-up): median {Figures.Median(ours):0.0} us, p95 {Figures.Percentile(ours, 0.95):0.0} us, allocated {allocated / (double)steps:0} bytes per step"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reference: the Jitter2 step inside it: median {Figures.Median(jitter):0.0} us, p95 {Figures.Percentile(jitter, 0.95):0.0} us"));
        // Compares medians: 150 us against 100 us prints 1.50, meaning half as much again on top
        // of the Jitter2 step.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {Figures.Median(ours) / Figures.Median(jitter):F2}"));
        return 0;
    }

    /// <summary>
    /// Fires 100 shots at a thin wall and reports the range of the speed kept along its normal, and
    /// how many got through. The fixed seed gives both materials the same angles.
    /// </summary>
    private static void Bounces(float bounciness)
    {
        var random = new Random(12);
        var tunnels = 0;
        var low = double.MaxValue;
        var high = double.MinValue;
        for (var shot = 0; shot < 100; shot++)
        {
            // From -60 to 60 degrees off the normal, so direction.X stays at about 0.5 or more and
            // the division further down is well away from zero.
            var angle = random.NextDouble() * 120 - 60;
            // A new engine for each shot, disposed at the end of the pass, so no contact or body
            // carries over.
            using var engine = new Engine();
            engine.Physics.Gravity = Vector3.Zero;
            var material = new PhysicsMaterial("test") { dynamicFriction = 0.2f, staticFriction = 0.2f, bounciness = bounciness };
            // Centred on the origin and 0.1 thick, the wall has its faces at x = -0.05 and x =
            // 0.05.
            Box("Border", Vector3.Zero, new Vector3(0.1f, 0.3f, 6f), 8, material);
            var direction = new Vector3((float)Math.Cos(angle * Math.PI / 180), 0, (float)Math.Sin(angle * Math.PI / 180));
            var go = new GameObject("Ball") { Layer = 3 };
            // Starts 0.73 + 0.393 = 1.123 units back along the line of flight. At 30 units/s the
            // ball covers 0.6 per step, six times the wall's thickness. Head-on it touches after
            // 1.023 units, during the second step, so contact falls between two step positions and
            // only continuous detection can catch it.
            go.Transform.Position = -direction * (0.73f + 30f * 0.0131f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            sphere.Material = material;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.05f;
            rb.FreezeRotation = true;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            engine.Frame(Step);
            rb.Velocity = direction * 30f;
            var tunneled = false;
            for (var i = 0; i < 15; i++)
            {
                engine.Frame(Step);
                // A ball of radius 0.05 touching the near face has its centre at x = -0.1. Being
                // pressed in slightly, say to -0.08, is not counted; a centre past the face itself
                // is, even if the ball later comes back.
                tunneled |= rb.Position.X > -0.05f;
            }
            if (tunneled || rb.Position.X > 0)
                tunnels++;
            // The sign is turned so that a rebound is positive: 30 in and -24 out gives 0.8, a
            // ball stopped dead gives 0, and one still going forward gives a negative value.
            var ratio = -rb.Velocity.X / (direction.X * 30f);
            low = Math.Min(low, ratio);
            high = Math.Max(high, ratio);
        }
        Console.WriteLine($"bounce at 30 units/s into a 0.1 border, bounciness {bounciness:0}, 100 angles: " +
                          $"outgoing/incoming normal speed {low:0.000} to {high:0.000}, tunnelled {tunnels}");
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer, PhysicsMaterial material)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        return box;
    }
}
