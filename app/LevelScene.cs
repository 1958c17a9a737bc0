using System.Numerics;
using Game.Debug;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;

namespace Halvessa;

/// <summary>
/// A level shown on its own (--level NAME) until the match exists: the level from content/Resources/Levels, a ball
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

    /// <summary>Builds the level at once; throws <see cref="InvalidOperationException"/> saying what is missing.</summary>
    public static LevelScene Load(Engine engine, string levelName) => new(engine, LevelPreview.Build(engine, levelName));

    /// <summary>
    /// Checks a picture of the level: the ball's pixel is white, the cup's is dark, and the course beside the ball is
    /// grass green. Returns what is wrong, or null.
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
        return null;
    }

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G > 170 && p.B > 160;

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => p.R < 70 && p.G < 70 && p.B < 70;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 80 && p.G > p.R + 30 && p.G > p.B + 30;
}
