using Raylib_cs;

namespace Runtime.Desktop;

/// <summary>Writes the frame just drawn for the screenshots the game asked for during it (before it is shown).</summary>
internal static class ScreenshotWriter
{
    public static unsafe void WritePending(Engine engine)
    {
        if (!engine.Screenshots.HasPending)
            return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            engine.Screenshots.WritePending(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
