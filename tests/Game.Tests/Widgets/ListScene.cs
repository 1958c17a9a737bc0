using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Game.Tests.Widgets;

/// <summary>A row that remembers what it was told to show.</summary>
public sealed class Row : IScrollableElement
{
    public object? Shown = "unbound";
    public int Displays;

    public override void DisplayValue(object? value)
    {
        Shown = value;
        Displays++;
    }
}

/// <summary>
/// A fresh engine with an overlay canvas (1 unit a pixel), an event system, and a scroll view in the middle of the
/// screen holding a content rectangle and a scroll list whose rows are 300 × 100.
/// </summary>
public sealed class ListScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public ListScene(float width = 300f, float height = 900f, Action<ScrollableList>? configure = null, float rowWidth = 300f, float rowHeight = 100f, bool listFirst = false)
    {
        Engine = new Engine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 1000 });
        var canvas = GameObject.CreateUI("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();

        var template = GameObject.CreateUI("Row");
        template.RectTransform!.AnchorMin = template.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        template.RectTransform.SizeDelta = new Vector2(rowWidth, rowHeight);
        template.AddComponent<Row>();
        template.SetActive(false);
        Template = template;

        var listObject = GameObject.CreateUI("List");
        ListRect = listObject.RectTransform!;
        ListRect.SetParent(Canvas.RectTransform, false);
        ListRect.SizeDelta = new Vector2(width, height);
        listObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.1f);
        ScrollableList? early = listFirst ? listObject.AddComponent<ScrollableList>() : null;
        Scroll = listObject.AddComponent<ScrollRect>();
        var contentObject = GameObject.CreateUI("Content");
        Content = contentObject.RectTransform!;
        Content.SetParent(ListRect, false);
        Content.SizeDelta = new Vector2(width, height);
        Scroll.Content = Content;
        Scroll.Viewport = ListRect;
        List = early ?? listObject.AddComponent<ScrollableList>();
        List.elementTemplate = template;
        configure?.Invoke(List);
        Engine.RunFrames(1, Dt);
    }

    public Engine Engine { get; }

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public GameObject Template { get; }

    public RectTransform ListRect { get; }

    public RectTransform Content { get; }

    public ScrollRect Scroll { get; }

    public ScrollableList List { get; }

    public void Dispose() => Engine.Dispose();

    public static List<object?> Numbers(int count) => Enumerable.Range(0, count).Select(i => (object?)i).ToList();

    public void Frames(int count) => Engine.RunFrames(count, Dt);

    /// <summary>What each row shows, in the list's order.</summary>
    public object?[] Shown() => List.Elements.Select(e => ((Row)e).Shown).ToArray();

    /// <summary>Frames until the list has come to rest on a row (bounded by real frames, not assumed to take a fixed count).</summary>
    public int Settle(int limit = 3000)
    {
        for (var i = 0; i < limit; i++)
        {
            Frames(1);
            if (!List.Snaping && Scroll.Velocity == Vector2.Zero && !List.IsContentOutOfBounds() && i > 2)
                return i;
        }
        throw new InvalidOperationException($"The list did not come to rest in {limit} frames.");
    }
}
