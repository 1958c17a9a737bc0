using System.Numerics;
using System.Text.Json.Nodes;
using Framework.Tests.BusinessLogic;
using Runtime.Input;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.Engine;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Serialization.Json;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.FpsCounter;
using Veltrane.TesterGUI.Launcher;

namespace Framework.Tests.TesterGUI;

/// <summary>
/// The framework with the tester console's three services (and, when asked, a fake remote configuration) on a headless
/// engine over the repository's content, 1280 x 720. The console's node comes from the test; without one the
/// console is switched on. <see cref="Restart"/> is a second run on the same folders.
/// </summary>
public sealed class TesterRig : IDisposable
{
    private const string Logger = """
        { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    private readonly Func<IEnumerable<Type>> previousTypes = global::Veltrane.Core.CoreInitializer.ServiceTypes;
    private readonly JsonObject? node;
    private readonly bool remote;
    private readonly bool fps;
    private readonly Type[] sections;
    private readonly Type[] shown;
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private bool running;
    private readonly Type[] extraServices;
    private readonly JsonObject? config;

    /// <param name="node">The "TesterGUIConfigNode" of the configuration; null leaves it out (every default).</param>
    /// <param name="remote">Start a fake Firebase remote configuration, answered by <see cref="Remote"/>.</param>
    /// <param name="sections">Section classes of the test's, admitted into the type registry.</param>
    /// <param name="fps">Start the frame-rate counter service.</param>
    /// <param name="shown">The framework's module sections left in the console beside its own two ("Console", "FPS
    /// Counter"); the others are switched off unless the test's node decides them.</param>
    public TesterRig(JsonObject? node = null, bool remote = false, Type[]? sections = null, bool fps = true, bool start = true, TimeProvider? clock = null,
        Type[]? shown = null, Type[]? services = null, JsonObject? config = null, string installer = "", Runtime.Storage.IFileSystem? fileSystem = null,
        Runtime.Content.IContentSource? content = null)
    {
        this.config = config;
        this.shown = shown ?? [];
        this.extraServices = services ?? [];
        this.node = node;
        this.remote = remote;
        this.fps = fps;
        this.sections = sections ?? [];
        Bound = new BoundEngine(folder => BoundEngine.Options(folder, content: content, clock: clock, installerPackageName: installer, fileSystem: fileSystem));
        if (start)
            Start();
    }

    /// <summary>For <c>shown</c>: every section of the framework stays, as in the game.</summary>
    public static readonly Type[] AllSections = [typeof(ITesterGUIFoldout)];

    public BoundEngine Bound { get; }

    public Runtime.Engine Engine => Bound.Engine;

    public TesterGUIService Service => global::Veltrane.Core.GetService<TesterGUIService>()!;

    public TesterGUILauncherService Launcher => global::Veltrane.Core.GetService<TesterGUILauncherService>()!;

    public FpsCounterService Fps => global::Veltrane.Core.GetService<FpsCounterService>()!;

    public FakeRemoteConfig? Remote => global::Veltrane.Core.GetService<FakeRemoteConfig>();

    public TesterGUIDocumentHandler Handler => TesterGUIDocumentHandler.Existing ?? throw new InvalidOperationException("No document handler yet.");

    public VisualElement Root => Handler.Doc?.rootVisualElement ?? throw new InvalidOperationException("The console's document is not shown.");

    public void Frames(int count = 1) => Engine.RunFrames(count);

    /// <summary>Opens the console and runs the frame of its attach (and one for the layout).</summary>
    public void Show()
    {
        Service.Show();
        Frames(2);
        Assert.True(Service.IsVisible, string.Join("\n", Bound.Log.Errors));
    }

    /// <summary>The section foldout of that name in the open console.</summary>
    public Foldout Section(string name) =>
        Service.Binding!.Sections.First(s => s.Section.Name == name).Factory.Foldout!;

    /// <summary>Expands a section (filling it) and lays it out.</summary>
    public Foldout Open(string name)
    {
        var foldout = Section(name);
        foldout.value = true;
        Frames(6);
        return foldout;
    }

    /// <summary>Presses and releases the pointer over the middle of an element as laid out, as the mouse would.</summary>
    public void Click(VisualElement element)
    {
        // Where the element is drawn: its canvas object's rectangle on the screen (origin bottom left).
        var rt = element.canvasObject?.RectTransform ?? throw new InvalidOperationException($"{element} is not shown.");
        Engine.UI.ForceUpdateCanvases();
        var screen = Runtime.UI.UIGeometry.ScreenRect(rt);
        Click(new Vector2(screen.X + screen.Width / 2, screen.Y + screen.Height / 2));
    }

    public void Click(Vector2 screen)
    {
        Engine.Input.Inject(InputEvent.Move(screen.X, screen.Y));
        Frames();
        Engine.Input.Inject(InputEvent.Down(screen.X, screen.Y));
        Frames();
        Engine.Input.Inject(InputEvent.Up(screen.X, screen.Y));
        Frames();
    }

    public void Key(KeyCode key)
    {
        Engine.Input.Inject(InputEvent.KeyPress(key));
        Frames();
        Engine.Input.Inject(InputEvent.KeyRelease(key));
        Frames();
    }

    public void Start()
    {
        // The console opens from the test, outside frames, as from a button: its continuations come back through the frame loop.
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        if (sections.Length > 0)
            Engine.Types.Register(sections);
        var config = (JsonObject?)this.config?.DeepClone() ?? new JsonObject();
        config["logger"] = JsonNode.Parse(Logger);
        var tester = (JsonObject?)node?.DeepClone() ?? new JsonObject();
        HideModuleSections(tester);
        config[Veltrane.TesterGUI.Configuration.TesterGUIConfigNode.ConfigKey] = tester;
        global::Veltrane.Core.CoreInitializer.UseConfig(new global::Veltrane.Config(JsonParser.ParseJsonToPropertyTree(config.ToJsonString(), 0, out _)));
        List<Type> services = [typeof(ILoggerConfiguratorService), typeof(ICallbackHostService), typeof(TesterGUIService), typeof(TesterGUILauncherService), .. extraServices];
        if (fps)
            services.Add(typeof(FpsCounterService));
        if (remote)
            services.Add(typeof(FakeRemoteConfig));
        global::Veltrane.Core.CoreInitializer.ServiceTypes = () => services;
        bool? started = null;
        global::Veltrane.Core.Initialize(success => started = success);
        Engine.RunUntil(() => started.HasValue, 100);
        Assert.True(started, string.Join("\n", Bound.Log.Errors));
        running = true;
        // The services' starts wait a frame for the main thread.
        Frames(2);
    }

    // The framework's module sections other than those the test shows are switched off, so a test sees the console's
    // own two and its own sections.
    private void HideModuleSections(JsonObject tester)
    {
        if (shown == AllSections)
            return;
        var own = new[] { typeof(Veltrane.TesterGUI.Output.ConsoleFoldout), typeof(FpsCounterFoldout) };
        var status = (tester["enabledStatusConfiguration"] ??= new JsonObject()).AsObject();
        var list = (status["foldoutStatus"] ??= new JsonArray()).AsArray();
        foreach (var type in TesterGUIService.SectionTypes())
            if (type.Assembly == typeof(TesterGUIService).Assembly && !own.Contains(type) && !shown.Contains(type))
                list.Add(new JsonObject { ["foldoutName"] = type.Name, ["enabled"] = false });
    }

    public void Stop()
    {
        if (!running)
            return;
        var stopped = false;
        global::Veltrane.Core.Deinitialize(() => stopped = true);
        Engine.RunUntil(() => stopped, 100);
        global::Veltrane.Core.Host = null;
        global::Veltrane.Core.Config = null;
        running = false;
    }

    /// <summary>Quits and starts again on the same folders.</summary>
    public void Restart()
    {
        Stop();
        Bound.Restart();
        Start();
    }

    public void Dispose()
    {
        Stop();
        Bound.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        global::Veltrane.Core.CoreInitializer.ServiceTypes = previousTypes;
    }
}
