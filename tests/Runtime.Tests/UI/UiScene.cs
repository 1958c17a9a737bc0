/*
 * Gives UI tests a small scene that they drive by hand. The constructor makes the engine first,
 * then a canvas with scaler and raycaster, and an event system. A test builds elements with Rect,
 * Box and Add, then calls Frame or a pointer helper, each of which runs the engine before it
 * returns, so results can be checked straight away. EventSpy, added to an element, logs the
 * pointer events that reach it. The font is shared by all scenes, while the engine belongs to one
 * scene and ends with Dispose.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;

namespace Runtime.Tests.UI;

/// <summary>A fresh engine with a screen-space canvas (scaler, raycaster), an event system and the shipped font.</summary>
public sealed class UiScene : IDisposable
{
    /// <summary>
    /// Loaded on first use and kept across scenes, so disposing a scene leaves it in place. A test
    /// that changed this font would affect the others.
    /// </summary>
    private static Font? font;

    public UiScene(int width = 1280, int height = 720, Action<CanvasScaler>? scaler = null)
    {
        Engine = new Engine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Engine.UI.DefaultFont = Font;
        var root = GameObject.CreateUI("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        // Runs before the first frame, so the test's scaler settings already hold when the canvas
        // is first laid out.
        scaler?.Invoke(Scaler);
        root.AddComponent<GraphicRaycaster>();
        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Set when the type is first used. If the root is not found, the exception reaches the test
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string RepoRoot { get; } = FindRoot();

    public static Font Font => font ??= LoadFont();

    public Engine Engine { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public EventSystem EventSystem { get; }

    public RectTransform Root => Canvas.RectTransform;

    public void Dispose() => Engine.Dispose();

    /// <summary>An element under a parent (the canvas by default) with anchors, pivot, position and size.</summary>
    public RectTransform Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var rt = GameObject.CreateUI(name).RectTransform!;
        // The parent is set before anchors and position, which are relative to it. Passing false
        // keeps the element's local values instead of its place in the world.
        rt.SetParent(parent ?? Root, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of a size at a position from the canvas centre.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, RectTransform? parent = null) =>
        Rect(name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h), parent);

    public T Add<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    /// <summary>
    /// Advances by a fixed sixtieth of a second, so a test's timing depends on its number of frames
    /// and not on the clock.
    /// </summary>
    public void Frame() => Engine.Frame(1f / 60f);

    /// <summary>
    /// The event is injected and a frame run at once, so the handlers have been called by the time
    /// this returns. Two calls in a row therefore never share a frame.
    /// </summary>
    public void Press(float x, float y)
    {
        Engine.Input.Inject(InputEvent.Down(x, y));
        Frame();
    }

    /// <summary>
    /// Coordinates count from the lower left corner of the screen, unlike those of Box, which count
    /// from the centre. On an 800 by 600 canvas without scaling, a box at (-200, -100) lies under
    /// the pointer at (200, 200).
    /// </summary>
    public void MoveTo(float x, float y)
    {
        Engine.Input.Inject(InputEvent.Move(x, y));
        Frame();
    }

    public void Release(float x, float y)
    {
        Engine.Input.Inject(InputEvent.Up(x, y));
        Frame();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    private static Font LoadFont()
    {
        var regular = Font.Load(Path.Combine(RepoRoot, "content", "Resources", "Fonts", "DejaVuSans.ttf"));
        // Bold text, such as a rich text bold tag asks for, takes its glyphs from this linked
        // font.
        regular.Bold = Font.Load(Path.Combine(RepoRoot, "content", "Resources", "Fonts", "DejaVuSans-Bold.ttf"));
        return regular;
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the search does not depend on the
    /// working directory. The sources must still be at that path when the tests run.
    /// </summary>
    private static string FindRoot([CallerFilePath] string here = "")
    {
        // Climbs from the source folder until a folder holds the solution file; the loop ends when
        // there is no parent left.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halvessa.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Halvessa.slnx) was not found above the test sources.");
    }
}

/// <summary>Records every pointer event it gets, in order.</summary>
public sealed class EventSpy : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Handlers append in call order, so comparing the whole list checks order and count as well as
    /// which events came.
    /// </summary>
    public List<string> Log { get; } = new();

    public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
    public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnInitializePotentialDrag(PointerEventData e) => Log.Add("potential");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) => Log.Add("drag");
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
    public void OnDrop(PointerEventData e) => Log.Add("drop");
    public void OnScroll(PointerEventData e) => Log.Add("scroll");

    /// <summary>The log without hover events.</summary>
    public List<string> Presses => Log.Where(l => l is not ("enter" or "exit")).ToList();
}
