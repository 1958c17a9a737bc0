using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>A texture (or a render texture's picture, through <see cref="Texture"/>) drawn with a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture2D? texture;

    public Texture2D? Texture { get => texture; set => texture = value; }

    /// <summary>A render texture shown instead of <see cref="Texture"/> (previews).</summary>
    [SerializeField] private RenderTexture? renderTexture;

    public RenderTexture? RenderTexture { get => renderTexture; set => renderTexture = value; }

    /// <summary>The part of the texture shown, in 0..1 coordinates from the bottom left.</summary>
    [SerializeField] private Rect uvRect = new(0, 0, 1, 1);

    public Rect UvRect { get => uvRect; set => uvRect = value; }

    public override Texture2D? MainTexture => Texture;

    public override void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, UvRect, Color);
}
