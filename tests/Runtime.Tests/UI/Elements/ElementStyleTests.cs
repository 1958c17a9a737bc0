/*
 * Checks which value wins when several sources set a style, what a faulty sheet reports, and how
 * resolved values reach the canvas. Sheets are parsed from JSON and added to the root, or loaded
 * through the engine's resources. After a frame the tests read resolvedStyle for the outcome of
 * the cascade and the canvas components for what is drawn. The two can differ on purpose, as with
 * colours outside 0 to 1.
 */
using Runtime.Content;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Runtime.UI.Fonts;
using CanvasImage = Runtime.UI.Image;
using CanvasLabel = Runtime.UI.Label;

namespace Runtime.Tests.UI.Elements;

[Collection("Engine")]
public sealed class ElementStyleTests
{
    /// <summary>
    /// ".late" is listed twice on purpose. Both rules must survive parsing with their places in the
    /// order, so the sheet cannot be read into a plain dictionary, which would keep one entry per
    /// key.
    /// </summary>
    private const string Sheet = """
        {
          ".late": { "padding-left": 9, "color": "#00FF00" },
          "Button": { "padding-left": 1, "padding-right": 1, "background-color": [0.1, 0.2, 0.3, 1] },
          ".wide": { "padding-left": 5, "width": "50%", "border-width": [1, 2, 3, 4] },
          ".late": { "padding-right": 7 },
          "Label": { "font-size": 20 }
        }
        """;

    [Fact]
    public void Type_defaults_then_type_rules_then_class_rules_in_sheet_order_then_inline_values()
    {
        using var scene = new ElementScene();
        // Adding the sheet to the root makes it apply to the elements below it, including those
        // added afterwards.
        scene.Root.styleSheets.Add(StyleSheet.Parse("test.styles", Sheet));
        var plain = scene.Add(new Button());
        var classed = scene.Add(new Button());
        // Added in the other order: the sheet's order decides, not the element's.
        classed.AddToClassList("late");
        classed.AddToClassList("wide");
        var inline = scene.Add(new Button());
        inline.AddToClassList("wide");
        inline.style.paddingLeft = 2;
        var label = scene.Add(new Label("x"));
        // Placed inside the classed button so that it has a parent whose colour comes from a rule,
        // ".late"'s green.
        var child = scene.Add(new Label("y"), classed);
        scene.Frame();

        // A type default the sheet does not touch stays (the button's top padding), its type rule overrides the rest.
        Assert.Equal(2f, plain.resolvedStyle.paddingTop);
        // The sheet's Button rule sets 1 and this button has no class or inline value to override
        // it.
        Assert.Equal(1f, plain.resolvedStyle.paddingLeft);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), plain.resolvedStyle.backgroundColor);
        // ".late" comes first in the sheet, ".wide" later: wide's padding wins; late's second rule still applies.
        Assert.Equal(5f, classed.resolvedStyle.paddingLeft);
        Assert.Equal(7f, classed.resolvedStyle.paddingRight);
        Assert.Equal(Length.Percent(50), classed.resolvedStyle.width);
        // Four numbers run clockwise from the top: top 1, right 2, bottom 3, left 4.
        Assert.Equal((1f, 2f, 3f, 4f), (classed.resolvedStyle.borderTopWidth, classed.resolvedStyle.borderRightWidth, classed.resolvedStyle.borderBottomWidth, classed.resolvedStyle.borderLeftWidth));
        // The inline 2 beats both the 5 of ".wide" and the 1 of Button.
        Assert.Equal(2f, inline.resolvedStyle.paddingLeft);
        Assert.Equal(20f, label.resolvedStyle.fontSize);
        // Colour is inherited from the parent when nothing sets it; the font size of Label comes from its type rule.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), child.resolvedStyle.color);
        // No rule for Button names a colour and this button has no class, so the white default
        // remains.
        Assert.Equal(Color.White, plain.resolvedStyle.color);

        // Taking the class off goes back to the type rule; taking the inline value off goes back to the class rule.
        // A new inherited value on the parent reaches the child that sets none.
        classed.RemoveFromClassList("wide");
        classed.style.color = Color.Blue;
        // Null takes the inline value away, which is different from setting 0; the 5 of ".wide"
        // shows again.
        inline.style.paddingLeft = null;
        scene.Frame();
        // With ".wide" gone the 9 from the first ".late" rule comes forward, still ahead of
        // Button's 1. No remaining rule sets a width, so that returns to auto.
        Assert.Equal(9f, classed.resolvedStyle.paddingLeft);
        Assert.Equal(Length.Auto(), classed.resolvedStyle.width);
        Assert.Equal(5f, inline.resolvedStyle.paddingLeft);
        Assert.Equal(Color.Blue, child.resolvedStyle.color);
    }

    /// <summary>
    /// Each row holds the JSON, the start of the error's path and a fragment of its message. The
    /// fragments for bad values quote what the property accepts, so the message has to help the
    /// writer of the sheet.
    /// </summary>
    public static TheoryData<string, string, string> BadSheets => new()
    {
        { """{ ".box": { "colr": "#FFFFFF" } }""", "$['.box']['colr']", "unknown style property 'colr'" },
        { """{ ".box": { "width": "wide" } }""", "$['.box']['width']", "a percentage" },
        { """{ ".box": { "flex-direction": "sideways" } }""", "$['.box']['flex-direction']", "column, row" },
        { """{ ".box": { "background-color": "#12" } }""", "$['.box']['background-color']", "takes a colour" },
        { """{ ".box": { "margin": [1, 2] } }""", "$['.box']['margin']", "four" },
        { """{ "Buton": { "opacity": 1 } }""", "$['Buton']", "not an element type" },
        { """{ ".box": { "opacity": 1 }, }x""", "$", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_sheet_with_an_unknown_property_or_value_is_a_content_error_naming_the_file_and_path(string json, string path, string message)
    {
        var error = Assert.Throws<ContentException>(() => StyleSheet.Parse("UI/Console.styles", json)).Error;
        Assert.Equal("UI/Console.styles", error.File);
        // Only the start is compared, unlike in the layout test. Broken JSON has no property to
        // point at, so its row asks for no more than the root.
        Assert.StartsWith(path, error.JsonPath);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_sheet_loaded_from_content_reports_its_error_through_the_content_log()
    {
        using var folder = new Fixtures.TempFolder();
        Directory.CreateDirectory(folder.File("Resources/UI"));
        File.WriteAllText(folder.File("Resources/UI/Bad.styles"), """{ ".x": { "paddin": 3 } }""");
        using var engine = new Engine(new EngineOptions { ContentRoot = folder.Path });
        var errors = new List<Logging.LogEntry>();
        // Subscribed before the load, because the entry is raised during it.
        engine.Log.Logged += e => errors.Add(e);
        // Loading through resources does not throw as Parse does: the caller gets null and the
        // details go to the log, with both file and path.
        Assert.Null(engine.Resources.Load<StyleSheet>("UI/Bad"));
        var error = Assert.Single(errors, e => e.Type == Logging.LogType.Error);
        Assert.Contains("Bad.styles", error.Message);
        Assert.Contains("$['.x']['paddin']", error.Message);
    }

    [Fact]
    public void Colour_components_outside_0_to_1_are_kept_as_set_and_clamped_when_drawn()
    {
        using var scene = new ElementScene();
        var status = scene.Add(new Label("status"));
        status.style.color = new Color(0f, 9f, 0.2f, 1f);
        var frame = scene.Add(new VisualElement());
        frame.style.height = 20;
        // The alpha is out of range as well, so clamping has to cover all four components: (7, 0,
        // 0, 7) is drawn as (1, 0, 0, 1).
        frame.style.backgroundColor = new Color(7f, 0f, 0f, 7f);
        frame.style.borderLeftWidth = 2;
        frame.style.borderLeftColor = new Color(7f, 0f, 0f, 7f);
        frame.style.scale = new System.Numerics.Vector2(0.7f, 0.7f);
        scene.Frame();
        // The style's scale has two components; the third stays 1 on the transform.
        Assert.Equal(new System.Numerics.Vector3(0.7f, 0.7f, 1f), frame.canvasObject!.Transform.LocalScale);

        // The resolved style still reports 9 while the canvas label gets 1, so clamping belongs to
        // the step that writes to the canvas. Components already in range, such as 0.2, pass
        // unchanged.
        Assert.Equal(9f, status.resolvedStyle.color.G);
        Assert.Equal(new Color(0f, 1f, 0.2f, 1f), status.canvasObject!.GetComponentInChildren<CanvasLabel>()!.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), frame.canvasObject!.GetComponent<CanvasImage>()!.Color);
        // A border side is drawn by its own child object, found by name, so it needs the same
        // clamping as the background.
        var strip = frame.canvasObject.Transform.Find("Border Left")!.GameObject.GetComponent<CanvasImage>()!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), strip.Color);
    }

    [Fact]
    public void Font_size_style_and_alignment_reach_the_canvas_label_and_inherit_down()
    {
        using var scene = new ElementScene();
        var box = scene.Add(new VisualElement());
        // The values are set on the parent only and the label sets none, so whatever the canvas
        // label shows must have been inherited.
        box.style.fontSize = 18;
        box.style.fontStyle = FontStyle.Bold;
        box.style.textAlign = TextAnchor.MiddleRight;
        var label = scene.Add(new Label("deep"), box);
        scene.Frame();
        var drawn = label.canvasObject!.GetComponentInChildren<CanvasLabel>()!;
        // Rich text is on without being asked for.
        Assert.Equal((18f, FontStyle.Bold, TextAnchor.MiddleRight, true), (drawn.FontSize, drawn.FontStyle, drawn.Alignment, drawn.SupportRichText));
    }
}
