using System.Diagnostics;
using System.Numerics;
using Runtime;
using Runtime.Physics;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The cost of one physics step on a test course (mesh ground, borders, six rolling balls, a sliding block and a
/// turning bar), and the bounce figures of a 0.1 ball shot at 30 units/s into a 0.1 border at 100 seeded angles.
/// </summary>
public static class PhysicsBench
{
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        StepCost(steps);
        Bounces(1f);
        Bounces(0f);
        return 0;
    }

    private static void StepCost(int steps)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3 });
        var world = engine.Physics;
        var grass = new PhysicsMaterial("grass") { dynamicFriction = 0.35f, staticFriction = 0.35f };
        var rubber = new PhysicsMaterial("border") { dynamicFriction = 0.2f, staticFriction = 0.2f, bounciness = 0.7f };
        Ground(12f, 24, grass);
        Box("North", new Vector3(0, 0.15f, 6), new Vector3(12, 0.3f, 0.1f), 8, rubber);
        Box("South", new Vector3(0, 0.15f, -6), new Vector3(12, 0.3f, 0.1f), 8, rubber);
        Box("East", new Vector3(6, 0.15f, 0), new Vector3(0.1f, 0.3f, 12), 8, rubber);
        Box("West", new Vector3(-6, 0.15f, 0), new Vector3(0.1f, 0.3f, 12), 8, rubber);
        var cup = new GameObject("Cup") { Layer = 9 };
        cup.Transform.Position = new Vector3(4, 0.05f, 4);
        cup.AddComponent<SphereCollider>().IsTrigger = true;
        var block = Box("Block", new Vector3(0, 0.15f, 2), new Vector3(1f, 0.3f, 0.3f), 0, rubber);
        block.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var bar = Box("Bar", new Vector3(0, 0.15f, -2), new Vector3(3f, 0.2f, 0.2f), 0, rubber);
        bar.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject("Ball" + i) { Layer = 3 };
            go.Transform.Position = new Vector3(-4 + i * 1.5f, 0.046f, -4);
            go.AddComponent<SphereCollider>().Radius = 0.05f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.05f;
            rb.Drag = 0.3f;
            rb.FreezeRotation = true;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            balls.Add(rb);
        }
        var random = engine.Random;
        var samples = new List<double>(steps);
        var t = 0f;
        for (var i = 0; i < steps; i++)
        {
            // Keep the balls rolling: a new shot for any ball that has nearly stopped.
            foreach (var rb in balls)
                if (rb.Velocity.LengthSquared() < 0.25f)
                    rb.AddForce(new Vector3(random.Range(-8f, 8f), 0, random.Range(-8f, 8f)), ForceMode.VelocityChange);
            t += Step;
            block.Transform.Position = new Vector3(3f * MathF.Sin(t), 0.15f, 2);
            bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
            var start = Stopwatch.GetTimestamp();
            world.Step(Step);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        // The first steps build the tree and the contact caches.
        var steady = samples.Skip(Math.Min(100, samples.Count / 10)).ToList();
        Console.WriteLine($"physics step, test course, 6 balls rolling, 2 movers ({steady.Count} steps): " +
                          $"median {Figures.Median(steady):0.0} us, p95 {Figures.Percentile(steady, 0.95):0.0} us");
    }

    private static void Bounces(float bounciness)
    {
        var random = new Random(12);
        var tunnels = 0;
        var low = double.MaxValue;
        var high = double.MinValue;
        for (var shot = 0; shot < 100; shot++)
        {
            var angle = random.NextDouble() * 120 - 60;
            using var engine = new Engine();
            engine.Physics.Gravity = Vector3.Zero;
            var material = new PhysicsMaterial("test") { dynamicFriction = 0.2f, staticFriction = 0.2f, bounciness = bounciness };
            Box("Border", Vector3.Zero, new Vector3(0.1f, 0.3f, 6f), 8, material);
            var direction = new Vector3((float)Math.Cos(angle * Math.PI / 180), 0, (float)Math.Sin(angle * Math.PI / 180));
            var go = new GameObject("Ball") { Layer = 3 };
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
                tunneled |= rb.Position.X > -0.05f;
            }
            if (tunneled || rb.Position.X > 0)
                tunnels++;
            var ratio = -rb.Velocity.X / (direction.X * 30f);
            low = Math.Min(low, ratio);
            high = Math.Max(high, ratio);
        }
        Console.WriteLine($"bounce at 30 units/s into a 0.1 border, bounciness {bounciness:0}, 100 angles: " +
                          $"outgoing/incoming normal speed {low:0.000} to {high:0.000}, tunnelled {tunnels}");
    }

    private static void Ground(float size, int cells, PhysicsMaterial material)
    {
        var go = new GameObject("Ground") { Layer = 9 };
        var mesh = go.AddComponent<MeshCollider>();
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var cell = size / cells;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                positions.Add(new Vector3(-size / 2 + x * cell, 0, -size / 2 + z * cell));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                indices.AddRange([a, a + cells + 1, a + 1, a + 1, a + cells + 1, a + cells + 2]);
            }
        mesh.SetMesh(positions, indices);
        mesh.Material = material;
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
