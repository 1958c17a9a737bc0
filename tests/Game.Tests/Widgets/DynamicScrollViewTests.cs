/*
 * Builds a 300 × 500 view by hand, with a layout-driven content rectangle, a centre marker and a
 * row template 100 high, and checks DynamicScrollView on it. SetValue binds a list to pooled rows,
 * ScrollTo moves the content and CurrentIndex reports where it stands. The constructor wires the
 * view's fields and runs one frame before a test hands in its list. Positions depend on layout, so
 * the tests run a frame or force a canvas update before they compare them.
 */
using System.Numerics;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The pooled scroll view: rows made on demand under a vertical layout, scrolled onto a centre marker.</summary>
[Collection("Engine")]
public sealed class DynamicScrollViewTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Engine engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly DynamicScrollView view;
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public DynamicScrollViewTests()
    {
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        var viewRect = GameObject.CreateUI("View").RectTransform!;
        viewRect.SetParent(root.RectTransform, false);
        viewRect.SizeDelta = new Vector2(300, 500);
        scroll = viewRect.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = GameObject.CreateUI("Content").RectTransform!;
        content.SetParent(viewRect, false);
        // Anchored across the top edge with its pivot there, the content takes the view's width
        // and grows downwards, so its anchored Y rises as the list scrolls on.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        // Without forced expansion a row keeps the preferred height of 100 from its LayoutElement,
        // and the fitter below sizes the content to the sum: 15 rows give 1500.
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var centre = GameObject.CreateUI("Centre").RectTransform!;
        centre.SetParent(viewRect, false);

        var template = GameObject.CreateUI("Row");
        template.AddComponent<LayoutElement>().PreferredHeight = 100;
        var row = template.AddComponent<Row>();
        row.topMargin = Marker(template.RectTransform!, "Top", 1f);
        row.bottomMargin = Marker(template.RectTransform!, "Bottom", 0f);
        // The template is off and lies outside the content, so it is not counted by Rows.
        template.SetActive(false);

        view = viewRect.GameObject.AddComponent<DynamicScrollView>();
        view.scrollRect = scroll;
        view.scrollViewTransform = viewRect;
        view.scrollViewContent = content;
        view.scrollCenter = centre;
        view.elementTemplate = row;
        engine.RunFrames(1, Dt);
    }

    private static RectTransform Marker(RectTransform parent, string name, float y)
    {
        var marker = GameObject.CreateUI(name).RectTransform!;
        marker.SetParent(parent, false);
        // Equal anchors make the marker a point on the parent's edge, at the top for y = 1 and at
        // the bottom for y = 0, and it follows the row's size.
        marker.AnchorMin = marker.AnchorMax = new Vector2(0.5f, y);
        marker.SizeDelta = Vector2.Zero;
        return marker;
    }

    public void Dispose() => engine.Dispose();

    private int Rows() => content.ChildCount;

    [Fact]
    public void A_shorter_list_switches_the_surplus_rows_off_and_a_longer_one_reuses_them_before_making_new_ones()
    {
        var refreshes = 0;
        view.OnRefresh += () => refreshes++;
        view.SetValue(ListScene.Numbers(15));
        Assert.Equal(15, Rows());

        // The values change type as well as number, so "n9" in row 9 proves that a reused row was
        // bound again. ChildCount includes inactive rows, hence still 15.
        view.SetValue(ListScene.Numbers(10).Select(i => (object?)$"n{i}"));
        Assert.Equal(15, Rows());
        Assert.All(view.spawnedElements.Take(10), r => Assert.True(r.GameObject.ActiveSelf));
        Assert.All(view.spawnedElements.Skip(10), r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal("n9", ((Row)view.GetElement(9)).Shown);

        view.SetValue(ListScene.Numbers(15));
        Assert.Equal(15, Rows());
        Assert.All(view.spawnedElements, r => Assert.True(r.GameObject.ActiveSelf));
        Assert.Equal(14, ((Row)view.GetElement(14)).Shown);
        Assert.Equal(3, refreshes);
        Assert.Equal(1500f, content.Rect.Height, 2);
    }

    [Fact]
    public void An_empty_list_empties_the_view_and_null_is_ignored()
    {
        var refreshes = 0;
        view.OnRefresh += () => refreshes++;
        view.SetValue(ListScene.Numbers(5));

        view.SetValue(null);
        Assert.Equal(5, view.entryDataList.Count);

        view.SetValue([]);
        Assert.Empty(view.entryDataList);
        Assert.All(view.spawnedElements, r => Assert.False(r.GameObject.ActiveSelf));
        // The first list and the empty one each refresh the view; the null between them must not.
        Assert.Equal(2, refreshes);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(7, 7)]
    [InlineData(99, 19)]
    public void Scrolling_to_a_row_puts_it_on_the_centre_marker_with_the_index_kept_in_range(int index, int row)
    {
        view.SetValue(ListScene.Numbers(20));
        engine.RunFrames(1, Dt);

        view.ScrollTo(index, false, 0f);
        // Brings the layout up to date without running a frame, so the check sees the position
        // ScrollTo itself has set.
        Canvas.ForceUpdateCanvases();

        Assert.Equal(view.scrollCenter!.Position.Y, view.GetElement(row).Transform.Position.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_current_index_is_0_at_the_top_the_last_row_at_the_bottom_and_the_centred_row_between()
    {
        view.SetValue(ListScene.Numbers(20));
        view.Initialize();
        engine.RunFrames(1, Dt);

        // A normalized position of 0 is the bottom and 1 the top. The view shows five rows, so at
        // the top its middle lies in row 2 (200 to 300), yet the index must be 0; the bottom
        // likewise must give 19.
        scroll.VerticalNormalizedPosition = 0f;
        engine.RunFrames(1, Dt);
        Assert.Equal(19, view.CurrentIndex);

        view.ScrollTo(6, false, 0f);
        engine.RunFrames(1, Dt);
        Assert.Equal(6, view.CurrentIndex);

        scroll.VerticalNormalizedPosition = 1f;
        engine.RunFrames(1, Dt);
        Assert.Equal(0, view.CurrentIndex);
    }

    [Fact]
    public void A_second_animated_scroll_goes_on_from_where_the_first_stopped()
    {
        view.SetValue(ListScene.Numbers(20));
        engine.RunFrames(1, Dt);
        view.ScrollTo(15, true, 1f);
        engine.RunFrames(30, Dt);
        var halfway = content.AnchoredPosition.Y;
        // 30 frames are half of the 1 s scroll, so the content must be under way, neither at its
        // start nor at its goal.
        Assert.InRange(halfway, 100f, 1_100f);

        view.ScrollTo(5, true, 1f);
        engine.RunFrames(1, Dt);
        // One frame into the second scroll the content may have moved by at most 60 units, which
        // rules out a jump back to the top or on to row 15.
        Assert.InRange(content.AnchoredPosition.Y, halfway - 60f, halfway + 60f);

        // 70 frames are about 1.17 s, enough for the 1 s scroll to finish.
        engine.RunFrames(70, Dt);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(view.scrollCenter!.Position.Y, view.GetElement(5).Transform.Position.Y, 1);
    }
}
