using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>Reading a capture at the points of a grid laid over a screen rectangle.</summary>
internal static class CaptureGrid
{
    /// <summary>
    /// The inner points of a <paramref name="columns"/> by <paramref name="rows"/> grid over <paramref name="area"/>
    /// (screen pixels, origin bottom left); null where a point falls off the picture.
    /// </summary>
    public static IEnumerable<(byte R, byte G, byte B, byte A)?> Points(FrameCapture capture, Screen screen, Rect area, int columns, int rows)
    {
        for (var i = 1; i < columns; i++)
            for (var j = 1; j < rows; j++)
            {
                var x = (int)((area.X + area.Width * i / columns) * capture.Width / screen.Width);
                var row = GraphicsConventions.ScreenYToImageRow((area.Y + area.Height * j / rows) * capture.Height / screen.Height, capture.Height);
                yield return x < 0 || x >= capture.Width || row < 0 || row >= capture.Height ? null : capture.Pixel(x, row);
            }
    }
}
