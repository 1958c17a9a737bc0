using System.Runtime.InteropServices;
using Runtime.Rendering;

namespace Veltrane.CrossPromo.Codecs;

/// <summary>One decoded frame: the whole logical screen after the frame was drawn, bottom row first.</summary>
public sealed class GifImage
{
    public int width;
    public int height;
    public int delayInMilliseconds;
    public Pixel[]? rawImage;

    /// <summary>A copy that survives the decoder moving on to the next frame.</summary>
    public GifImage Clone() => new()
    {
        width = width,
        height = height,
        delayInMilliseconds = delayInMilliseconds,
        rawImage = rawImage is null ? null : (Pixel[])rawImage.Clone(),
    };

    /// <summary>
    /// An RGBA32 texture of the frame with point filtering, clamped and without mipmaps. The platforms that compress
    /// textures do it here with the fast setting; the desktop keeps them uncompressed. Main thread only.
    /// </summary>
    public Texture2D CreateTexture(string name = "GifFrame")
    {
        if (rawImage is null || width <= 0 || height <= 0)
            throw new InvalidOperationException("The GIF frame has no pixels to make a texture of.");
        var texture = new Texture2D(width, height, Texture2D.Rgba32, 1, false, name)
        {
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        // The canvas is bottom row first, the texture's pixels top row first.
        var source = MemoryMarshal.AsBytes(rawImage.AsSpan());
        var rowBytes = width * 4;
        for (var y = 0; y < height; y++)
            source.Slice(y * rowBytes, rowBytes).CopyTo(texture.Pixels.AsSpan((height - 1 - y) * rowBytes, rowBytes));
        texture.Apply();
        return texture;
    }
}
