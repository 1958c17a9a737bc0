using System.Globalization;
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Halvessa;

// The threshold list of cards, its sideways row of items, and the record of each touch on them.
public sealed partial class WidgetsDemo
{
    public const int CardRows = 6;
    public const int NestedRowIndex = 2;
    public const int RowItems = 5;
    public const float CardHeight = 100f;
    public const float CardStep = 110f;
    private const float CardWidth = 320f;
    private const float ItemWidth = 130f;
    private const float ItemStep = 140f;

    private readonly List<CustomButton> cards = [];
    private readonly List<CustomButton> items = [];
    private readonly List<Gesture> gestures = [];
    private TouchStart? touch;
    private CustomButton? pressedCard;

    /// <summary>The vertical list of cards; it scrolls only once a drag passes its threshold.</summary>
    public ScrollRectWithThreshold CardList { get; private set; } = null!;

    /// <summary>The list's third row: items that scroll sideways and hand an up-and-down drag to the list.</summary>
    public NestedScrollRect NestedRow { get; private set; } = null!;

    /// <summary>The cards of the list's other rows, top to bottom.</summary>
    public IReadOnlyList<CustomButton> Cards => cards;

    public IReadOnlyList<CustomButton> RowButtons => items;

    /// <summary>Clicks on any card or item of the list.</summary>
    public int CardClicks { get; private set; }

    /// <summary>Every finished touch that began on the card list, in order.</summary>
    public IReadOnlyList<Gesture> Gestures => gestures;

    /// <summary>Where a touch on the card list began and ended, and what it moved.</summary>
    /// <param name="OnRow">The touch began on the sideways row.</param>
    /// <param name="Travel">The pointer's travel from press to release.</param>
    /// <param name="ListMoved">How far the list's content moved up.</param>
    /// <param name="RowMoved">How far the row's content moved right.</param>
    /// <param name="Clicks">Clicks on cards or items during the touch.</param>
    /// <param name="PressedScale">The scale of the pressed card or item at the release, 1 when none was pressed.</param>
    public sealed record Gesture(bool OnRow, Vector2 Travel, float ListMoved, float RowMoved, int Clicks, float PressedScale);

    private void BuildCards(RectTransform root)
    {
        // Its own holder, so the list looks for its buttons among its own children only.
        var holder = Box(root, "Card Column", ColumnB, 300f, ColumnBWidth, 400f, Slate);
        var view = Panel(holder, "Cards", Vector2.Zero, new Vector2(ColumnBWidth, 400f), Well);
        view.GameObject.AddComponent<RectMask2D>();
        var content = TopLeft(view, "Content", Vector2.Zero, new Vector2(ColumnBWidth, 10f + CardRows * CardStep));
        for (var i = 0; i < CardRows; i++)
        {
            var at = new Vector2(ColumnBWidth / 2f, -(10f + CardHeight / 2f + i * CardStep));
            if (i == NestedRowIndex)
                BuildNestedRow(content, at);
            else
                cards.Add(Card(content, $"Card {cards.Count + 1}", at, new Vector2(CardWidth, CardHeight), i % 2 == 0 ? Blue : Slate));
        }
        CardList = view.GameObject.AddComponent<ScrollRectWithThreshold>();
        CardList.Content = content;
        CardList.Viewport = view;
        CardList.Horizontal = false;
        // No glide after a release, so each recorded touch ends where the finger left the list.
        CardList.Inertia = false;
        // Built from code, the views came after their buttons: each looks for its handlers again, as a loaded layout does at wake-up.
        CardList.CacheHandlers();
        NestedRow.CacheHandlers();
    }

    private void BuildNestedRow(RectTransform content, Vector2 at)
    {
        var row = Panel(content, "Item Row", Vector2.Zero, new Vector2(CardWidth, CardHeight), Navy);
        row.AnchorMin = row.AnchorMax = new Vector2(0f, 1f);
        row.AnchoredPosition = at;
        row.GameObject.AddComponent<RectMask2D>();
        var rowContent = TopLeft(row, "Items", Vector2.Zero, new Vector2(10f + RowItems * ItemStep, CardHeight));
        for (var i = 0; i < RowItems; i++)
        {
            var item = Card(rowContent, $"Item {i + 1}", new Vector2(10f + ItemWidth / 2f + i * ItemStep, -CardHeight / 2f), new Vector2(ItemWidth, 80f), i % 2 == 0 ? Cyan : Green);
            items.Add(item);
        }
        NestedRow = row.GameObject.AddComponent<NestedScrollRect>();
        NestedRow.Content = rowContent;
        NestedRow.Viewport = row;
        NestedRow.Vertical = false;
        NestedRow.Inertia = false;
    }

    /// <summary>A button that hands its drags to the scroll view around it, placed from its parent's top-left corner.</summary>
    private CustomButton Card(RectTransform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var rect = Panel(parent, name, Vector2.Zero, size, color);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.AnchoredPosition = at;
        Text(rect, "Label", Vector2.Zero, size, name, 22f, Cream);
        var button = rect.GameObject.AddComponent<CustomButton>();
        button.playButtonSound = false;
        button.notifyParentDragHandlers = true;
        button.animationTransform = rect;
        button.TargetGraphic = rect.GameObject.GetComponent<Image>();
        button.OnClick.AddListener(() => CardClicks++);
        return button;
    }

    /// <summary>Scroll content pinned by its top-left corner to its view's.</summary>
    private static RectTransform TopLeft(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = GameObject.CreateUI(name).RectTransform!;
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>Notes each touch that began on the card list: where it went, what it moved, whether it clicked.</summary>
    private void TrackGestures()
    {
        var input = engine.Input;
        if (input.GetMouseButtonDown(0) && touch is null && UIGeometry.ScreenRect(CardList.GameObject.RectTransform!).Contains(input.MousePosition))
        {
            var onRow = UIGeometry.ScreenRect(NestedRow.GameObject.RectTransform!).Contains(input.MousePosition);
            touch = new TouchStart(onRow, input.MousePosition, CardList.Content!.AnchoredPosition.Y, NestedRow.Content!.AnchoredPosition.X, CardClicks);
            // The event system has handled this frame's press already.
            pressedCard = cards.Concat(items).FirstOrDefault(b => b.Pressed);
        }
        if (touch is null || !input.GetMouseButtonUp(0))
            return;
        gestures.Add(new Gesture(
            touch.OnRow,
            input.MousePosition - touch.At,
            CardList.Content!.AnchoredPosition.Y - touch.ListY,
            NestedRow.Content!.AnchoredPosition.X - touch.RowX,
            CardClicks - touch.Clicks,
            pressedCard?.animationTransform?.LocalScale.X ?? 1f));
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[WidgetsDemo] {gestures[^1]}"));
        touch = null;
        pressedCard = null;
    }

    private sealed record TouchStart(bool OnRow, Vector2 At, float ListY, float RowX, int Clicks);
}
