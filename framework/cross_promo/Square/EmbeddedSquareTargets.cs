using Runtime.Rendering;
using Runtime.UI;

namespace Veltrane.CrossPromo;

/// <summary>The square render targets a holder makes and releases (the runtime keeps no pool of temporary ones).</summary>
public static class EmbeddedSquareTargets
{
    /// <summary>A square target without depth, 32-bit colour.</summary>
    public static RenderTexture Take(int resolution)
    {
        var size = Math.Max(1, resolution);
        var target = new RenderTexture(size, size, 0, RenderTextureFormat.ARGB32, "EmbeddedSquare");
        target.Create();
        return target;
    }

    public static void Release(RenderTexture? target) => target?.Release();

    /// <summary>
    /// Shows the square's video in the image. The player decodes into its frame texture; the desktop host does not
    /// copy that into render targets, so the image shows the frame itself while one is decoded, else the target.
    /// </summary>
    public static void ShowFrame(RawImage? image, EmbeddedSquare? square, RenderTexture? target)
    {
        if (image is null)
            return;
        if (square?.Player?.Frame is { } frame)
        {
            image.RenderTexture = null;
            image.Texture = frame;
        }
        else if (image.Texture is not null || image.RenderTexture != target)
        {
            image.Texture = null;
            image.RenderTexture = target;
        }
        // A raw image with nothing to show draws a white square: a placement not yet active shows nothing.
        image.Enabled = image.Texture is not null || image.RenderTexture is not null;
    }
}
