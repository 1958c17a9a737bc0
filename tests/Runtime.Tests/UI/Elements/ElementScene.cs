using System.Numerics;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Elements;
using Rect = Runtime.Scenes.Rect;

namespace Runtime.Tests.UI.Elements;

/// <summary>A fresh engine with an event system and an enabled element document on a 1280 x 720 screen (one panel unit a pixel).</summary>
public sealed class ElementScene : IDisposable
{
    public ElementScene(int width = 1280, int height = 720, PanelSettings? settings = null)
    {
        Engine = new Engine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Engine.UI.DefaultFont = UiScene.Font;
        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        var host = new GameObject("Document");
        host.SetActive(false);
        Document = host.AddComponent<ElementDocument>();
        Document.panelSettings = settings;
        host.SetActive(true);
    }

    public Engine Engine { get; }

    public EventSystem EventSystem { get; }

    public ElementDocument Document { get; }

    public VisualElement Root => Document.rootVisualElement ?? throw new InvalidOperationException("The document is disabled.");

    public ElementPanel Panel => Document.panel!;

    public void Dispose() => Engine.Dispose();

    public void Frame(float dt = 1f / 60f) => Engine.Frame(dt);

    public T Add<T>(T element, VisualElement? parent = null) where T : VisualElement
    {
        (parent ?? Root).Add(element);
        return element;
    }

    /// <summary>Where the element's rect transform puts it, in panel units from the panel's top left.</summary>
    public Rect Placed(VisualElement e)
    {
        var rt = e.canvasObject?.RectTransform ?? throw new InvalidOperationException($"{e} has no canvas object.");
        Engine.UI.ForceUpdateCanvases();
        var screen = UIGeometry.ScreenRect(rt);
        var scale = Panel.scaleFactor;
        return new Rect(screen.X / scale, (Engine.Screen.Height - screen.YMax) / scale, screen.Width / scale, screen.Height / scale);
    }

    /// <summary>The screen pixel (origin bottom left) of a panel point.</summary>
    public Vector2 Screen(Vector2 panelPoint) => Panel.PanelToScreen(panelPoint);

    public void Press(Vector2 panelPoint)
    {
        var p = Screen(panelPoint);
        Engine.Input.Inject(InputEvent.Down(p.X, p.Y));
        Frame();
    }

    public void Release(Vector2 panelPoint)
    {
        var p = Screen(panelPoint);
        Engine.Input.Inject(InputEvent.Up(p.X, p.Y));
        Frame();
    }

    public void Click(Vector2 panelPoint)
    {
        Press(panelPoint);
        Release(panelPoint);
    }

    /// <summary>Clicks the middle of an element as laid out.</summary>
    public void Click(VisualElement e) => Click(Centre(e));

    public static Vector2 Centre(VisualElement e) => e.worldBound.Center;
}
