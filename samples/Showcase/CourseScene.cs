using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>
/// The course scene (--course): the content scene "Course" (a fairway with borders, a
/// ball, a hole with its flag, a sun and a camera behind the tee). A red post named "Marker +X" stands on the +x
/// side, so a picture of the course shows whether the view is mirrored.
/// </summary>
public sealed class CourseScene
{
    public const string SceneName = "Course";
    public const string MarkerName = "Marker +X";

    private readonly Engine engine;

    private CourseScene(Engine engine, SceneOperation operation)
    {
        this.engine = engine;
        Operation = operation;
    }

    public SceneOperation Operation { get; }

    /// <summary>
    /// Starts loading the course beside the framework's own scene (a single load would unload that one) and makes
    /// it the active scene once built, a few frames later.
    /// </summary>
    public static CourseScene Load(Engine engine)
    {
        var operation = engine.Scenes.LoadSceneAsync(SceneName, SceneLoadMode.Additive);
        operation.Completed += op =>
        {
            if (op.Error is null && op.Scene is { IsLoaded: true } scene)
                engine.Scenes.SetActiveScene(scene);
        };
        return new CourseScene(engine, operation);
    }

    /// <summary>
    /// Checks a picture of the course: the marker's pixel must be red where the camera projects it, on the right
    /// half, and its mirror image must not be. Returns what is wrong, or null.
    /// </summary>
    public string? CheckCapture(FrameCapture capture)
    {
        if (!Operation.IsDone || Operation.Error is not null)
            return $"the scene '{SceneName}' did not load: {Operation.Error ?? "still loading"}";
        var camera = Camera.Main;
        var marker = engine.Find(MarkerName);
        if (camera is null || marker is null)
            return $"the scene '{SceneName}' has no main camera or no '{MarkerName}'";
        var screen = camera.WorldToScreenPoint(marker.Transform.Position);
        // The capture may be scaled from the engine's screen (high-DPI windows).
        var x = (int)(screen.X * capture.Width / engine.Screen.Width);
        var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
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
}
