using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>A texture (or a render texture's picture, through <see cref="Texture"/>) drawn with a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>A render texture shown instead of <see cref="Texture"/> (previews).</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 coordinates from the bottom left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture2D? MainTexture => Texture;

    public override void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, UvRect, Color);
}
