/*
 * Tests the UI demo and the loading of UI content; a test that needs an engine builds and disposes
 * its own. The demo tests build UIDemo, then either replay its input script frame by frame or give
 * CheckCapture an image painted in memory. The content tests load fonts, sprites and atlases from
 * the repository and check that a bad atlas index is refused. The template test writes a small
 * content root to a temporary folder, instantiates the template and reads the widget fields back.
 * The classes share the "Engine" collection, so xUnit does not run them in parallel with each
 * other.
 */
using Runtime.Input;
using Runtime.UI;
using Runtime.UI.Demo;

namespace Runtime.Tests.UI;

[Collection("Engine")]
public sealed class UIDemoTests
{
    [Fact]
    public void The_demo_script_clicks_the_button_and_scrolls_the_list()
    {
        using var engine = new Engine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        // These options name no content root, so the resources folder is set by hand, before the
        // demo is built.
        engine.UI.ResourcesFolder = Path.Combine(UiScene.RepoRoot, "content", "Resources");
        var demo = UIDemo.Build(engine);
        engine.Input.AddSource(InputScript.Load(UIDemo.FindInputScript(engine)!));
        // The frame counts are tied to the script's timing: the click must have landed within
        // these 30 frames while the list is still at 0, and the scroll and the toggle within the
        // next 60. A change to the script's timing can break the test.
        engine.RunFrames(30);
        Assert.Equal("Clicked once", demo.Title.Text);
        Assert.Equal(0f, demo.ScrollContent.AnchoredPosition.Y, 1);
        engine.RunFrames(60);
        Assert.True(demo.ScrollContent.AnchoredPosition.Y > 100f, demo.Status);
        Assert.True(demo.Toggle.IsOn);
        Assert.Equal(50, demo.ScrollContent.ChildCount);
        // Fifty rows must take more than 2000 units together, which shows that the content grew
        // with its rows. Status is the message shown on failure.
        Assert.True(demo.ScrollContent.Rect.Height > 50 * 40, demo.Status);
    }

    [Fact]
    public void The_capture_check_tells_a_drawn_demo_from_a_blank_frame()
    {
        using var engine = new Engine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        engine.UI.ResourcesFolder = Path.Combine(UiScene.RepoRoot, "content", "Resources");
        var demo = UIDemo.Build(engine);
        // The layout runs within the frame, so the ScreenRect calls further down read rectangles
        // that have been placed.
        engine.Frame(1f / 60f);
        var blank = new byte[1280 * 720 * 4];
        // CheckCapture returns a text naming what does not match, or null when the image passes. A
        // blank image already fails on the backdrop.
        Assert.Contains("backdrop", demo.CheckCapture(new Runtime.Hosting.FrameCapture(1280, 720, blank)));
        // Paint what the demo should show where it should show it: backdrop everywhere, then the panel and button.
        var pixels = new byte[1280 * 720 * 4];
        // Edges are cut to whole pixels, with the right and top ones exclusive. Nothing is
        // clipped, so the rectangle must lie within the 1280 by 720 image.
        void Fill(Runtime.Scenes.Rect r, Runtime.Rendering.Color c)
        {
            var (cr, cg, cb, ca) = c.ToBytes();
            for (var y = (int)r.Y; y < (int)r.YMax; y++)
                for (var x = (int)r.X; x < (int)r.XMax; x++)
                {
                    // UI y grows upwards while the image's rows run from the top, so y is flipped:
                    // y 719 lands in row 0 and y 0 in row 719. At four bytes a pixel, x 10 and y
                    // 719 give index 40.
                    var i = ((719 - y) * 1280 + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (cr, cg, cb, ca);
                }
        }
        // The order matters, since each fill overwrites what lies under it: the backdrop covers
        // the whole image, and the button goes last so the panel does not hide it.
        Fill(new Runtime.Scenes.Rect(0, 0, 1280, 720), demo.Backdrop.Color);
        Fill(UIGeometry.ScreenRect(demo.Panel.RectTransform), demo.Panel.Color);
        Fill(UIGeometry.ScreenRect(demo.Button.GameObject.RectTransform!), ((Image)demo.Button.TargetGraphic!).Color);
        Assert.Null(demo.CheckCapture(new Runtime.Hosting.FrameCapture(1280, 720, pixels)));
    }
}

[Collection("Engine")]
public sealed class UIContentTests
{
    [Fact]
    public void Fonts_sprites_and_atlases_load_from_the_content_folder()
    {
        using var engine = new Engine(new EngineOptions { ContentRoot = Path.Combine(UiScene.RepoRoot, "content") });
        var font = engine.UI.DefaultFont;
        Assert.Equal("DejaVuSans", font.Name);
        Assert.NotNull(font.Bold);
        var atlas = engine.UI.LoadAtlas(UIDemo.AtlasFolder);
        Assert.Equal(new System.Numerics.Vector4(14, 14, 14, 14), atlas.GetSprite("panel")!.Border);
        // Resource paths leave out the extension. Loaded this way, the atlas image comes back
        // whole as one sprite, not cut into its parts.
        var whole = engine.Resources.Load<Sprite>("UI/DemoAtlas/atlas");
        Assert.Equal((128, 64), (whole!.Texture.Width, whole.Texture.Height));
        Assert.Throws<DirectoryNotFoundException>(() => engine.UI.LoadAtlas("Resources/UI/NoSuchAtlas"));
        Assert.True(File.Exists(UIDemo.FindInputScript(engine)));
    }

    [Fact]
    public void An_atlas_index_may_not_name_an_image_outside_its_folder()
    {
        var folder = Directory.CreateTempSubdirectory("atlas");
        try
        {
            // The index points one folder up, to an image this test never creates. The checks on
            // the exception type and message make sure the path itself is refused, rather than a
            // read failing later.
            File.WriteAllText(Path.Combine(folder.FullName, SpriteAtlas.IndexFileName), """{"texture":"../secret.png","sprites":[]}""");
            var error = Assert.Throws<FormatException>(() => SpriteAtlas.LoadFolder(folder.FullName));
            Assert.Contains("inside the atlas folder", error.Message);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}

[Collection("Engine")]
public sealed class UITemplateTests
{
    [Fact]
    public void A_ui_template_from_content_fills_the_widgets_saved_fields()
    {
        var root = Directory.CreateTempSubdirectory("ui-content");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Resources", "UI"));
            // Copied under a new name so that the template's "$asset" path, which has no
            // extension, finds an image in the temporary content root.
            File.Copy(Path.Combine(UiScene.RepoRoot, "content", "Resources", "UI", "DemoAtlas", "atlas.png"), Path.Combine(root.FullName, "Resources", "UI", "frame.png"));
            // The button's "$ref" names the "id" given to the image on the same object. The
            // padding sets only left and top.
            File.WriteAllText(Path.Combine(root.FullName, "Resources", "UI", "Card.json"), """
                { "kind": "template", "root": { "name": "Card", "rect": { "sizeDelta": [200, 80] },
                  "components": [
                    { "type": "Runtime.UI.Image", "id": "frame", "fields": { "sprite": { "$asset": "Resources/UI/frame" }, "type": "Sliced", "color": "#336699" } },
                    { "type": "Runtime.UI.Button", "fields": { "targetGraphic": { "$ref": "frame" } } },
                    { "type": "Runtime.UI.VerticalLayoutGroup", "fields": { "spacing": 6, "padding": { "left": 4, "top": 2 } } } ],
                  "children": [ { "name": "Title", "rect": { "sizeDelta": [100, 30] },
                    "components": [ { "type": "Runtime.UI.Label", "fields": { "text": "Hello", "fontSize": 22, "alignment": "MiddleCenter" } } ] } ] } }
                """);
            using var engine = new Engine(new EngineOptions { ContentRoot = root.FullName });
            var template = engine.Content.LoadTemplate("Resources/UI/Card");
            Assert.NotNull(template);
            // Checked before instantiating, so a problem met while loading fails here with its own
            // text and not as a wrong field value further down.
            Assert.Empty(template!.Errors);
            var card = template.Instantiate();
            var image = card.GetComponent<Image>()!;
            // A width of 128 shows that the sprite came from the copied atlas image.
            Assert.Equal((ImageType.Sliced, 128), (image.Type, image.Sprite!.Texture.Width));
            Assert.Equal(Runtime.Rendering.Color.FromBytes(0x33, 0x66, 0x99), image.Color);
            // The reference must lead to the image on this very card, so the instance is compared
            // and not its values.
            Assert.Same(image, card.GetComponent<Button>()!.TargetGraphic);
            var group = card.GetComponent<VerticalLayoutGroup>()!;
            Assert.Equal((6f, 4, 2), (group.Spacing, group.Padding.Left, group.Padding.Top));
            var label = card.Transform.Find("Title")!.GameObject.GetComponent<Label>()!;
            Assert.Equal(("Hello", 22f, Runtime.UI.Fonts.TextAnchor.MiddleCenter), (label.Text, label.FontSize, label.Alignment));
        }
        finally
        {
            root.Delete(true);
        }
    }
}
