using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom left: triangles (textured or plain) and,
/// for text, its glyphs. <see cref="Clip"/> is the screen rectangle masks leave visible.
/// </summary>
public sealed class UIDrawItem
{
    public required Graphic Source { get; init; }
    public Texture2D? Texture { get; init; }
    public RenderTexture? RenderTexture { get; init; }
    public required UIVertex[] Vertices { get; init; }
    public required int[] Indices { get; init; }
    public IReadOnlyList<ScreenGlyph> Glyphs { get; init; } = [];
    public Rect? Clip { get; init; }

    /// <summary>The graphic's material; the desktop host draws "UI/Grayscale" and "UI/GrayscaleMaskable" in luminance.</summary>
    public Material? Material { get; init; }

    public const string GrayscaleShader = "UI/Grayscale";
    public const string GrayscaleMaskableShader = "UI/GrayscaleMaskable";

    /// <summary>Whether the item is drawn in grey: its material has one of the two grey-scale UI shaders.</summary>
    public bool IsGrayscale => Material?.Shader is GrayscaleShader or GrayscaleMaskableShader;
}
