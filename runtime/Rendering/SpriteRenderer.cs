using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace Runtime.Rendering;

/// <summary>
/// A sprite in the scene: a quad of its size in world units (its pixels over its pixels per unit) around its
/// pivot, in the object's x-y plane facing -z, drawn unlit and alpha-blended with its colour, seen from both
/// sides. Sprites draw after the opaque renderers, lower <see cref="SortingOrder"/> first, then far to near.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
    [SerializeField] private int sortingOrder;

    [NonSerialized] private Mesh? quad;
    [NonSerialized] private (Sprite? Sprite, bool FlipX, bool FlipY) quadOf;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Multiplies the sprite's pixels; its alpha makes the sprite see-through.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Mirrors the picture left to right (the quad stays where it is).</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>Draw order among sprites: higher draws later, over lower.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The sprite's size in world units before the object's scale; zero without a sprite.</summary>
    public Vector2 Size => sprite is null ? Vector2.Zero : new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (sprite is null)
                return null;
            if (quad is null || quadOf != (sprite, flipX, flipY))
            {
                quad = BuildQuad(sprite, flipX, flipY);
                quadOf = (sprite, flipX, flipY);
            }
            return quad;
        }
    }

    private static Mesh BuildQuad(Sprite sprite, bool flipX, bool flipY)
    {
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var uv = sprite.UvRect;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        if (flipX)
            (u0, u1) = (u1, u0);
        if (flipY)
            (v0, v1) = (v1, v0);
        var normal = -Vector3.UnitZ;
        return new Mesh
        {
            Name = $"Sprite {sprite.Name}",
            Vertices = [new(min.X, min.Y, 0), new(max.X, min.Y, 0), new(max.X, max.Y, 0), new(min.X, max.Y, 0)],
            Normals = [normal, normal, normal, normal],
            Uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)],
            // Clockwise seen from the front (-z side), as every mesh here.
            Triangles = [0, 3, 2, 0, 2, 1],
        };
    }
}
