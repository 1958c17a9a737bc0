using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>
/// A small course built in code until levels load from content: a fairway with borders, a ball, a hole with
/// its flag, a sun and a camera behind the tee. A red post stands on the +x side, so a picture of the course
/// shows whether the view is mirrored.
/// </summary>
public sealed class DemoCourse
{
    private static readonly Color MarkerRed = new(0.85f, 0.08f, 0.08f);

    private DemoCourse(Camera camera, GameObject marker)
    {
        Camera = camera;
        Marker = marker;
    }

    public Camera Camera { get; }

    /// <summary>The red post on the +x side.</summary>
    public GameObject Marker { get; }

    public static DemoCourse Build(Engine engine)
    {
        var level = engine.Layers.NameToLayer("Level");
        var border = engine.Layers.NameToLayer("Border");
        var ballLayer = engine.Layers.NameToLayer("Ball");

        var course = new GameObject("Course");
        Part(Primitives.Plane(160, 160, 8), "Ground", new Color(0.18f, 0.42f, 0.16f), new Vector3(0, -0.02f, 3), course, level);
        Part(Primitives.Plane(4, 14, 8), "Fairway", new Color(0.30f, 0.72f, 0.25f), new Vector3(0, 0, 3), course, level);

        var white = new Color(0.93f, 0.93f, 0.90f);
        Part(Primitives.Box(0.2f, 0.3f, 14.4f), "Border Left", white, new Vector3(-2.1f, 0.15f, 3), course, border);
        Part(Primitives.Box(0.2f, 0.3f, 14.4f), "Border Right", white, new Vector3(2.1f, 0.15f, 3), course, border);
        Part(Primitives.Box(4.0f, 0.3f, 0.2f), "Border Back", white, new Vector3(0, 0.15f, -4.1f), course, border);
        Part(Primitives.Box(4.0f, 0.3f, 0.2f), "Border Front", white, new Vector3(0, 0.15f, 10.1f), course, border);

        var hole = Part(Primitives.Cylinder(0.22f, 0.01f, 32), "Hole", new Color(0.03f, 0.03f, 0.03f), new Vector3(0, 0.006f, 7.5f), course, level);
        hole.Tag = "Hole";
        Part(Primitives.Cylinder(0.025f, 1.6f, 12), "Flag Pole", white, new Vector3(0, 0.8f, 7.5f), course, level);
        Part(Primitives.Box(0.6f, 0.35f, 0.02f), "Flag", new Color(1f, 0.75f, 0.1f), new Vector3(-0.32f, 1.42f, 7.5f), course, level);

        var marker = Part(Primitives.Box(0.5f, 1.4f, 0.5f), "Marker +X", MarkerRed, new Vector3(3.2f, 0.7f, 1.5f), course, level);

        var ball = PrimitiveObjects.Create(Primitives.Sphere(0.15f), "Ball", new Material { Color = Color.White });
        ball.Layer = ballLayer;
        ball.Tag = "Ball";
        ball.Transform.Position = new Vector3(0, 0.15f, -2.5f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1f;
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.AddComponent<RenderSettings>().AmbientLight = new Color(0.35f, 0.38f, 0.42f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 55;
        cameraObject.Transform.Position = new Vector3(0, 5.5f, -8.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 3));
        return new DemoCourse(camera, marker);
    }

    /// <summary>
    /// Checks a picture of the course: the marker's pixel must be red where the camera projects it, on the right
    /// half, and its mirror image must not be. Returns what is wrong, or null.
    /// </summary>
    public string? CheckCapture(FrameCapture capture)
    {
        var screen = Camera.WorldToScreenPoint(Marker.Transform.Position);
        // The capture may be scaled from the engine's screen (high-DPI windows).
        var x = (int)(screen.X * capture.Width / Camera.Engine.Screen.Width);
        var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / Camera.Engine.Screen.Height, capture.Height);
        if (x < capture.Width / 2 || x >= capture.Width)
            return $"the +x marker projects to column {x} of {capture.Width}, not onto the right half";
        if (!IsRed(capture.Pixel(x, row)))
            return $"the +x marker's pixel ({x}, {row}) is {capture.Pixel(x, row)}, not red: the scene is mirrored or not drawn";
        var mirrored = capture.Width - 1 - x;
        if (IsRed(capture.Pixel(mirrored, row)))
            return $"the mirror image of the +x marker ({mirrored}, {row}) is red too: the check cannot tell the sides apart";
        return null;
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 90 && p.R > 2 * p.G && p.R > 2 * p.B;

    private static GameObject Part(Mesh mesh, string name, Color color, Vector3 position, GameObject parent, int layer)
    {
        var go = PrimitiveObjects.Create(mesh, name, new Material { Name = name, Color = color });
        go.Layer = layer;
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        return go;
    }
}
