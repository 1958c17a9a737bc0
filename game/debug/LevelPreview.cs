using System.Numerics;
using Game.Match;
using Runtime;
using Runtime.Content;
using Runtime.Maths;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Debug;

/// <summary>
/// A level on its own, before the match exists: the level template from "Levels/NAME" with its baked lighting, the
/// lights and sky it was baked under (its <see cref="LightmapBakeInfo.environment"/>, else <see cref="DefaultEnvironment"/>),
/// a camera that frames the whole course, and one ball on the first spawn point that the mouse can putt (<see cref="DebugPutter"/>).
/// </summary>
public sealed class LevelPreview
{
    public const string LevelsFolder = "Levels";

    /// <summary>The lights and render settings a level without a bake is shown under.</summary>
    public const string DefaultEnvironment = "Environments/Daylight";
    public const float BallRadius = 0.15f;

    /// <summary>The camera's pitch: steep enough to see over the borders, flat enough to read the slopes.</summary>
    private const float CameraPitch = 55f;

    private LevelPreview(GameObject root, Level level, Rigidbody ball, DebugPutter putter, Camera camera)
    {
        Root = root;
        Level = level;
        Ball = ball;
        Putter = putter;
        Camera = camera;
    }

    public GameObject Root { get; }
    public Level Level { get; }
    public Rigidbody Ball { get; }
    public DebugPutter Putter { get; }
    public Camera Camera { get; }

    /// <summary>The world position of the level's hole.</summary>
    public Vector3 HolePosition => Level.hole!.Transform.Position;

    /// <summary>Builds the preview of a level; throws <see cref="InvalidOperationException"/> saying what is missing.</summary>
    public static LevelPreview Build(Engine engine, string levelName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(levelName);
        if (!ContentPath.TryNormalize(levelName, out _, out _) || levelName.Contains('/', StringComparison.Ordinal))
            throw new InvalidOperationException($"'{levelName}' is not a level name: give the file name under content/Resources/{LevelsFolder}, without folders.");
        var template = engine.Resources.Load<Template>($"{LevelsFolder}/{levelName}")
            ?? throw new InvalidOperationException($"There is no level '{levelName}': content/Resources/{LevelsFolder}/{levelName}.json was not found or did not load (see the log).");
        var root = template.Instantiate();
        var level = root.GetComponent<Level>()
            ?? throw new InvalidOperationException($"The level '{levelName}' has no Game.Match.Level on its root: is GameTypes.Register called before loading?");
        if (level.hole is null)
            throw new InvalidOperationException($"The level '{levelName}' has no hole (Level.hole).");
        var spawn = level.spawnTransforms.FirstOrDefault(t => t is not null)
            ?? throw new InvalidOperationException($"The level '{levelName}' has no spawn points (Level.spawnTransforms).");

        AddEnvironment(engine, root.GetComponent<LightmapBakeInfo>()?.environment is { Length: > 0 } baked ? baked : DefaultEnvironment);
        level.LoadTemplateLightmaps();
        var ball = AddBall(spawn.Position);
        var camera = AddCamera(root, spawn.Position, level.hole.Transform.Position);
        // A new window shape needs a new fit; the handler goes with the camera.
        var points = CoursePoints(root);
        var hole = level.hole.Transform.Position;
        var tee = spawn.Position;
        void Refit(int width, int height)
        {
            if (camera.IsAlive)
                FrameCourse(camera, points, tee, hole);
            else
                engine.Application.Resized -= Refit;
        }
        engine.Application.Resized += Refit;
        var putter = ball.GameObject.AddComponent<DebugPutter>();
        putter.ViewCamera = camera;
        putter.Tee = spawn.Position;
        return new LevelPreview(root, level, ball, putter, camera);
    }

    private static void AddEnvironment(Engine engine, string path)
    {
        var environment = engine.Resources.Load<Template>(path)
            ?? throw new InvalidOperationException($"The lights '{path}' (content/Resources/{path}.json) did not load (see the log).");
        environment.Instantiate();
    }

    private static Rigidbody AddBall(Vector3 position)
    {
        var go = PrimitiveObjects.Create(Primitives.Sphere(BallRadius), "Ball", new Material { Color = new Color(1f, 1f, 1f) });
        go.Layer = LevelValidator.BallColliderLayer;
        go.Tag = "Ball";
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Material = new PhysicsMaterial("Ball") { dynamicFriction = 0.05f, staticFriction = 0.05f, bounciness = 0.5f };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.Drag = 0.3f;
        // The match's balls slide: their rotation is frozen and the model spins for the look.
        body.FreezeRotation = true;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        return body;
    }

    /// <summary>
    /// A camera looking across the course from the side of the line from tee to hole, so that line runs across the
    /// wide screen, pulled back until every part of the course is in view.
    /// </summary>
    private static Camera AddCamera(GameObject root, Vector3 tee, Vector3 hole)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        // The sky of the environment's render settings, or this colour without one.
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 500f;
        FrameCourse(camera, CoursePoints(root), tee, hole);
        return camera;
    }

    private static void FrameCourse(Camera camera, List<Vector3> points, Vector3 tee, Vector3 hole)
    {
        var go = camera.GameObject;
        var across = new Vector3(hole.X - tee.X, 0f, hole.Z - tee.Z);
        // Look at the course from the tee's side of that line, with the tee on the left.
        var side = across.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(-across.Z, 0f, across.X)) : Vector3.UnitZ;
        var pitch = CameraPitch * MathF.PI / 180f;
        var forward = Vector3.Normalize(side * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch));
        go.Transform.Rotation = Rotations.LookRotation(forward);
        var target = points.Aggregate(Vector3.Zero, (a, p) => a + p) / Math.Max(points.Count, 1);
        // Pull back until everything is in view, then slide sideways so the course sits in the middle; twice,
        // since sliding changes what the nearest fit is.
        for (var pass = 0; pass < 3; pass++)
        {
            var distance = FitDistance(camera, target, forward, points);
            var (min, max) = ViewportExtent(camera, points);
            var height = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            var offset = (min + max) / 2f - new Vector2(0.5f);
            target += go.Transform.Right * (offset.X * height * camera.Aspect) + go.Transform.Up * (offset.Y * height);
        }
        go.Transform.Position = target - forward * FitDistance(camera, target, forward, points);
    }

    /// <summary>The nearest distance from <paramref name="target"/> at which the camera sees every point.</summary>
    private static float FitDistance(Camera camera, Vector3 target, Vector3 forward, List<Vector3> points)
    {
        const float margin = 0.04f;
        var near = 0.5f;
        var far = 1000f;
        for (var i = 0; i < 40; i++)
        {
            var distance = (near + far) / 2f;
            camera.Transform.Position = target - forward * distance;
            var (min, max) = ViewportExtent(camera, points);
            if (min.X >= margin && min.Y >= margin && max.X <= 1f - margin && max.Y <= 1f - margin)
                far = distance;
            else
                near = distance;
        }
        camera.Transform.Position = target - forward * far;
        return far;
    }

    private static (Vector2 Min, Vector2 Max) ViewportExtent(Camera camera, List<Vector3> points)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var point in points)
        {
            var p = camera.WorldToViewportPoint(point);
            if (p.Z <= camera.NearClipPlane)
                return (new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// A point of open course ground in a border's shadow and one in the sun beside it, both seen by the camera: the
    /// pair a picture of the baked level must show darker and lighter. Null when the sun throws no border's shadow
    /// onto visible ground. Asks the physics world, which must have seen the level (a frame after building it).
    /// </summary>
    public (Vector3 Shadow, Vector3 Sunlit)? BorderShadowProbe()
    {
        if (Light.AllLights(Root.Engine).FirstOrDefault(l => l.Type == LightType.Directional) is not { } sun)
            return null;
        var physics = Root.Engine.Physics;
        var ground = 1 << Root.Engine.Layers.NameToLayer("Level");
        var toSun = -sun.Direction;
        var across = new Vector3(sun.Direction.X, 0f, sun.Direction.Z);
        if (across.LengthSquared() < 1e-6f)
            return null;
        across = Vector3.Normalize(across);
        foreach (var border in Root.GetComponentsInChildren<BoxCollider>())
        {
            if (border.GameObject.Tag != LevelValidator.BorderTag)
                continue;
            // Out from the border's long side that faces away from the sun: in the middle of its shadow, and further out.
            var t = border.Transform;
            var alongX = border.Size.X * t.LossyScale.X > border.Size.Z * t.LossyScale.Z;
            var (side, half) = alongX ? (Flat(t.Forward), border.Size.Z * t.LossyScale.Z / 2f) : (Flat(t.Right), border.Size.X * t.LossyScale.X / 2f);
            var (along, length) = alongX ? (Flat(t.Right), border.Size.X * t.LossyScale.X) : (Flat(t.Forward), border.Size.Z * t.LossyScale.Z);
            if (Vector3.Dot(side, across) < 0f)
                side = -side;
            var center = Vector3.Transform(border.Center, t.LocalToWorldMatrix);
            // The shadow reaches out from the foot by the border's height over the sun's slope, across the border.
            var height = border.Bounds.Max.Y - border.Bounds.Min.Y;
            var depth = height * MathF.Sqrt(1f - toSun.Y * toSun.Y) / MathF.Max(toSun.Y, 1e-3f) * Vector3.Dot(side, across);
            // A few places along the border, in case an obstacle stands before one.
            foreach (var share in (ReadOnlySpan<float>)[0f, 0.3f, -0.3f, 0.15f, -0.15f])
            {
                var foot = center + along * (share * length);
                var shadow = Ground(foot + side * (half + depth / 2f));
                var sunlit = Ground(foot + side * (half + 0.7f));
                if (shadow is not { } s || sunlit is not { } o || MathF.Abs(s.Y - o.Y) > 0.01f)
                    continue;
                if (!physics.Raycast(s + toSun * 0.005f, toSun, out var blocker, 5f, -1, QueryTriggerInteraction.Ignore) || blocker.Collider != border)
                    continue;
                if (physics.Raycast(o + toSun * 0.005f, toSun, 50f, -1, QueryTriggerInteraction.Ignore) || !Seen(s) || !Seen(o))
                    continue;
                return (s, o);
            }
        }
        return null;

        Vector3? Ground(Vector3 above) =>
            physics.Raycast(above + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f, -1, QueryTriggerInteraction.Ignore)
            && (1 << hit.Collider!.GameObject.Layer & ground) != 0 && hit.Normal.Y > 0.99f
                ? hit.Point : null;

        static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

        bool Seen(Vector3 point)
        {
            var eye = Camera.Transform.Position;
            var view = point - eye;
            var p = Camera.WorldToViewportPoint(point);
            return p.Z > 0f && p.X is > 0.02f and < 0.98f && p.Y is > 0.02f and < 0.98f
                && !physics.Raycast(eye, Vector3.Normalize(view), view.Length() - 0.02f, -1, QueryTriggerInteraction.Ignore);
        }
    }

    /// <summary>The corners of what the course shows: its renderers (invisible catch floors and triggers have none).</summary>
    private static List<Vector3> CoursePoints(GameObject root)
    {
        var points = new List<Vector3>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            var b = renderer.Bounds;
            for (var i = 0; i < 8; i++)
                points.Add(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
        }
        if (points.Count == 0)
            points.Add(root.Transform.Position);
        return points;
    }
}
