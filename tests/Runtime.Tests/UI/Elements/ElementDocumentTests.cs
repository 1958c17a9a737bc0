/*
 * Checks how an element document turns JSON layouts, panel settings and style sheets into a live
 * tree on a canvas, and how that canvas ranks against others for drawing and presses. Most tests
 * build an ElementScene, change the document or its tree, run a frame so the canvas objects catch
 * up, and then read elements, canvas components or raycast hits. The parse test needs no engine,
 * and the resource test builds its own so it can point the content root at a temporary folder.
 * Panel positions count from the top left, but raycast points count in pixels from the bottom
 * left.
 */
using Runtime.Content;
using Runtime.Scenes;
using Runtime.UI.Elements;
using Runtime.UI.Fonts;
using CanvasLabel = Runtime.UI.Label;

namespace Runtime.Tests.UI.Elements;

/// <summary>
/// xUnit runs the tests of one collection one after another. Keep the attribute: `new
/// GameObject(...)` is given no engine, so tests running side by side could get in each other's
/// way.
/// </summary>
[Collection("Engine")]
public sealed class ElementDocumentTests
{
    /// <summary>
    /// The first test finds these elements by name, and each child carries a field whose parsed
    /// value it reads back, so a renamed element or changed value must be changed there too.
    /// </summary>
    private const string Layout = """
        {
          "elements": [
            { "name": "background", "classes": ["shade"], "style": { "flex-grow": 1 }, "children": [
              { "type": "Label", "name": "appHeader", "text": "Halvessa 1.0" },
              { "type": "Slider", "name": "ConsolePosSlider", "label": "Split", "lowValue": 20, "highValue": 80, "value": 34 },
              { "type": "Foldout", "name": "ToolbarPanel", "text": "Tools", "value": false },
              { "type": "DropdownField", "name": "Mode", "choices": ["a", "b"], "index": 1 },
              { "type": "Button", "name": "CloseButton", "text": "X", "enabled": false },
              { "name": "spacer", "pickingMode": "ignore" }
            ] }
          ]
        }
        """;

    [Fact]
    public void A_layout_builds_its_tree_and_a_document_disabled_and_enabled_again_builds_a_fresh_one()
    {
        using var scene = new ElementScene();
        scene.Document.visualTreeAsset = ElementLayout.Parse("Console.layout", Layout);
        scene.Frame();
        var first = scene.Root.Q("background")!;
        var slider = scene.Root.Q<Slider>("ConsolePosSlider")!;
        // Comparing one tuple covers the range, the value and the label together; 34 lies inside
        // 20..80, so the range leaves it as written.
        Assert.Equal((20f, 80f, 34f, "Split"), (slider.lowValue, slider.highValue, slider.value, slider.label));
        Assert.False(scene.Root.Q<Foldout>("ToolbarPanel")!.value);
        // The layout gives only an index: 1 counts from zero into ["a", "b"], so the value is "b".
        Assert.Equal("b", scene.Root.Q<DropdownField>("Mode")!.value);
        Assert.False(scene.Root.Q<Button>("CloseButton")!.enabledSelf);
        Assert.Equal(PickingMode.Ignore, scene.Root.Q("spacer")!.pickingMode);
        Assert.True(first.ClassListContains("shade"));
        // Held in a local because the element drops its reference when the document is disabled,
        // and the test must still ask the object whether it is alive.
        var firstObject = first.canvasObject!;
        var scheduled = 0;
        // The repeating job is the probe for the old tree: it runs once in the next frame, and the
        // count must stay at 1 after the tree is dropped.
        first.schedule.Execute(() => scheduled++).Every(10);
        scene.Frame();
        Assert.Equal(1, scheduled);

        // Disabling detaches the tree at once: root, panel and canvas object are all null before
        // another frame runs. Whether the canvas object itself is dead is asked only after the
        // frame below.
        scene.Document.Enabled = false;
        Assert.Null(scene.Document.rootVisualElement);
        Assert.Null(first.panel);
        Assert.Null(first.canvasObject);
        scene.Frame();
        Assert.False(firstObject.IsAlive);

        scene.Document.Enabled = true;
        scene.Frame();
        // Root throws while the document is disabled, so the lookup has to follow the enabling.
        // The layout asset stayed assigned, which is why the tree comes back without being set
        // again.
        var second = scene.Root.Q("background")!;
        Assert.NotSame(first, second);
        Assert.Equal("Halvessa 1.0", scene.Root.Q<Label>("appHeader")!.text);
        Assert.NotNull(second.canvasObject);
        // The old tree is gone for good: its scheduled refresh never runs again.
        scene.Frame();
        scene.Frame();
        Assert.Equal(1, scheduled);
    }

    /// <summary>
    /// Each row holds the JSON, the exact path of the error and a fragment of its message. The
    /// second row nests a Label in a Label to show that the path goes through children and that
    /// fields are checked against the element's own type.
    /// </summary>
    public static TheoryData<string, string, string> BadLayouts => new()
    {
        { """{ "elements": [ { "type": "Slidr" } ] }""", "$.elements[0].type", "not an element type" },
        { """{ "elements": [ { "type": "Label", "children": [ { "type": "Label", "lowValue": 1 } ] } ] }""", "$.elements[0].children[0].lowValue", "unknown field of a Label" },
        { """{ "elements": [ { "style": { "widht": 3 } } ] }""", "$.elements[0].style['widht']", "unknown style property" },
        { """{ "elements": [ { "type": "Toggle", "value": "yes" } ] }""", "$.elements[0].value", "true or false" },
        { """{ "element": [] }""", "$.element", "unknown field" },
        { """{ "styleSheets": ["UI/Missing"] }""", "$.styleSheets[0]", "was not found" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_layout_with_an_unknown_type_or_field_is_a_content_error_naming_the_file_and_path(string json, string path, string message)
    {
        // The last argument looks up style sheets by name. Returning null makes each lookup fail,
        // which gives the "UI/Missing" row its error without any content folder.
        var error = Assert.Throws<ContentException>(() => ElementLayout.Parse("TesterGUI_Layout.layout", json, _ => null)).Error;
        Assert.Equal("TesterGUI_Layout.layout", error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Panel_settings_set_the_sorting_order_and_the_dpi_scale_of_the_panel()
    {
        var settings = PanelSettings.Parse("Console.panel", """{ "sortingOrder": 100, "referenceDpi": 160 }""");
        using var scene = new ElementScene(settings: settings);
        scene.Frame();
        // The document canvas sits at 31,000 plus the settings' own order, so 100 gives 31,100
        // and, further down, 5 gives 31,005.
        Assert.Equal(31_100, scene.Panel.Canvas.SortingOrder);
        Assert.Equal(1f, scene.Panel.scaleFactor, 4);
        var box = scene.Add(new VisualElement());
        box.style.width = 200;
        box.style.height = 100;
        scene.Frame();
        // The rect is in canvas units, so it is multiplied by the canvas scale to get pixels: 200
        // units at scale 1 are 200 pixels.
        Assert.Equal(200f, box.canvasObject!.RectTransform!.Rect.Width * scene.Panel.Canvas.ScaleFactor, 2);

        // At 300 the panel reads about half as large: a box of the same units covers fewer pixels.
        settings.referenceDpi = 300;
        // The settings object is changed in place while the panel uses it; the next frame picks up
        // both values without assigning it again.
        settings.sortingOrder = 5;
        scene.Frame();
        Assert.Equal(31_005, scene.Panel.Canvas.SortingOrder);
        Assert.Equal(160f / 300f, scene.Panel.scaleFactor, 4);
        // 160 / 300 is about 0.533, so the 200 unit box now covers about 106.7 pixels.
        Assert.Equal(200f * 160f / 300f, Runtime.UI.UIGeometry.ScreenRect(box.canvasObject.RectTransform).Width, 1);

        // A clone must not write through: setting 9 on the copy leaves the 5 in the settings the
        // panel uses.
        var copy = settings.Clone();
        copy.sortingOrder = 9;
        Assert.Equal(5, settings.sortingOrder);
    }

    [Fact]
    public void A_document_draws_above_the_games_windows_below_the_immediate_pass_and_the_vendors_sheets()
    {
        // An order of 100 puts the document at 31,100, well above the window's 500 although the
        // number given is smaller.
        using var scene = new ElementScene(settings: new PanelSettings { sortingOrder = 100 });
        var window = Runtime.UI.OverlayParts.TopCanvas(Runtime.Scenes.GameObject.CreateUI("Menu window"), 500, raycasts: true);
        var sheet = Runtime.UI.OverlayParts.TopCanvas(Runtime.Scenes.GameObject.CreateUI("Purchase sheet"), Runtime.UI.OverlayParts.VendorSortingOrder, raycasts: true);
        var gui = Runtime.UI.Elements.Immediate.ImmediateGui.For(scene.Engine);
        // The growing element fills the document, so at the screen's centre the document has
        // something to hit. Without it the sheet would win the raycast below even if the order
        // were wrong.
        var cover = scene.Add(new VisualElement());
        cover.style.flexGrow = 1;
        Runtime.UI.OverlayParts.Cover("Sheet cover", sheet.RectTransform, Runtime.Rendering.Color.Black);
        scene.Frame();
        // The list runs from the bottom canvas to the top one, so the sheet, drawn last, covers
        // the rest.
        Assert.Equal([window, scene.Panel.Canvas, gui.GetComponent<Runtime.UI.Canvas>()!, sheet], scene.Engine.UI.CanvasesInDrawOrder());
        // A press on the sheet goes to the sheet, not to the document under it.
        Assert.Equal("Sheet cover", scene.EventSystem.RaycastAll(new System.Numerics.Vector2(640, 360))[0].GameObject!.Name);
    }

    [Fact]
    public void Where_the_document_shows_nothing_a_press_goes_to_the_game_below_it()
    {
        using var scene = new ElementScene();
        var window = Runtime.UI.OverlayParts.TopCanvas(Runtime.Scenes.GameObject.CreateUI("Menu window"), 500, raycasts: true);
        var play = Runtime.UI.OverlayParts.Cover("Play", window.RectTransform, Runtime.Rendering.Color.Grey);
        // The bar is 100 high at the top of a 720 pixel screen, so in raycast coordinates it spans
        // y 620 to 720: a press at 680 hits it and one at 300 misses it.
        var bar = scene.Add(new VisualElement { name = "bar" });
        bar.style.height = 100;
        scene.Frame();
        Assert.Equal("bar", scene.EventSystem.RaycastAll(new System.Numerics.Vector2(640, 680))[0].GameObject!.Name);
        Assert.Same(play.GameObject, scene.EventSystem.RaycastAll(new System.Numerics.Vector2(640, 300))[0].GameObject);
        // No frame runs between this change and the raycast, so the picking mode has to count
        // immediately.
        bar.pickingMode = PickingMode.Ignore;
        Assert.Same(play.GameObject, scene.EventSystem.RaycastAll(new System.Numerics.Vector2(640, 680))[0].GameObject);
    }

    [Fact]
    public void A_label_with_the_zoom_brackets_keeps_its_text_and_draws_them_as_pictures()
    {
        using var scene = new ElementScene();
        // A precondition: the test font has no glyph for the opening bracket, so drawing it as a
        // character could not work.
        Assert.False(UiScene.Font.HasCharacter(0x3016));
        var zoomed = scene.Add(new Label("\u3016  zoomed \u3017"));
        // U+2603 has no picture: it goes to the font as it is.
        var plain = scene.Add(new Label("snow \u2603 \u4E00"));
        scene.Frame();

        Assert.Equal("\u3016  zoomed \u3017", zoomed.text);
        // Two texts are compared: the element's own stays as the caller set it, while the canvas
        // label below it holds the sprite tags. Code that reads `text` back never sees the tags.
        var drawn = zoomed.canvasObject!.GetComponentInChildren<CanvasLabel>()!;
        Assert.Equal("<sprite name=\"UI/Elements/Glyphs/3016\">  zoomed <sprite name=\"UI/Elements/Glyphs/3017\">", drawn.Text);
        var sprites = drawn.Layout.Sprites;
        Assert.Equal(2, sprites.Count);
        // The boxes follow the text order, so the opening bracket lies left of the closing one.
        Assert.True(sprites[0].Box.X < sprites[1].Box.X);
        Assert.Equal(2, drawn.InlineSpriteTextures().Count());
        Assert.Equal("snow \u2603 \u4E00", plain.canvasObject!.GetComponentInChildren<CanvasLabel>()!.Text);
    }

    [Fact]
    public void Layouts_sheets_and_settings_load_as_resources_and_settings_bring_their_theme()
    {
        using var folder = new Fixtures.TempFolder();
        // Three files share the name UI/Console and differ only in extension. The type asked for
        // in Load, or the field that refers to it, decides which one is read.
        Directory.CreateDirectory(folder.File("Resources/UI"));
        File.WriteAllText(folder.File("Resources/UI/Theme.styles"), """{ "Label": { "font-size": 17 } }""");
        File.WriteAllText(folder.File("Resources/UI/Console.styles"), """{ ".title": { "font-style": "bold" } }""");
        File.WriteAllText(folder.File("Resources/UI/Console.panel"), """{ "sortingOrder": 100, "themeStyleSheet": "UI/Theme" }""");
        File.WriteAllText(folder.File("Resources/UI/Console.layout"), """{ "styleSheets": ["UI/Console"], "elements": [ { "type": "Label", "name": "t", "classes": ["title"], "text": "Hi" } ] }""");
        using var engine = new Engine(new EngineOptions { ContentRoot = folder.Path });
        engine.UI.DefaultFont = UiScene.Font;
        var host = new GameObject("TesterGUI");
        // The host is switched off while the component is added and filled in, so the document is
        // first enabled with its settings and layout already in place.
        host.SetActive(false);
        var document = host.AddComponent<ElementDocument>();
        document.panelSettings = engine.Resources.Load<PanelSettings>("UI/Console");
        document.visualTreeAsset = engine.Resources.Load<ElementLayout>("UI/Console");
        host.SetActive(true);
        engine.Frame(1f / 60f);
        var title = document.rootVisualElement!.Q<Label>("t")!;
        // The two values come by different routes: 17 from the theme named in the panel settings,
        // bold from the sheet named in the layout. Losing either link breaks one half of the
        // tuple.
        Assert.Equal((17f, FontStyle.Bold), (title.resolvedStyle.fontSize, title.resolvedStyle.fontStyle));
        Assert.Equal(31_100, document.panel!.Canvas.SortingOrder);
    }
}
