/*
 * Checks SpriteRenderer by building small textures and sprites in code and comparing size, bounds,
 * normals and texture coordinates with values worked out by hand. xUnit makes a new instance of
 * the class for each test, so every test gets its own engine, created before the test body makes
 * objects and disposed after it. The copy test goes through the engine's Instantiate and compares
 * the two renderers' settings.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tests.Content;
using Runtime.UI;

namespace Runtime.Tests.Rendering;

/// <summary>Sprite renderers: the quad they draw, its bounds at the object's pose, flips and copies.</summary>
[Collection("Engine")]
public sealed class SpriteRendererTests : IDisposable
{
    private readonly Engine engine = TestEngines.Create();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_quad_is_the_sprite_in_world_units_around_its_pivot_at_the_objects_pose()
    {
        // At 100 pixels per unit the sprite is 2 by 1 units. The bottom-centre pivot puts it at x
        // -1..1, y 0..1; scale 2 gives -2..2 and 0..2, and position (1, 2, 3) moves that to (-1,
        // 2, 3)..(3, 4, 3).
        var texture = new Texture2D(200, 100, "Sign");
        var sprite = Sprite.Create(texture, pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 100f);
        var go = new GameObject("Sign");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var renderer = go.AddComponent<SpriteRenderer>();
        Assert.Null(renderer.DrawnMesh);

        renderer.Sprite = sprite;

        // Size leaves out the object's scale, while the bounds include it.
        Assert.Equal(new Vector2(2, 1), renderer.Size);
        var bounds = renderer.Bounds;
        Assert.Equal(new Vector3(-1, 2, 3), bounds.Min);
        Assert.Equal(new Vector3(3, 4, 3), bounds.Max);
        var mesh = renderer.DrawnMesh!;
        // Facing -z like every quad: the first triangle turns clockwise seen from the front.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)], mesh.Uv);
    }

    [Fact]
    public void Flips_mirror_the_picture_and_a_sprite_of_an_atlas_keeps_its_rectangle()
    {
        var atlas = new Texture2D(100, 100, "Atlas");
        var renderer = new GameObject("Coin").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(atlas, new Rect(50, 0, 50, 25));
        // The rectangle divided by the 100 pixel atlas: x from 50/100 to 100/100, y from 0 to
        // 25/100.
        Assert.Equal([new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 0.25f), new Vector2(0.5f, 0.25f)], renderer.DrawnMesh!.Uv);

        renderer.FlipX = true;
        renderer.FlipY = true;

        // The same four coordinates in another order: flips swap them within the sprite's
        // rectangle, so no neighbouring part of the atlas is shown.
        Assert.Equal([new Vector2(1, 0.25f), new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0), new Vector2(1, 0)], renderer.DrawnMesh!.Uv);
    }

    [Fact]
    public void A_copy_keeps_sprite_colour_flips_and_order()
    {
        var renderer = new GameObject("Sign").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture2D(4, 4));
        renderer.Color = new Color(1, 0, 0, 0.5f);
        renderer.FlipX = true;
        renderer.SortingOrder = 3;

        var copy = engine.Instantiate(renderer.GameObject).GetComponent<SpriteRenderer>()!;

        Assert.Equal((renderer.Sprite, renderer.Color, true, 3), (copy.Sprite, copy.Color, copy.FlipX, copy.SortingOrder));
    }
}
