/*
 * Builds a small UI in code and offers ways to describe and check it. Build makes the event system
 * and the canvas, then the backdrop and the panel, and hangs the title, button, toggle, slider and
 * list under the panel. Create, Stretch and AddLabel do the shared placing work for these parts.
 * The finished parts are kept in properties, which Status and CheckCapture read later, so both
 * work from the live objects and not from the numbers used to build them.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI.Demo;

/// <summary>
/// The UI demo: a panel (a sliced sprite from the demo atlas) with a title, a button that counts its clicks in
/// the title, a toggle, a slider and a scroll list of 50 rows, on a canvas scaled from 1280 x 720.
/// <see cref="InputScript"/> clicks the button and drags the list at that screen size.
/// </summary>
public sealed class UIDemo
{
    public const string AtlasFolder = "Resources/UI/DemoAtlas";
    public const int RowCount = 50;
    public const string InitialTitle = "Halvessa UI";

    /// <summary>The recorded input script under the resources folder: at 1280 x 720 it clicks the button (frames 20-24) and drags the list up (frames 42-60).</summary>
    public const string InputScriptFile = "UI/ui-demo-input.txt";

    /// <summary>The full path of the recorded input script, from the content folder (or the resources folder set on the UI).</summary>
    public static string? FindInputScript(Engine engine)
    {
        // The content source is asked only while the UI has no resources folder of its own; a
        // folder set there takes precedence, and LocateResource then gets the path relative to it.
        var contentPath = Content.Resources.Folder + "/" + InputScriptFile;
        if (engine.UI.ResourcesFolder is null && engine.Content.Source.Exists(contentPath))
            return engine.Content.Source.Locate(contentPath);
        return engine.UI.LocateResource(InputScriptFile);
    }

    /// <summary>
    /// Instances come only from Build, which fills each null! property below before it returns the
    /// demo.
    /// </summary>
    private UIDemo() { }

    public Image Backdrop { get; private set; } = null!;
    public Image Panel { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;
    public Label Title { get; private set; } = null!;
    public Button Button { get; private set; } = null!;
    public Toggle Toggle { get; private set; } = null!;
    public Slider Slider { get; private set; } = null!;
    public ScrollRect Scroll { get; private set; } = null!;
    public RectTransform ScrollContent { get; private set; } = null!;
    /// <summary>
    /// Raised only by the click listener in Build, which also rewrites the title from it.
    /// </summary>
    public int Clicks { get; private set; }

    /// <summary>What the demo shows now, for logs and checks.</summary>
    public string Status => string.Create(CultureInfo.InvariantCulture,
        $"title \"{Title.Text}\", toggle {(Toggle.IsOn ? "on" : "off")}, slider {Slider.Value:0.00}, list at {Scroll.VerticalNormalizedPosition:0.000} (content y {ScrollContent.AnchoredPosition.Y:0.0})");

    /// <summary>
    /// Checks a screenshot of the demo: the backdrop, the panel and the button show their colours where the
    /// layout put them (so the canvas is drawn, laid out and not mirrored); null when it looks right.
    /// </summary>
    public string? CheckCapture(FrameCapture capture)
    {
        // The capture may differ in size from the screen, so At scales each point: x 640 on a 1280
        // wide screen reads column 1280 of a 2560 wide capture. The column is clamped to the
        // image, and the row goes through the conversion from screen y to image rows.
        var screen = Canvas.Engine.Screen;
        (byte R, byte G, byte B, byte A) At(Vector2 p) => capture.Pixel(
            Math.Clamp((int)(p.X * capture.Width / screen.Width), 0, capture.Width - 1),
            GraphicsConventions.ScreenYToImageRow(p.Y * capture.Height / screen.Height, capture.Height));
        var button = UIGeometry.ScreenRect(Button.GameObject.RectTransform!);
        var panel = UIGeometry.ScreenRect(Panel.RectTransform);
        // Each point lies where nothing else covers the colour. With the panel's left edge at 360,
        // the backdrop is read at 180, halfway to the screen's edge, and the panel at 372, left of
        // the list. The button is read 14 pixels in, clear of its centred text. Moving or widening
        // these parts can put a label or the list under a point.
        var checks = new (string What, Vector2 Where, Color Expected)[]
        {
            ("the backdrop", new Vector2(panel.X / 2f, panel.Center.Y), Backdrop.Color),
            ("the panel", new Vector2(panel.X + 12f, panel.Center.Y), Panel.Color),
            ("the button", new Vector2(button.X + 14f, button.Center.Y), ((Image)Button.TargetGraphic!).Color),
        };
        foreach (var (what, where, expected) in checks)
        {
            var pixel = At(where);
            var want = expected.ToBytes();
            // Each colour channel may be off by 24 either way, so a wanted 100 accepts 76 to 124;
            // alpha is not compared. The first point that fails ends the check and names itself in
            // the result.
            if (Math.Abs(pixel.R - want.R) > 24 || Math.Abs(pixel.G - want.G) > 24 || Math.Abs(pixel.B - want.B) > 24)
                return string.Create(CultureInfo.InvariantCulture, $"{what} at screen ({where.X:0}, {where.Y:0}) is {pixel}, not near {want}: the UI is not drawn where it was laid out");
        }
        return null;
    }

    /// <summary>
    /// Get turns a missing sprite into an exception that names it. The order of creation matters
    /// below, because later siblings are drawn over earlier ones.
    /// </summary>
    public static UIDemo Build(Engine engine)
    {
        var atlas = engine.UI.LoadAtlas(AtlasFolder);
        Sprite Get(string name) => atlas.GetSprite(name) ?? throw new InvalidDataException($"The UI demo atlas has no sprite \"{name}\".");
        var demo = new UIDemo();

        // Pointer input needs both this event system and the raycaster on the canvas; without
        // either, the recorded clicks and drags would reach nothing.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = GameObject.CreateUI("Demo Canvas");
        demo.Canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        // Sizes and positions below are canvas units. At 1280 x 720 the scale is 1, so they equal
        // screen pixels, which is what the recorded script counts on; at other sizes width and
        // height weigh equally.
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = demo.Canvas.RectTransform;

        // Made before the panel, so it is drawn behind it and shows only around it.
        var backdrop = Stretch(Create("Backdrop", root));
        demo.Backdrop = backdrop.GameObject.AddComponent<Image>();
        demo.Backdrop.Color = new Color(0.13f, 0.17f, 0.24f);

        // Children are placed from the panel's centre with y up, inside its half height of 310:
        // title 240 to 290, button 167 to 223, toggle 110 to 150, slider 63 to 87, list -285 to
        // 45. A taller row needs its neighbours moved.
        var panel = Create("Panel", root, size: new Vector2(560, 620));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Sprite = Get("panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = new Color(0.93f, 0.94f, 0.97f);
        demo.Panel = panelImage;

        demo.Title = AddLabel(Create("Title", panel, new Vector2(0, 265), new Vector2(520, 50)), InitialTitle, 32, new Color(0.12f, 0.14f, 0.2f), TextAnchor.MiddleCenter);
        demo.Title.FontStyle = FontStyle.Bold;

        var buttonRect = Create("Button", panel, new Vector2(0, 195), new Vector2(240, 56));
        // The image goes on before the Button. Nothing here assigns the button's TargetGraphic,
        // yet CheckCapture casts it to Image, so keep this order.
        var buttonImage = buttonRect.GameObject.AddComponent<Image>();
        buttonImage.Sprite = Get("button");
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(0.25f, 0.55f, 0.95f);
        demo.Button = buttonRect.GameObject.AddComponent<Button>();
        var buttonLabel = AddLabel(Stretch(Create("Label", buttonRect)), "Press me", 24, Color.White, TextAnchor.MiddleCenter);
        // The text lets the pointer through, so the hit lands on the button's own image.
        buttonLabel.RaycastTarget = false;
        // The listener captures the demo, so it counts on the returned instance: the first click
        // shows "Clicked once", the second "Clicked 2 times".
        demo.Button.OnClick.AddListener(() =>
        {
            demo.Clicks++;
            demo.Title.Text = demo.Clicks == 1 ? "Clicked once" : string.Create(CultureInfo.InvariantCulture, $"Clicked {demo.Clicks} times");
        });

        demo.Toggle = BuildToggle(panel, Get);
        demo.Slider = BuildSlider(panel, Get);
        (demo.Scroll, demo.ScrollContent) = BuildList(panel, Get);
        return demo;
    }

    /// <summary>
    /// From the row's centre, the box covers x -116 to -84 and the label -75 to 115, within the
    /// row's -120 to 120.
    /// </summary>
    private static Toggle BuildToggle(RectTransform panel, Func<string, Sprite> get)
    {
        var rect = Create("Toggle", panel, new Vector2(0, 130), new Vector2(240, 40));
        var toggle = rect.GameObject.AddComponent<Toggle>();
        var box = Create("Box", rect, new Vector2(-100, 0), new Vector2(32, 32));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Sprite = get("button");
        boxImage.Type = ImageType.Sliced;
        // Draws the sliced border at half its width, so the sprite shared with the 240 x 56 button
        // fits a 32 x 32 box.
        boxImage.PixelsPerUnitMultiplier = 2f;
        boxImage.Color = new Color(0.85f, 0.87f, 0.92f);
        var check = Stretch(Create("Checkmark", box));
        var checkImage = check.GameObject.AddComponent<Image>();
        checkImage.Sprite = get("checkmark");
        checkImage.Color = new Color(0.15f, 0.6f, 0.3f);
        checkImage.RaycastTarget = false;
        // The box is the graphic that reacts to the pointer; the checkmark is the one shown while
        // the toggle is on.
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = checkImage;
        var label = Create("Label", rect, new Vector2(20, 0), new Vector2(190, 40));
        AddLabel(label, "Sound on", 22, new Color(0.12f, 0.14f, 0.2f), TextAnchor.MiddleLeft).RaycastTarget = false;
        // The whole row takes the click: an invisible hit area behind the box and label.
        rect.GameObject.AddComponent<Image>().Color = Color.Clear;
        // Set once Graphic is wired, so the checkmark and the state agree from the start.
        toggle.IsOn = true;
        return toggle;
    }

    /// <summary>
    /// The track holds two stretched areas, one for the fill and one for the handle; the slider
    /// moves both parts inside their areas by its value.
    /// </summary>
    private static Slider BuildSlider(RectTransform panel, Func<string, Sprite> get)
    {
        var rect = Create("Slider", panel, new Vector2(0, 75), new Vector2(400, 24));
        var background = rect.GameObject.AddComponent<Image>();
        background.Sprite = get("white");
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.78f, 0.8f, 0.86f);
        var slider = rect.GameObject.AddComponent<Slider>();
        var fillArea = Stretch(Create("Fill Area", rect));
        var fill = Stretch(Create("Fill", fillArea));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = get("white");
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = new Color(0.25f, 0.55f, 0.95f);
        fillImage.RaycastTarget = false;
        var handleArea = Stretch(Create("Handle Area", rect));
        var handle = Create("Handle", handleArea, size: new Vector2(36, 0));
        // The slider stretches the handle over the track's height, so 12 is added to 24 and the
        // knob's area becomes 36 x 36.
        handle.SizeDelta = new Vector2(36, 12);
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = get("knob");
        knob.PreserveAspect = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        // Set after the fill and handle are wired, so both are placed from it: 0.4 fills 160 of
        // the track's 400 units.
        slider.Value = 0.4f;
        return slider;
    }

    /// <summary>
    /// The view is a fixed window that clips its children; the content inside it grows with its
    /// rows, and the ScrollRect moves the content behind the window.
    /// </summary>
    private static (ScrollRect, RectTransform) BuildList(RectTransform panel, Func<string, Sprite> get)
    {
        var view = Create("Scroll View", panel, new Vector2(0, -120), new Vector2(480, 330));
        var viewImage = view.GameObject.AddComponent<Image>();
        viewImage.Sprite = get("white");
        viewImage.Type = ImageType.Sliced;
        viewImage.Color = new Color(0.82f, 0.84f, 0.9f);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Create("Content", view);
        // The content spans the view's width and hangs from its top edge by its own top. Its
        // height therefore grows downwards, position 0 shows the first row, and dragging up raises
        // the y that Status prints.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        // The group stacks the rows and the fitter sets the content's height to their sum: 16 of
        // padding, 50 rows of 40 and 49 gaps of 4 make 2212. The view shows 330 of that, which
        // leaves 1882 to scroll.
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(8, 8, 8, 8);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 1; i <= RowCount; i++)
        {
            var row = Create($"Row {i}", content, size: new Vector2(0, 40));
            var image = row.GameObject.AddComponent<Image>();
            image.Sprite = get("white");
            image.Type = ImageType.Sliced;
            image.Color = i % 2 == 0 ? new Color(0.96f, 0.97f, 1f) : new Color(0.9f, 0.92f, 0.97f);
            // The layout reads the row's height from here, so a change must also be made to the
            // size given to Create if the two are to agree.
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            var label = Create("Label", row);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            // Opposite signs inset the text by 14 units on both sides of the row.
            label.OffsetMin = new Vector2(14, 0);
            label.OffsetMax = new Vector2(-14, 0);
            // The score is made from the row number, so each run shows the same list: row 27 gives
            // 999 and row 28 wraps to 36.
            AddLabel(label, string.Create(CultureInfo.InvariantCulture, $"Row {i}  <color=#3F7FE0>•</color>  <i>score</i> <b>{i * 37 % 1000}</b>"), 20, new Color(0.15f, 0.17f, 0.22f), TextAnchor.MiddleLeft).RaycastTarget = false;
        }
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Parents without keeping the world position, so position and size count in the parent's
    /// space. Anchors stay as CreateUI left them, and a missing size becomes 100 x 100.
    /// </summary>
    private static RectTransform Create(string name, RectTransform parent, Vector2 position = default, Vector2? size = null)
    {
        var rt = GameObject.CreateUI(name).RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    /// <summary>
    /// With the anchors at the parent's corners, SizeDelta is the difference from the parent's
    /// size, so zero fills the parent exactly and replaces the size Create gave.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Returns the label so that callers can set what differs, such as the font style or
    /// RaycastTarget.
    /// </summary>
    private static Label AddLabel(RectTransform rt, string text, float size, Color color, TextAnchor alignment)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
