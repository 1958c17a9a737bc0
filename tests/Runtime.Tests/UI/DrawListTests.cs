/*
 * Checks the draw items that UIDrawList.Build makes from a canvas: their order, clips, vertices,
 * colours, textures and glyphs. Each test builds widgets in an 800 by 600 UiScene, runs a frame so
 * that layout is up to date, then builds the list and compares it with numbers worked out by hand.
 * Boxes are placed by the offset of their centre from the screen centre (400, 300), so a 200 by
 * 100 box at offset zero covers 300..500 by 250..350. The atlas test at the end only parses an
 * index and checks the sprites cut from it.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using static Runtime.Tests.UI.LayoutTests;

namespace Runtime.Tests.UI;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which keeps tests
/// that create engines apart.
/// </summary>
[Collection("Engine")]
public sealed class DrawListTests : IDisposable
{
    private readonly UiScene ui = new(800, 600);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_mask_clips_its_children_and_leaves_out_those_wholly_outside()
    {
        var mask = ui.Box("Mask", 0, 0, 100, 100);
        ui.Add<Image>(mask);
        ui.Add<RectMask2D>(mask);
        // Covers 410..510 across while the mask ends at 450, so it is cut but still drawn.
        var partly = ui.Add<Image>(ui.Box("Partly", 60, 0, 100, 50, mask));
        // Starts at 675, well past the mask's right edge, so it should give no item at all.
        ui.Add<Image>(ui.Box("Outside", 300, 0, 50, 50, mask));
        // Sticks out of the outer mask on the right: only the overlap shows.
        var nested = ui.Box("Nested", 40, 0, 40, 40, mask);
        ui.Add<RectMask2D>(nested);
        var deep = ui.Add<Image>(ui.Box("Deep", 0, 0, 200, 200, nested));
        ui.Frame();

        var items = UIDrawList.Build(ui.Canvas);
        // The nested box has a mask but no graphic, so it adds no item of its own.
        Assert.Equal(["Mask", "Partly", "Deep"], items.Select(i => i.Source.Name));
        // A mask clips its children, not the graphic on its own object.
        Assert.Null(items[0].Clip);
        AssertRect(new Rect(350, 250, 100, 100), items[1].Clip!.Value, "mask clip");
        // The nested box covers 420..460 by 280..320; cut at the outer mask's edge of 450, it
        // leaves 30 by 40.
        AssertRect(new Rect(420, 280, 30, 40), items[2].Clip!.Value, "nested masks intersect");
        Assert.Same(partly, items[1].Source);
        Assert.Same(deep, items[2].Source);
    }

    [Fact]
    public void A_draw_item_keeps_its_graphics_material_and_knows_the_grey_scale_shaders()
    {
        var grey = ui.Add<Image>(ui.Box("Grey", 0, 0, 50, 50));
        grey.Material = new Material("UI/GrayscaleMaskable");
        ui.Add<Image>(ui.Box("Plain", 100, 0, 50, 50));
        ui.Frame();

        var items = UIDrawList.Build(ui.Canvas);
        Assert.Same(grey.Material, items[0].Material);
        // The flag follows from the material's shader name; the plain image, given no material,
        // must not have it.
        Assert.True(items[0].IsGrayscale);
        Assert.False(items[1].IsGrayscale);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_and_a_sliced_image_keeps_its_border()
    {
        var group = ui.Add<CanvasGroup>(ui.Box("Group", 0, 0, 300, 300));
        group.Alpha = 0.5f;
        var texture = new Texture2D(30, 30, "frame");
        // A child of the group, so the group's alpha applies to it without being set on the image.
        var image = ui.Add<Image>(ui.Box("Frame", 0, 0, 200, 100, group.GameObject.RectTransform));
        image.Sprite = Sprite.Create(texture, border: new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        image.Color = new Color(1, 1, 1, 0.8f);
        // Set so that the sprite's 10-pixel border stays 10 units wide on the canvas, as the
        // positions 310 and 490 below expect.
        ui.Canvas.ReferencePixelsPerUnit = 100;
        ui.Frame();

        var item = Assert.Single(UIDrawList.Build(ui.Canvas));
        Assert.Equal(9 * 4, item.Vertices.Length);
        // Group alpha 0.5 times image alpha 0.8 gives 0.4 on every vertex.
        Assert.All(item.Vertices, v => Assert.Equal(0.4f, v.Color.A, 4));
        var xs = item.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([300f, 310f, 490f, 500f], xs);
        Assert.Same(texture, item.Texture);
    }

    [Fact]
    public void A_canvas_particle_graphic_draws_its_system_s_particles_about_its_rect_and_moves_them_with_it()
    {
        var box = ui.Box("Glow", 0, 0, 100, 100);
        var system = ui.Add<ParticleSystem>(box);
        // Without radius or cone angle, and with equal lower and upper bounds for speed, size and
        // lifetime, nothing is left to chance and both particles fly the same path.
        system.shapeRadius = 0f;
        system.coneAngle = 0f;
        system.startSpeed = new Vector2(1f, 1f);
        system.startSize = new Vector2(0.5f, 0.5f);
        system.startLifetime = new Vector2(10f, 10f);
        system.startColor = new Color(1f, 0.5f, 0f, 1f);
        var graphic = ui.Add<UIParticle>(box);
        // Turns particle units into canvas units: a size of 0.5 becomes 20 pixels and a speed of 1
        // becomes 40 pixels a second.
        graphic.Scale = new Vector3(40f, 40f, 1f);
        graphic.Color = new Color(1f, 1f, 1f, 0.5f);
        ui.Frame();
        // With no particle alive the graphic adds no item, not an empty one.
        Assert.Empty(UIDrawList.Build(ui.Canvas));

        system.Emit(2);
        system.Simulate(0.5f);
        // Moved after the particles flew: they keep their place in the rect, not in the world.
        box.AnchoredPosition += new Vector2(-200f, 0f);
        // This frame also advances the particles by 1/60 s, which is why the expected height uses
        // 0.5 + 1/60 seconds.
        ui.Frame();

        var item = UIDrawList.Build(ui.Canvas).Single();
        Assert.Equal(2 * 4, item.Vertices.Length);
        var xs = item.Vertices.Select(v => v.Position.X).ToArray();
        var ys = item.Vertices.Select(v => v.Position.Y).ToArray();
        // Up from the centre (200, 300) by the half second and the frame's step, 20 pixels wide.
        Assert.Equal(190f, xs.Min(), 2);
        Assert.Equal(210f, xs.Max(), 2);
        Assert.Equal(20f, ys.Max() - ys.Min(), 2);
        // About 20.67 pixels from the centre. The absolute value makes the check hold for either
        // vertical direction.
        Assert.Equal((0.5f + 1f / 60f) * 40f, Math.Abs((ys.Max() + ys.Min()) / 2f - 300f), 2);
        // The particle's colour times the graphic's, so its alpha of 1 becomes 0.5.
        Assert.All(item.Vertices, v => Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), v.Color));
        // A system drawn by a canvas graphic is kept out of this list.
        Assert.DoesNotContain(system, ParticleSystem.AllSystems(ui.Engine));
    }

    [Fact]
    public void A_label_gives_glyphs_on_screen_at_the_canvas_scale()
    {
        ui.Scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        // One canvas unit is now two screen pixels: font size 16 should come out as 32 and the
        // label's left edge at 10 as 20.
        ui.Scaler.ScaleFactor = 2f;
        var label = ui.Add<Label>(ui.Rect("Title", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(200, 40)));
        label.Text = "Hi there";
        label.FontSize = 16;
        ui.Frame();
        var item = Assert.Single(UIDrawList.Build(ui.Canvas));
        // Eight characters but seven glyphs, because the space draws nothing.
        Assert.Equal(7, item.Glyphs.Count);
        Assert.All(item.Glyphs, g => Assert.Equal(32f, g.PixelSize, 3));
        Assert.Equal(20f, item.Glyphs[0].Baseline.X, 3);
        Assert.Equal('H', item.Glyphs[0].CodePoint);
    }

    [Fact]
    public void A_label_with_its_gradient_on_shades_each_glyph_from_the_top_colour_to_the_bottom_one_times_its_own()
    {
        var label = ui.Add<Label>(ui.Rect("Name", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(200, 40)));
        label.Text = "Ab <color=#808080>c</color>";
        label.FontSize = 16;
        // Both colours are set while the gradient is still off, to show that they have no effect
        // until ColorGradient is turned on.
        label.GradientTopColor = new Color(1f, 0.8f, 0f);
        label.GradientBottomColor = new Color(1f, 0.2f, 0f);
        ui.Frame();
        Assert.All(Assert.Single(UIDrawList.Build(ui.Canvas)).Glyphs, g => Assert.Null(g.BottomColor));

        label.ColorGradient = true;
        ui.Frame();
        var glyphs = Assert.Single(UIDrawList.Build(ui.Canvas)).Glyphs;
        Assert.Equal((new Color(1f, 0.8f, 0f), new Color(1f, 0.2f, 0f)), (glyphs[0].Color, glyphs[0].BottomColor!.Value));
        // A rich-text colour is kept under the gradient.
        var grey = 128f / 255f;
        // The last glyph is "c", whose colour #808080 is 128/255 per channel; each channel of the
        // bottom colour (1, 0.2, 0) is multiplied by it.
        Assert.Equal(new Color(grey, 0.2f * grey, 0f), glyphs[^1].BottomColor!.Value);
    }

    [Fact]
    public void Inline_sprites_are_drawn_from_their_own_textures()
    {
        var icons = new Texture2D(64, 32, "icons");
        var coin = Sprite.Create(icons, new Rect(0, 0, 32, 32));
        var gem = Sprite.Create(icons, new Rect(32, 0, 32, 32));
        var flags = new Texture2D(16, 16, "flags");
        var flag = Sprite.Create(flags);
        var label = ui.Add<Label>(ui.Rect("Price", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(400, 40)));
        label.Text = "5 <sprite name=\"coin\"> 2 <sprite name=\"gem\"> <sprite name=\"flag\"> <sprite name=\"none\">";
        label.FontSize = 20;
        // A name the resolver answers with null, as for "none", is simply not drawn.
        label.SpriteResolver = name => name switch { "coin" => coin, "gem" => gem, "flag" => flag, _ => null };
        ui.Frame();

        var items = UIDrawList.Build(ui.Canvas);
        // One item for the text, one for the two sprites that share the icons texture, and one for
        // the flag.
        Assert.Equal(3, items.Count);
        Assert.Equal(["5", "2"], items[0].Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint)));
        Assert.Empty(items[0].Vertices);
        Assert.Same(icons, items[1].Texture);
        Assert.Equal(8, items[1].Vertices.Length);
        // The coin takes the left half of the texture and the gem the right, so together their
        // coordinates span 0 to 1.
        Assert.Equal((0f, 1f), (items[1].Vertices.Min(v => v.Uv.X), items[1].Vertices.Max(v => v.Uv.X)));
        Assert.Same(flags, items[2].Texture);
        var box = label.Layout.Sprites[0].Box;
        // Sprite boxes are relative to the label, whose left edge is at 10.
        Assert.Equal(10 + box.X, items[1].Vertices.Min(v => v.Position.X), 3);
    }

    /// <summary>
    /// The image covers 300..500 by 250..350. A quarter of its width is 50 pixels, taken from the
    /// left for origin 0 and from the right for origin 1; half its height is the lower 50; the
    /// radial half fills the left side at full height.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 300f, 350f, 250f, 350f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 450f, 500f, 250f, 350f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 300f, 500f, 250f, 300f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 300f, 400f, 250f, 350f)]
    public void A_filled_image_draws_only_its_share(FillMethod method, int origin, float amount, float minX, float maxX, float minY, float maxY)
    {
        var image = ui.Add<Image>(ui.Box("Fill", 0, 0, 200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        ui.Frame();
        var item = Assert.Single(UIDrawList.Build(ui.Canvas));
        var xs = item.Vertices.Select(v => v.Position.X).ToArray();
        var ys = item.Vertices.Select(v => v.Position.Y).ToArray();
        // Rounded because the radial edges come from angles and need not land exactly on whole
        // pixels.
        Assert.Equal((minX, maxX, minY, maxY), (MathF.Round(xs.Min(), 2), MathF.Round(xs.Max(), 2), MathF.Round(ys.Min(), 2), MathF.Round(ys.Max(), 2)));
        image.FillAmount = 0f;
        // Built again without a frame in between, so the fill amount must be read when the list is
        // built.
        Assert.Empty(UIDrawList.Build(ui.Canvas));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_a_raw_image_shows_its_uv_rectangle()
    {
        var image = ui.Add<Image>(ui.Box("Square", 0, 0, 200, 100));
        image.Sprite = Sprite.Create(new Texture2D(30, 30, "square"));
        image.PreserveAspect = true;
        var raw = ui.Add<RawImage>(ui.Box("Raw", 0, 200, 50, 50));
        raw.Texture = new Texture2D(4, 4, "raw");
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 1);
        ui.Frame();
        var items = UIDrawList.Build(ui.Canvas);
        var xs = items[0].Vertices.Select(v => v.Position.X).ToArray();
        // The square sprite shrinks to the height of 100 and is centred in the 200 wide box:
        // 350..450.
        Assert.Equal((350f, 450f), (xs.Min(), xs.Max()));
        var us = items[1].Vertices.Select(v => v.Uv.X).ToArray();
        // The rectangle starts at 0.25 and is 0.5 wide, so it ends at 0.75.
        Assert.Equal((0.25f, 0.75f), (us.Min(), us.Max()));
        Assert.Same(raw.Texture, items[1].Texture);
    }

    [Fact]
    public void Disabling_a_nested_canvas_hides_what_it_holds_from_drawing_and_rays()
    {
        var window = ui.Box("Window", 0, 0, 200, 200);
        var nested = ui.Add<Canvas>(window);
        ui.Add<Image>(ui.Box("Content", 0, 0, 100, 100, window));
        ui.Frame();
        // Building from the root canvas includes what a nested canvas holds, so the empty list
        // below is due to disabling alone.
        Assert.Single(UIDrawList.Build(ui.Canvas));
        nested.Enabled = false;
        ui.Frame();
        Assert.Empty(UIDrawList.Build(ui.Canvas));
        // The screen centre lies in the middle of the content box, which a ray would hit if the
        // canvas were enabled.
        Assert.Empty(ui.EventSystem.RaycastAll(new System.Numerics.Vector2(400, 300)));
    }

    [Fact]
    public void An_atlas_index_cuts_sprites_from_the_top_left_and_rejects_bad_entries()
    {
        var texture = new Texture2D(64, 32, "atlas");
        var atlas = SpriteAtlas.Parse("""{"sprites":[{"name":"a","x":0,"y":0,"width":16,"height":8,"border":[1,2,3,4]}]}""", texture, "ui");
        var sprite = atlas.GetSprite("a")!;
        // The index counts y from the top and the sprite from the bottom: 32 - 0 - 8 = 24.
        Assert.Equal(new Rect(0, 24, 16, 8), sprite.Rect);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.Border);
        // 60 + 16 = 76 runs past the width of 64. The message must name the entry and the index
        // file, which is passed only for that purpose here.
        var outside = Assert.Throws<FormatException>(() => SpriteAtlas.Parse("""{"sprites":[{"name":"b","x":60,"y":0,"width":16,"height":8}]}""", texture, "ui", "ui/atlas.json"));
        Assert.Contains("ui/atlas.json", outside.Message);
        Assert.Contains("'b'", outside.Message);
        // Throws accepts only this exact type, so a JSON parser's own exception must not escape.
        Assert.Throws<FormatException>(() => SpriteAtlas.Parse("{not json", texture, "ui"));
    }
}
