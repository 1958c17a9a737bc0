/*
 * Builds a running engine with an 800 by 600 screen for UI tests and takes it down again. The
 * constructor publishes a host and a UI service through the shared Core facade, so a test class
 * must dispose its fixture before another one starts. Windows made here join the canvas and the
 * service, and their callbacks append plain text lines to one list, in the order they fire. Time
 * moves only when a test asks for frames.
 */
using System.Numerics;
using Runtime;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane;
using Veltrane.Engine;
using Veltrane.UI;

namespace Presentation.Tests.UI;

/// <summary>
/// A fresh engine with a callback host, a canvas with raycaster and event system, a hierarchy and a UI service
/// on the facade. Windows are made under the canvas and registered; every event of interest goes to <see cref="Events"/>.
/// </summary>
public sealed class UIFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly CallbackHostService host = new();
    private readonly BoundEngine bound;

    public UIFixture()
    {
        bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 800, screenHeight: 600));
        ((ICoreServiceBase)host).Initialize();
        Core.Host = host;
        var root = GameObject.CreateUI("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Hierarchy = new TestHierarchy(Canvas);
        UI = new TestUIService(Hierarchy);
        UI.Initialize();
        Core.UI = UI;
        Hierarchy.HistoryTransitionWillStart += (from, to) => Events.Add($"history will start {Name(from)}>{Name(to)}");
        Hierarchy.HistoryTransitionEnded += (from, to) => Events.Add($"history ended {Name(from)}>{Name(to)}");
        Hierarchy.WindowFocused += w => Events.Add($"focused {Name(w)}");
    }

    public Engine Engine => bound.Engine;

    public Canvas Canvas { get; }

    public TestHierarchy Hierarchy { get; }

    public TestUIService UI { get; }

    public List<string> Events { get; } = new();

    /// <summary>A registered window of type T with a key, a full-screen rectangle and a raycast target.</summary>
    public T Window<T>(string key, Action<T>? setup = null) where T : Window, new()
    {
        var go = GameObject.CreateUI(key);
        go.Transform.SetParent(Canvas.Transform, false);
        var rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        go.AddComponent<Image>();
        var window = go.AddComponent<T>();
        // The key is set before setup, tracking and registration, because tracking copies the name
        // and registration must see the settings made by setup.
        window.key = key;
        setup?.Invoke(window);
        Track(window);
        UI.RegisterWindow(window);
        return window;
    }

    public void Track(IUIElement element)
    {
        // The name is read once, so later key changes do not alter the logged lines.
        var name = Name(element);
        element.WillShow += () => Events.Add($"{name} will show");
        element.Shown += () => Events.Add($"{name} shown");
        element.WillHide += () => Events.Add($"{name} will hide");
        element.Hidden += () => Events.Add($"{name} hidden");
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
            Engine.Frame(Dt);
    }

    public void Click(Vector2 at)
    {
        // Press and release are injected in separate frames, so the engine handles the press
        // before the release arrives.
        Engine.Input.Inject(InputEvent.Down(at.X, at.Y));
        Frame();
        Engine.Input.Inject(InputEvent.Up(at.X, at.Y));
        Frame();
    }

    public static string Name(object? window) => window switch
    {
        null => "none",
        IWindow w => w.Key,
        _ => window.ToString() ?? "?",
    };

    public void Dispose()
    {
        // Teardown runs roughly backwards: the facade lets go of the service first, and the engine
        // goes last because everything else lives in it.
        Core.UI = null;
        UI.Deinitialize();
        Hierarchy.Dispose();
        ((ICoreServiceBase)host).Deinitialize();
        Core.Host = null;
        bound.Dispose();
    }
}
