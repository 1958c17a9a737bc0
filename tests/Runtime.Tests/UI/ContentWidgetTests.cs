/*
 * Checks what content files can give to widgets, by writing real files to a temporary folder and
 * loading them through an engine rooted there. A test first writes its pictures and JSON, then
 * calls Start, then loads and inspects both the result and the errors the engine reported.
 * LanguagePanel is the target of the button calls named in the JSON, and its Calls list shows
 * which methods ran, in order and with what argument. The last test needs neither engine nor files
 * and measures the allocation of UIEvent alone.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Tests.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tests.Fixtures;
using Runtime.UI;

namespace Runtime.Tests.UI;

/// <summary>A scene component whose public methods content binds to button clicks.</summary>
public sealed class LanguagePanel : Component
{
    /// <summary>
    /// Belongs to the instance, which is how a test tells whether a click reached the right copy of
    /// a template.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void OnLanguageButton(int index) => Calls.Add($"language {index}");

    public void OnClose() => Calls.Add("close");

    public void SetVolume(float volume) => Calls.Add($"volume {volume}");

    public void Rename(string name) => Calls.Add($"name {name}");

    /// <summary>
    /// Public, but its parameter is a Vector2, which a call in content cannot pass; the rejected
    /// cases below rely on this signature.
    /// </summary>
    public void Move(Vector2 by) => Calls.Add($"move {by}");

    /// <summary>
    /// Two parameters, while a call carries a single argument, so binding to it has to be refused.
    /// </summary>
    public void Pick(int a, int b) => Calls.Add($"pick {a} {b}");

    /// <summary>
    /// Private on purpose: content must not be able to bind to it, and the entry it would add to
    /// Calls would show that it ran.
    /// </summary>
    private void Secret() => Calls.Add("secret");

    /// <summary>
    /// Static, so it has no component to run on and has to be refused as a call target.
    /// </summary>
    public static void Shared() { }
}

/// <summary>What content adds to widgets: sliced pictures from a sidecar file, and button calls bound by name.</summary>
[Collection("Engine")]
public sealed class ContentWidgetTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Stays null in a test that never calls Start, so Dispose has to allow for that.
    /// </summary>
    private Engine? engine;

    public void Dispose()
    {
        // The engine goes first because its content and persistent data roots lie inside the
        // folder that is removed next.
        engine?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Creates the engine over the temporary folder and keeps it for Dispose; call it once per
    /// test, since a second call would drop the first engine undisposed. The 800 by 600 screen puts
    /// the centre at (400, 300), which the expected vertex positions depend on.
    /// </summary>
    private Engine Start()
    {
        var types = new TypeRegistry();
        // Content names component types by string; LanguagePanel is registered here so that the
        // JSON can refer to it, while a type such as System.IO.File is not.
        types.Register([typeof(LanguagePanel)]);
        engine = new Engine(new EngineOptions { ContentRoot = folder.Path, PersistentDataRoot = folder.File("persistent"), Types = types, ScreenWidth = 800, ScreenHeight = 600 });
        engine.UI.DefaultFont = UiScene.Font;
        return engine;
    }

    private void Write(string path, string text)
    {
        // Writing a file does not create its directory, so the parent is made first; doing so
        // again for an existing one does no harm.
        Directory.CreateDirectory(Path.GetDirectoryName(folder.File(path))!);
        File.WriteAllText(folder.File(path), text);
    }

    /// <summary>
    /// Writes a real PNG of the given size, so that the sprite loader has true dimensions to check
    /// a border against.
    /// </summary>
    private void Picture(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder.File(path))!);
        File.WriteAllBytes(folder.File(path), new Texture2D(width, height, "panel").EncodeToPNG());
    }

    [Fact]
    public void A_sidecar_border_slices_a_panel_and_a_border_that_does_not_fit_names_both_files()
    {
        Picture("Resources/UI/panel.png", 40, 30);
        // The border reads left, bottom, right, top: 8 + 12 fits in the width of 40 and 6 + 4 in
        // the height of 30.
        Write("Resources/UI/panel.sprite.json", """{"border": [8, 6, 12, 4], "pivot": [0, 1], "pixelsPerUnit": 50}""");
        // Has no sidecar, so it must load as a sprite without a border.
        Picture("Resources/UI/plain.png", 10, 10);
        Picture("Resources/UI/wide.png", 20, 20);
        // Left 12 and right 9 make 21, one more than the picture's width of 20, so this border
        // cannot fit.
        Write("Resources/UI/wide.sprite.json", """{"border": [12, 0, 9, 0]}""");
        var engine = Start();
        var errors = TestEngines.Errors(engine);

        var panel = engine.Resources.Load<Sprite>("UI/panel")!;
        Assert.Equal(new Vector4(8, 6, 12, 4), panel.Border);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
        Assert.Equal(50f, panel.PixelsPerUnit);
        Assert.False(engine.Resources.Load<Sprite>("UI/plain")!.HasBorder);

        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var image = GameObject.CreateUI("Panel").AddComponent<Image>();
        image.RectTransform.SetParent(canvas.RectTransform, false);
        image.RectTransform.SizeDelta = new Vector2(200, 100);
        image.Sprite = panel;
        image.Type = ImageType.Sliced;
        // Equal to the sprite's own 50 pixels per unit, so a border pixel covers one canvas unit
        // and the corner sizes below need no scaling.
        canvas.ReferencePixelsPerUnit = 50;
        engine.Frame(1f / 60f);
        var item = Assert.Single(UIDrawList.Build(canvas));
        // Slicing makes a grid of three by three quads with four vertices each.
        Assert.Equal(9 * 4, item.Vertices.Length);
        // The rect runs 300..500 by 250..350; the corners keep 8 and 12 pixels across, 6 and 4 up.
        Assert.Equal([300f, 308f, 488f, 500f], item.Vertices.Select(v => v.Position.X).Distinct().Order());
        Assert.Equal([250f, 256f, 346f, 350f], item.Vertices.Select(v => v.Position.Y).Distinct().Order());

        // A bad border fails the whole sprite instead of loading it unsliced, and gives one error
        // naming the sidecar, the picture and the JSON path.
        Assert.Null(engine.Resources.Load<Sprite>("UI/wide"));
        var error = Assert.Single(errors);
        Assert.Contains(folder.File("Resources/UI/wide.sprite.json"), error);
        Assert.Contains(folder.File("Resources/UI/wide.png"), error);
        Assert.Contains("$.border", error);
    }

    /// <summary>
    /// CALLS is not JSON: each test replaces it with an array of calls before writing the file. The
    /// object has the id "panel" and its component the id "languages", so a call can refer to
    /// either; the button is the only child, hence GetChild(0) in the tests.
    /// </summary>
    private const string Layout = """
        {
          "kind": "template",
          "root": {
            "id": "panel", "name": "Languages", "rect": {},
            "components": [ { "type": "Runtime.Tests.UI.LanguagePanel", "id": "languages" } ],
            "children": [
              { "id": "third", "name": "Third", "rect": {}, "components": [ { "type": "Runtime.UI.Button", "fields": { "onClick": CALLS } } ] }
            ]
          }
        }
        """;

    [Fact]
    public void A_bound_call_runs_the_named_method_with_its_argument_on_each_copy_s_own_component()
    {
        // Covers both ways to name the target, through the object's id with a type and through the
        // component's own id, and an int, a float, a string and no argument.
        Write("Resources/Layouts/Languages.json", Layout.Replace("CALLS", """
            [ { "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnLanguageButton", "argument": 3 },
              { "target": { "$ref": "languages", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnClose" },
              { "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "SetVolume", "argument": 0.5 },
              { "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "Rename", "argument": "fi" } ]
            """));
        var engine = Start();
        var errors = TestEngines.Errors(engine);
        var template = engine.Resources.Load<Template>("Layouts/Languages")!;
        Assert.Empty(template.Errors);
        var first = template.Instantiate();
        var second = template.Instantiate();
        // Cloned before any click, so whatever its panel records later comes from its own button.
        var clone = engine.Instantiate(first);

        // Only the first copy and the clone are clicked. The second stays empty, which shows that
        // a copy's calls point at its own panel and not at one shared through the template.
        first.Transform.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        clone.Transform.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(["language 3", "close", "volume 0.5", "name fi"], first.GetComponent<LanguagePanel>()!.Calls);
        Assert.Empty(second.GetComponent<LanguagePanel>()!.Calls);
        Assert.Equal(["language 3", "close", "volume 0.5", "name fi"], clone.GetComponent<LanguagePanel>()!.Calls);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each case breaks one rule: an unsupported parameter type, two parameters, a private, a
    /// static and an inherited engine method, an argument of the wrong type, a missing one and a
    /// superfluous one, a target without a type, an unregistered type, an unknown id and an unknown
    /// key. The second value is the path expected after onClick, with [0] for the first call in the
    /// array.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "Move", "argument": 1 }""", "[0].method")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "Pick", "argument": 1 }""", "[0].method")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "Secret" }""", "[0].method")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "Shared" }""", "[0].method")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "GetComponent" }""", "[0].method")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnLanguageButton", "argument": "three" }""", "[0].argument")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnLanguageButton" }""", "[0].argument")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnClose", "argument": 2 }""", "[0].argument")]
    [InlineData("""{ "target": { "$ref": "panel" }, "method": "OnClose" }""", "[0].target.type")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "System.IO.File" }, "method": "Delete", "argument": "x" }""", "[0].target.type")]
    [InlineData("""{ "target": { "$ref": "nobody", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnClose" }""", "[0].target")]
    [InlineData("""{ "target": { "$ref": "panel", "type": "Runtime.Tests.UI.LanguagePanel" }, "method": "OnClose", "delay": 1 }""", "[0].delay")]
    public void A_wrongly_shaped_call_is_reported_with_the_file_and_the_path_and_never_runs(string call, string at)
    {
        Write("Resources/Layouts/Languages.json", Layout.Replace("CALLS", "[" + call + "]"));
        var engine = Start();
        var errors = TestEngines.Errors(engine);
        var template = engine.Resources.Load<Template>("Layouts/Languages");

        var error = Assert.Single(errors);
        Assert.Contains(folder.File("Resources/Layouts/Languages.json"), error);
        Assert.Contains("$.root.children[0].components[0].fields.onClick" + at, error);
        // Either outcome is accepted: no template at all, or a template that loads without the
        // faulty call. In the second case the button must do nothing when clicked.
        if (template is null)
            return;
        var copy = template.Instantiate();
        copy.Transform.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Empty(copy.GetComponent<LanguagePanel>()!.Calls);
    }

    [Fact]
    public void An_event_raised_every_frame_allocates_nothing_once_its_listeners_are_set()
    {
        var changed = new UIEvent<Vector2>();
        var sum = 0f;
        changed.AddListener(v => sum += v.X);
        // Invoked once before measuring, so that one-time costs of the first call are not counted.
        changed.Invoke(Vector2.One);
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            changed.Invoke(Vector2.One);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One call before the measurement and 1000 within it, each adding 1, prove that the
        // listener really ran.
        Assert.Equal(1001f, sum);
    }
}
