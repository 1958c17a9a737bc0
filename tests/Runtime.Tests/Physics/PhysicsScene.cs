using System.Numerics;
using Runtime.Physics;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

/// <summary>A fresh engine with helpers to build small courses: floors, borders, balls and movers.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    public const float BallRadius = 0.05f;

    /// <summary>The height of a ball's centre resting on a floor at y = 0 (it sinks a little into the surface).</summary>
    public const float RestingHeight = BallRadius - 0.004f;

    public PhysicsScene(int seed = 1)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
    }

    public Engine Engine { get; }

    public PhysicsWorld World => Engine.Physics;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Run(int steps, Action? beforeEach = null)
    {
        for (var i = 0; i < steps; i++)
        {
            beforeEach?.Invoke();
            Engine.Frame(Step);
        }
    }

    public static PhysicsMaterial Material(float friction, float bounciness = 0f) =>
        new("test") { dynamicFriction = friction, staticFriction = friction, bounciness = bounciness };

    /// <summary>A flat square mesh floor at y = 0, made of cells × cells × 2 triangles.</summary>
    public MeshCollider MeshFloor(float size, int cells, PhysicsMaterial? material = null)
    {
        var go = new GameObject("Floor") { Layer = 9 };
        var floor = go.AddComponent<MeshCollider>();
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var cell = size / cells;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                positions.Add(new Vector3(-size / 2 + x * cell, 0, -size / 2 + z * cell));
        int At(int x, int z) => z * (cells + 1) + x;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // (b - a) x (c - a) points up: the top is the front face.
                indices.AddRange([At(x, z), At(x, z + 1), At(x + 1, z)]);
                indices.AddRange([At(x + 1, z), At(x, z + 1), At(x + 1, z + 1)]);
            }
        floor.SetMesh(positions, indices);
        floor.Material = material;
        return floor;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, PhysicsMaterial? material = null, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A match ball: a small sphere on layer 3, rotation frozen, swept continuously.</summary>
    public Rigidbody Ball(Vector3 position, PhysicsMaterial? material = null, float drag = 0f, bool freezeRotation = true, string name = "Ball")
    {
        var go = new GameObject(name) { Layer = 3 };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Material = material;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.05f;
        rb.Drag = drag;
        rb.AngularDrag = 0f;
        rb.FreezeRotation = freezeRotation;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        return rb;
    }

    public static float HeadingDegrees(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the callbacks its object receives, in order.</summary>
internal sealed class PhysicsSpy : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public List<string> Log { get; } = new();

    public List<Collision> Entered { get; } = new();

    public void OnCollisionEnter(Collision collision)
    {
        Log.Add("enter " + collision.Collider.Name);
        Entered.Add(collision);
    }

    public void OnCollisionStay(Collision collision) => Log.Add("stay " + collision.Collider.Name);

    public void OnCollisionExit(Collision collision) => Log.Add("exit " + collision.Collider.Name);

    public void OnTriggerEnter(Collider other) => Log.Add("trigger-enter " + other.Name);

    public void OnTriggerStay(Collider other) => Log.Add("trigger-stay " + other.Name);

    public void OnTriggerExit(Collider other) => Log.Add("trigger-exit " + other.Name);

    public int Count(string entry) => Log.Count(e => e == entry);
}
