using System.Numerics;
using Game.Debug;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;

namespace Halvessa;

/// <summary>
/// A level shown on its own (--level NAME), outside a match: the level from content/Resources/Levels, a ball
/// on its first spawn point that the mouse putts (press on the ball, drag back, release), and a camera over the
/// whole course.
/// </summary>
public sealed class LevelScene
{
    private readonly Engine engine;

    private LevelScene(Engine engine, LevelPreview preview)
    {
        this.engine = engine;
        Preview = preview;
    }

    public LevelPreview Preview { get; }

    /// <summary>Builds the level at once; throws <see cref="SceneStartException"/> naming the levels there are.</summary>
    public static LevelScene Load(Engine engine, string levelName)
    {
        var levels = GameFolders.Levels(engine.Content.Source);
        if (!levels.Contains(levelName, StringComparer.Ordinal))
            throw new SceneStartException($"There is no level '{levelName}'; the levels in content/{GameFolders.LevelsFolder} are: {GameFolders.Names(levels)}.");
        return new(engine, LevelPreview.Build(engine, levelName));
    }

    /// <summary>
    /// Checks a picture of the level: the ball's pixel is white, the cup's is dark, the course beside the ball is
    /// grass green, the ground in a border's shadow is darker than the open ground beside it, and where no course is
    /// the sky gradient shows. Returns what is wrong, or null.
    /// </summary>
    public string? CheckCapture(FrameCapture capture)
    {
        var camera = Preview.Camera;
        var ball = Preview.Ball.Position;
        var checks = new (string What, Vector3 Where, Func<(byte R, byte G, byte B, byte A), bool> Fits, string Expected)[]
        {
            ("the ball", ball, IsWhite, "white"),
            ("the cup", Preview.HolePosition, IsDark, "dark"),
            // Half a metre ahead of the first spawn: the tee's grass, away from borders and the ball's shadow side.
            ("the course", Preview.Level.spawnTransforms[0].Position + new Vector3(0.6f, -0.15f, 0.6f), IsGreen, "green"),
        };
        foreach (var (what, where, fits, expected) in checks)
        {
            var screen = camera.WorldToScreenPoint(where);
            // The capture may be scaled from the engine's screen (high-DPI windows).
            var x = (int)(screen.X * capture.Width / engine.Screen.Width);
            var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
            if (screen.Z <= 0f || x < 0 || x >= capture.Width || row < 0 || row >= capture.Height)
                return $"{what} at {where} is outside the picture (pixel {x}, {row})";
            var pixel = capture.Pixel(x, row);
            if (!fits(pixel))
                return $"{what}'s pixel ({x}, {row}) is {pixel}, not {expected}: it is hidden or not drawn";
        }
        return CheckShadow(capture) ?? CheckSky(capture);
    }

    /// <summary>Baked shadows: ground a border hides from the sun is at most 85 % as bright as open ground beside it.</summary>
    private string? CheckShadow(FrameCapture capture)
    {
        if (Preview.BorderShadowProbe() is not { } probe)
            return "no border throws its shadow onto ground the camera sees: the level or its sun is not what the check expects";
        var (shadowAt, shadowPixel) = Pixel(capture, probe.Shadow);
        var (openAt, openPixel) = Pixel(capture, probe.Sunlit);
        var (shadow, open) = (Brightness(shadowPixel), Brightness(openPixel));
        return shadow <= 0.85f * open ? null
            : $"the ground in a border's shadow at {probe.Shadow} (pixel {shadowAt}) is {shadow:0} bright, the open ground at {probe.Sunlit} (pixel {openAt}) {open:0}: no baked shadow shows";
    }

    /// <summary>The background is the render settings' sky gradient: it changes from the picture's top to its bottom.</summary>
    private string? CheckSky(FrameCapture capture)
    {
        if (Runtime.Rendering.RenderSettings.Of(engine) is not { SkyGradient: true } settings)
            return null;
        var camera = Preview.Camera;
        var drawn = engine.FindObjectsOfType<Runtime.Rendering.Renderer>().Where(r => r.IsSeenBy(camera)).Select(r => r.Bounds).ToList();
        // A pixel of the background: its ray passes every drawn thing's box.
        (byte R, byte G, byte B, byte A)? Background(int x, int row)
        {
            var screen = new Vector2((x + 0.5f) * engine.Screen.Width / capture.Width, (capture.Height - row - 0.5f) * engine.Screen.Height / capture.Height);
            var (origin, direction) = camera.ScreenPointToRay(screen);
            return drawn.Any(b => Hits(b, origin, direction)) ? null : capture.Pixel(x, row);
        }
        var top = Background(4, 4);
        var bottom = Background(4, capture.Height - 5) ?? Background(capture.Width - 5, capture.Height - 5);
        if (top is not { } t || bottom is not { } b)
            return null;
        var difference = Math.Abs(t.R - b.R) + Math.Abs(t.G - b.G) + Math.Abs(t.B - b.B);
        return difference >= 12 ? null : $"the sky is one colour from top {t} to bottom {b}: the gradient of the render settings is not drawn";
    }

    private ((int X, int Row) At, (byte R, byte G, byte B, byte A) Pixel) Pixel(FrameCapture capture, Vector3 world)
    {
        var screen = Preview.Camera.WorldToScreenPoint(world);
        var x = Math.Clamp((int)(screen.X * capture.Width / engine.Screen.Width), 0, capture.Width - 1);
        var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
        return ((x, row), capture.Pixel(x, row));
    }

    private static bool Hits(Runtime.Rendering.Bounds box, Vector3 origin, Vector3 direction)
    {
        var t1 = (box.Min - origin) / direction;
        var t2 = (box.Max - origin) / direction;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        return MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f)) <= MathF.Min(far.X, MathF.Min(far.Y, far.Z));
    }

    private static float Brightness((byte R, byte G, byte B, byte A) p) => 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 160;

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => p.R < 70 && p.G < 70 && p.B < 70;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 80 && p.G > p.R + 30 && p.G > p.B + 30;
}
