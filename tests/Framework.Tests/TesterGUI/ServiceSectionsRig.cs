using System.Text.Json.Nodes;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.Engine;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Serialization.Json;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Launcher;
using Tests.Support;

namespace Framework.Tests.TesterGUI;

/// <summary>
/// The tester console beside the framework services a section reads (the ad service, the purchase service...), over
/// the configuration nodes a test gives, on a headless engine over the repository's content. Its sections are filled
/// by opening the console and expanding them, as a tester does.
/// </summary>
public sealed class ServiceSectionsRig : IDisposable
{
    private const string Logger = """
        { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    /// <summary>The sections the rig's console shows besides its own, by class name.</summary>
    public static readonly string[] Shown = ["AdvertisementsFoldout", "CrossPromoTesterGUIFoldout", "InAppFoldout", "LevelPlayFoldout", "LevelPlayDebugFoldout", "PatternSelectorFoldout", "UserJourneyFoldout"];

    private readonly Func<IEnumerable<Type>> previousTypes = Veltrane.Core.CoreInitializer.ServiceTypes;
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private bool running;

    /// <param name="nodes">Configuration nodes as JSON members ("\"Key\": {...}, ...").</param>
    /// <param name="services">The services started after the logger and the callback host, before the console's.</param>
    public ServiceSectionsRig(string nodes, Type[] services, Type[]? types = null, Func<string, Runtime.EngineOptions>? options = null)
    {
        Bound = new BoundEngine(options);
        Bound.Engine.Types.Register(types ?? []);
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        var config = JsonNode.Parse("{" + nodes + "}")!.AsObject();
        config["logger"] = JsonNode.Parse(Logger);
        config[Veltrane.TesterGUI.Configuration.TesterGUIConfigNode.ConfigKey] ??= new JsonObject
        {
            ["enabledStatusConfiguration"] = new JsonObject
            {
                ["foldoutStatus"] = new JsonArray(Shown.Select(name => (JsonNode)new JsonObject { ["foldoutName"] = name, ["enabled"] = true }).ToArray()),
            },
        };
        Veltrane.Core.CoreInitializer.UseConfig(new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(config.ToJsonString(), 0, out _)));
        Type[] started = [typeof(ILoggerConfiguratorService), typeof(ICallbackHostService), .. services, typeof(TesterGUIService), typeof(TesterGUILauncherService)];
        Veltrane.Core.CoreInitializer.ServiceTypes = () => started;
        bool? succeeded = null;
        Veltrane.Core.Initialize(success => succeeded = success);
        Engine.RunUntil(() => succeeded.HasValue, 100);
        running = true;
        Assert.True(succeeded, string.Join("\n", Bound.Log.Errors));
        Frames(2);
    }

    public BoundEngine Bound { get; }

    public Runtime.Engine Engine => Bound.Engine;

    public TesterGUIService Console => Veltrane.Core.GetService<TesterGUIService>()!;

    public IReadOnlyList<string> Errors => Bound.Log.Errors;

    public void Frames(int count = 1, float dt = 1f / 60f) => Engine.RunFrames(count, dt);

    /// <summary>Runs frames of 1/60 s until the condition holds; fails after <paramref name="seconds"/> of real time
    /// (work on other threads, such as the store's answers, arrives by real time).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen in time\n" + string.Join("\n", Errors));
            Engine.Frame(1f / 60f);
            if (!condition())
                Thread.Sleep(1);
        }
    }

    public void Show()
    {
        Console.Show();
        Frames(2);
        Assert.True(Console.IsVisible, string.Join("\n", Errors));
    }

    public void Hide()
    {
        Console.Hide();
        Frames(2);
    }

    /// <summary>Expands the open console's section of that name (filling it).</summary>
    public Foldout Open(string name)
    {
        var foldout = Console.Binding!.Sections.First(s => s.Section.Name == name).Factory.Foldout!;
        foldout.value = true;
        Frames(3);
        return foldout;
    }

    /// <summary>The section object of that type the console made.</summary>
    public T Section<T>() where T : ITesterGUIFoldout => Console.ToolFoldouts!.OfType<T>().Single();

    public static Button Button(VisualElement root, string text) =>
        root.Query<Button>().Where(b => b.text == text).FirstOrDefault() ?? throw new InvalidOperationException($"No button \"{text}\" under {root}.");

    public static void Press(VisualElement root, string text) => Button(root, text).SendEvent(new ClickEvent());

    public static List<string> Labels(VisualElement root) => root.Query<Label>().Select(l => l.text).ToList();

    public static Foldout Sub(VisualElement root, string startsWith) =>
        root.Query<Foldout>().Where(f => f.text.StartsWith(startsWith, StringComparison.Ordinal)).FirstOrDefault()
        ?? throw new InvalidOperationException($"No foldout \"{startsWith}…\" under {root}.");

    public void Dispose()
    {
        if (running)
        {
            var stopped = false;
            Veltrane.Core.Deinitialize(() => stopped = true);
            Engine.RunUntil(() => stopped, 100);
            Veltrane.Core.Host = null;
            Veltrane.Core.Config = null;
        }
        Veltrane.Core.CoreInitializer.ServiceTypes = previousTypes;
        Bound.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}

/// <summary>The repository's content with some files of the test's in place of the packed ones.</summary>
public sealed class OverridingContent(IReadOnlyDictionary<string, string> files) : Runtime.Content.IContentSource
{
    private readonly Runtime.Content.FolderContentSource content = new(Runtime.Content.FolderContentSource.FindRoot(Here())!);

    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    public string Description => "test files over " + content.Description;

    public bool Exists(string path) => files.ContainsKey(path) || content.Exists(path);

    public byte[]? Read(string path) => files.TryGetValue(path, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : content.Read(path);

    public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult(Read(path));

    public IReadOnlyList<string> ListFiles(string folder, bool recursive) => content.ListFiles(folder, recursive);

    public string Locate(string path) => content.Locate(path);
}
