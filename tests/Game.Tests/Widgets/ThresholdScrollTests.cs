/*
 * Drives scroll views, nested rows and buttons with injected pointer events on a 1280 by 720
 * canvas, and checks who takes a drag, how far content moves and whether a click survives. Rect,
 * Card and View build the tree, and Nested puts a horizontal row inside a vertical list. Press,
 * MoveTo and Release each inject one event and run one frame, so a test can read the state right
 * after each step. Two further tests cover the hiding of off-screen rows and a graphic that draws
 * nothing but takes presses. Positions are screen pixels with y growing upwards.
 */
using System.Numerics;
using Runtime;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Game.Tests.Widgets;

/// <summary>Threshold and nested scroll views with real buttons, driven through the event system.</summary>
[Collection("Engine")]
public sealed class ThresholdScrollTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Engine engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly RectTransform canvas;

    /// <summary>
    /// The raycaster lets presses find graphics on the canvas and the event system delivers them;
    /// without either, no press would reach a button.
    /// </summary>
    public ThresholdScrollTests()
    {
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        canvas = root.RectTransform!;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The anchor is used as the pivot too, so anchoredPosition is the distance between the same
    /// point of parent and child. With anchor (0.5, 1), a y of -100 puts the top edge 100 below the
    /// parent's top. Both anchors coincide, which makes size the real size.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 size, Vector2 anchoredPosition, Vector2? anchor = null)
    {
        var rt = GameObject.CreateUI(name).RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    private static CustomButton Card(string name, RectTransform parent, Vector2 anchoredPosition)
    {
        var rt = Rect(name, parent, new Vector2(280, 100), anchoredPosition, new Vector2(0.5f, 1f));
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<CustomButton>();
        // The button scales its own rectangle while pressed, which is why a test can read the
        // press effect from LocalScale.
        button.animationTransform = rt;
        // Lets a drag that starts on the button reach the scroll views around it; the drag tests
        // that press on a card depend on it.
        button.notifyParentDragHandlers = true;
        button.playButtonSound = false;
        return button;
    }

    /// <summary>A scroll view of the given kind, 300 × 600 in the middle of the screen, with its content; components added after the tree is built.</summary>
    private T View<T>(string name, RectTransform parent, Vector2 size, Vector2 contentSize, bool horizontal, bool vertical, Action<RectTransform>? fill = null, Vector2? position = null, Vector2? anchor = null) where T : ScrollRectWithThreshold, new()
    {
        var rt = Rect(name, parent, size, position ?? Vector2.Zero, anchor);
        rt.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.2f);
        // Anchored to the view's top left corner, so an unscrolled view has an anchored position
        // of zero, and a vertical scroll shows up as a positive y.
        var content = Rect(name + " content", rt, contentSize, Vector2.Zero, new Vector2(0f, 1f));
        fill?.Invoke(content);
        var view = rt.GameObject.AddComponent<T>();
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = vertical;
        // Without inertia the content moves only with the pointer, so its position can be compared
        // with exact distances.
        view.Inertia = false;
        return view;
    }

    private void Press(Vector2 at)
    {
        // Injected input is handled by the next frame, so the frame must follow the event; two
        // events before one frame would not be seen as separate steps.
        engine.Input.Inject(InputEvent.Down(at.X, at.Y));
        engine.RunFrames(1, Dt);
    }

    private void MoveTo(Vector2 at)
    {
        engine.Input.Inject(InputEvent.Move(at.X, at.Y));
        engine.RunFrames(1, Dt);
    }

    private void Release(Vector2 at)
    {
        engine.Input.Inject(InputEvent.Up(at.X, at.Y));
        engine.RunFrames(1, Dt);
    }

    [Fact]
    public void A_drag_from_a_button_scrolls_only_past_the_threshold_from_where_the_finger_is_and_never_clicks()
    {
        CustomButton card = null!;
        var view = View<ScrollRectWithThreshold>("List", canvas, new Vector2(300, 600), new Vector2(300, 2000), false, true,
            content => card = Card("Card", content, new Vector2(0, -100)));
        var clicks = 0;
        card.OnClick.AddListener(() => clicks++);
        // The pointer's drag starts before the view's threshold, so the view sees the drag begin at 6 pixels.
        EventSystem.Current!.PixelDragThreshold = 5;
        engine.RunFrames(2, Dt);
        Assert.Contains(card, view.BeginScrollHandlers);
        // The list's top is at 660 (360 + 300) and the card covers 560 down to 460, so y 500
        // presses the card.
        var start = new Vector2(640, 500);
        var content = view.Content!;

        Press(start);
        Assert.True(card.Pressed);
        // Half a second of frames gives the press animation time to shrink the button before its
        // scale is read.
        engine.RunFrames(30, Dt);
        Assert.True(card.animationTransform!.LocalScale.X < 1f);

        // Six pixels pass the event system's threshold of 5, so the pointer's drag has begun, yet
        // at 6 and 9 the view must neither scroll nor take the press from the button.
        MoveTo(start + new Vector2(0, 6));
        MoveTo(start + new Vector2(0, 9));
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.True(card.Pressed);
        Assert.False(view.Dragging);
        Assert.True(card.animationTransform.LocalScale.X < 1f);

        // At 11 pixels the view takes over: the button loses its press and its full scale at once.
        // The content still stands at zero because scrolling is measured from this point.
        MoveTo(start + new Vector2(0, 11));
        Assert.True(view.Dragging);
        Assert.False(card.Pressed);
        Assert.Equal(1f, card.animationTransform.LocalScale.X);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        MoveTo(start + new Vector2(0, 31));
        // 31 - 11 = 20: the distance covered before the view took over is not made up with a jump.
        Assert.Equal(20f, content.AnchoredPosition.Y, 3);

        // The card has moved up by 20 to cover 580 to 480, so this release at 531 is still over
        // it. It would click if the drag had not cancelled the press.
        Release(start + new Vector2(0, 31));
        engine.RunFrames(10, Dt);
        Assert.Equal(0, clicks);
        Assert.False(view.Dragging);
    }

    [Fact]
    public void Fifty_pixels_across_a_vertical_only_view_do_not_scroll_it()
    {
        var view = View<ScrollRectWithThreshold>("List", canvas, new Vector2(300, 600), new Vector2(300, 2000), false, true);
        engine.RunFrames(2, Dt);
        var start = new Vector2(640, 400);

        Press(start);
        // The moves add up to 50 across but only 3 up, and only the vertical part could start a
        // view that scrolls vertically.
        MoveTo(start + new Vector2(25, 2));
        MoveTo(start + new Vector2(50, 3));

        Assert.False(view.Dragging);
        Assert.Equal(Vector2.Zero, view.Content!.AnchoredPosition);
        Release(start + new Vector2(50, 3));
    }

    [Fact]
    public void A_threshold_view_switched_off_mid_drag_ends_its_drag()
    {
        var view = View<ScrollRectWithThreshold>("List", canvas, new Vector2(300, 600), new Vector2(300, 2000), false, true);
        engine.RunFrames(2, Dt);
        var start = new Vector2(640, 400);
        Press(start);
        MoveTo(start + new Vector2(0, 20));
        MoveTo(start + new Vector2(0, 40));
        Assert.True(view.Dragging);
        Assert.True(view.IsDragging);

        // No frame runs before the checks, so switching the view off has to end the drag by
        // itself. The release afterwards comes with no drag left in the view.
        view.Enabled = false;

        Assert.False(view.Dragging);
        Assert.False(view.IsDragging);
        Release(start + new Vector2(0, 40));
    }

    /// <summary>A vertical threshold list whose second row is a horizontal nested row of buttons.</summary>
    private (ScrollRectWithThreshold Outer, NestedScrollRect Row) Nested()
    {
        // Set inside the fill callback, which View runs before it returns, so it holds the row by
        // the time it is used below.
        NestedScrollRect row = null!;
        var outer = View<ScrollRectWithThreshold>("Outer", canvas, new Vector2(300, 600), new Vector2(300, 2000), false, true, content =>
        {
            row = View<NestedScrollRect>("Row", content, new Vector2(300, 120), new Vector2(1200, 120), true, false, rowContent =>
            {
                // The row's content is 1200 wide and its cards are placed from its middle: -450,
                // -150, 150 and 450. At 280 wide they leave gaps of 20, and the first card is
                // centred in the 300 wide row.
                for (var i = 0; i < 4; i++)
                    Card($"Item {i}", rowContent, new Vector2(-450 + 300 * i, -10));
            }, new Vector2(0, -200), new Vector2(0.5f, 1f));
        });
        // Built from code, the outer list comes after the row: find each other's handlers now, as a loaded layout does at wake-up.
        outer.CacheHandlers();
        row.CacheHandlers();
        engine.RunFrames(2, Dt);
        return (outer, row);
    }

    [Theory]
    [InlineData(60f, 15f, true)]
    [InlineData(-60f, 15f, true)]
    [InlineData(15f, 60f, false)]
    [InlineData(15f, -60f, false)]
    [InlineData(30f, 30f, true)]
    public void A_nested_row_keeps_a_mostly_horizontal_swipe_and_hands_a_mostly_vertical_one_to_the_list(float dx, float dy, bool rowScrolls)
    {
        var (outer, row) = Nested();
        // The row's first button, 200 below the list's top (660).
        var start = new Vector2(640, 400);

        Press(start);
        // Half the swipe comes first, with the same proportions as the whole, so both steps point
        // to the same owner. The (30, 30) row shows that an even diagonal stays with the nested
        // row.
        MoveTo(start + new Vector2(dx, dy) / 2f);
        MoveTo(start + new Vector2(dx, dy));

        // NotifyParents is true while the row passes the drag on to the list, so it must be the
        // opposite of the row scrolling.
        Assert.Equal(!rowScrolls, row.NotifyParents);
        if (rowScrolls)
        {
            Assert.True(row.Dragging);
            Assert.NotEqual(0f, row.Content!.AnchoredPosition.X);
            Assert.Equal(0f, outer.Content!.AnchoredPosition.Y);
        }
        else
        {
            Assert.True(outer.Dragging);
            Assert.Equal(0f, row.Content!.AnchoredPosition.X);
            Assert.NotEqual(0f, outer.Content!.AnchoredPosition.Y);
        }
        Release(start + new Vector2(dx, dy));
        Assert.False(outer.Dragging);
        Assert.False(row.Dragging);
    }

    [Fact]
    public void A_nested_row_switched_off_while_handing_a_drag_outward_ends_it_in_the_outer_list()
    {
        var (outer, row) = Nested();
        var start = new Vector2(640, 400);
        Press(start);
        // 5 across and 30 up is mostly vertical, so the row hands the drag to the list.
        MoveTo(start + new Vector2(5, 30));
        MoveTo(start + new Vector2(5, 60));
        Assert.True(outer.Dragging);
        Assert.True(outer.IsDragging);

        // The list receives this drag through the row, so the row has to end it there when
        // switched off; otherwise the list would go on dragging. It must also clear NotifyParents.
        row.Enabled = false;

        Assert.False(outer.Dragging);
        Assert.False(outer.IsDragging);
        Assert.False(row.NotifyParents);
        Release(start + new Vector2(5, 60));
    }

    /// <summary>
    /// The rows sit on both limits. A top of 0 still shows and -0.1 does not; a bottom of 721.0999
    /// still shows and 721.1 does not, on a screen 720 high.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, true)]
    [InlineData(0f, -100f, true)]
    [InlineData(-0.1f, -100f, false)]
    [InlineData(-5f, -100f, false)]
    [InlineData(820f, 721.0999f, true)]
    [InlineData(820f, 721.1f, false)]
    [InlineData(900f, 800f, false)]
    public void A_row_is_shown_while_its_top_is_above_the_screen_s_bottom_and_its_bottom_below_the_screen_s_top(float top, float bottom, bool visible)
    {
        var controller = new GameObject("Culling").AddComponent<ScrollContentVisibilityController>();
        // In spite of its interface-like name, IScrollableElement is a component with fields, so
        // it can be added to an object.
        var element = Rect("Element", canvas, new Vector2(100, 100), Vector2.Zero).GameObject.AddComponent<IScrollableElement>();
        element.canvasGroup = element.GameObject.AddComponent<CanvasGroup>();
        // The margins have no parent, so the world position set below is not changed by the canvas
        // or the element.
        element.topMargin = GameObject.CreateUI("Top").RectTransform;
        element.bottomMargin = GameObject.CreateUI("Bottom").RectTransform;
        element.topMargin!.Position = new Vector3(0, top, 0);
        element.bottomMargin!.Position = new Vector3(0, bottom, 0);
        controller.AddContent(element);

        // The controller judges its rows during a frame, so the result can only be read after one.
        engine.RunFrames(1, Dt);

        Assert.Equal(visible, element.isVisible);
        Assert.Equal(visible ? 1f : 0f, element.canvasGroup.Alpha);
        // Switching the controller off hides a visible row at once, without another frame.
        controller.Enabled = false;
        Assert.False(element.isVisible);
    }

    [Fact]
    public void An_empty_graphic_draws_nothing_but_takes_the_press_over_its_rectangle()
    {
        var area = Rect("Touch", canvas, new Vector2(200, 100), Vector2.Zero);
        var empty = area.GameObject.AddComponent<EmptyGraphics>();
        var button = area.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.RunFrames(1, Dt);

        // The graphic may have entries in the draw list, but none may hold vertices.
        Assert.All(UIDrawList.Build(canvas.GameObject.GetComponent<Canvas>()!), item => Assert.Empty(item.Vertices));
        // The area covers x 540 to 740 and y 310 to 410, so (700, 380) is inside and clicks. The
        // second press, at x 760, is outside and leaves the count at 1.
        Press(new Vector2(700, 380));
        Release(new Vector2(700, 380));
        Assert.Equal(1, clicks);
        Press(new Vector2(760, 380));
        Release(new Vector2(760, 380));
        Assert.Equal(1, clicks);
        Assert.True(empty.RaycastTarget);
    }
}
