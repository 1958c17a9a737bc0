/*
 * Checks that a virtualized list view keeps elements only for the entries near its viewport,
 * across wheel scrolling, jumps, refreshes and changes of its source. The fixture builds a
 * 300-unit list in its own scene, and its makeItem and bindItem callbacks count creations and
 * record bound indices. Tests act on the list, run a frame so that layout and binding catch up,
 * then compare ShownItems with those records and with the viewport's bounds.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.UI.Elements;

namespace Runtime.Tests.UI.Elements;

[Collection("Engine")]
public sealed class ListViewTests
{
    private const int Count = 3000;

    /// <summary>A 300-unit list over 3,000 entries of one, two or three lines of text, counting its makes and binds.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // Source must be filled before the list gets it, since bindItem reads Source by index
            // as soon as items are bound.
            Source = Enumerable.Range(0, Count).Select(Text).ToList();
            List = new ListView
            {
                makeItem = () =>
                {
                    Made++;
                    return new Label();
                },
                bindItem = (e, i) =>
                {
                    Bound.Add(i);
                    ((Label)e).text = Source[i];
                },
                virtualizationMethod = CollectionVirtualizationMethod.DynamicHeight,
                selectionType = SelectionType.None,
            };
            // With growth off, the list keeps its 300 units and cannot stretch to fill the scene,
            // which would change how many items are in view.
            List.style.height = 300;
            List.style.flexGrow = 0;
            Scene.Add(List);
            List.itemsSource = Source;
            Scene.Frame();
        }

        public ElementScene Scene { get; } = new();

        public ListView List { get; }

        public List<string> Source { get; }

        public int Made { get; private set; }

        public List<int> Bound { get; } = new();

        /// <summary>
        /// The remainder picks the line count: entry 0 has one line, entry 1 two, and the last,
        /// 2999 = 3 * 999 + 2, has three.
        /// </summary>
        public static string Text(int i) => (i % 3) switch
        {
            0 => $"line {i}",
            1 => $"line {i}\nsecond",
            _ => $"line {i}\nsecond\nthird",
        };

        /// <summary>The indices whose items overlap the viewport.</summary>
        public List<int> InView()
        {
            // Both comparisons are strict, so an item that only touches an edge of the viewport
            // does not count as in view.
            var view = List.scrollView.contentViewport.worldBound;
            return List.ShownItems().Where(s => s.item.worldBound.YMax > view.Y && s.item.worldBound.Y < view.YMax).Select(s => s.index).ToList();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Only_the_items_in_view_and_one_on_each_side_exist_as_it_scrolls()
    {
        using var f = new Fixture();
        var inView = f.InView();
        Assert.NotEmpty(inView);
        Assert.InRange(f.List.itemElementCount, inView.Count, inView.Count + 2);
        Assert.Equal(0, inView[0]);
        var lineHeight = f.List.ShownItems().First().item.layout.Height;

        // Scrolled with the wheel far down: still only the items in view (plus two), recycled rather than made anew.
        var over = f.Scene.Screen(f.List.worldBound.Center);
        f.Scene.Engine.Input.Inject(InputEvent.Move(over.X, over.Y));
        for (var i = 0; i < 40; i++)
        {
            f.Scene.Engine.Input.Inject(InputEvent.Wheel(0f, -5f));
            f.Scene.Frame();
            // Checked after each wheel step and not just at the end, so a passing surplus of items
            // during the scroll fails as well.
            Assert.InRange(f.List.itemElementCount, f.InView().Count, f.InView().Count + 2);
        }
        Assert.True(f.InView()[0] > 50, $"scrolled to {f.InView()[0]}");
        Assert.True(f.Made < 40, $"{f.Made} items made for {f.List.itemElementCount} shown");
        // Items of different heights: each is as tall as its lines.
        var heights = f.List.ShownItems().Select(s => (s.index % 3, s.item.layout.Height)).Distinct().OrderBy(h => h.Item1).ToList();
        Assert.Equal(3, heights.Count);
        Assert.True(heights[2].Height > heights[1].Height && heights[1].Height > heights[0].Height, string.Join(", ", heights));
        Assert.True(lineHeight > 0f);
    }

    [Fact]
    public void Scroll_to_item_minus_one_binds_the_last_and_refresh_rebinds_only_those_in_view()
    {
        using var f = new Fixture();
        f.List.ScrollToItem(-1);
        f.Scene.Frame();
        Assert.Contains(Count - 1, f.Bound);
        Assert.Contains(Count - 1, f.InView());
        // The element itself is kept, so the check after the refresh shows that this same element
        // was bound again and not replaced.
        var last = f.List.ShownItems().Single(s => s.index == Count - 1).item;
        var view = f.List.scrollView.contentViewport.worldBound;
        Assert.Equal(view.YMax, last.worldBound.YMax, 1);
        Assert.Equal(Fixture.Text(Count - 1), ((Label)last).text);

        // Emptied so that it holds only the binds caused by the refresh; comparing sorted lists
        // below also rules out binding an index twice.
        f.Bound.Clear();
        f.Source[Count - 1] = "changed";
        f.List.RefreshItems();
        f.Scene.Frame();
        Assert.Equal(f.List.ShownItems().Select(s => s.index).Order(), f.Bound.Order());
        Assert.Equal("changed", ((Label)last).text);
    }

    [Fact]
    public void A_changed_source_shows_its_new_count_after_a_rebuild()
    {
        using var f = new Fixture();
        // Shortens the very list the view was given, without assigning itemsSource again, so
        // Rebuild is the call that has to pick up the new count.
        f.Source.RemoveRange(5, Count - 5);
        f.List.Rebuild();
        f.Scene.Frame();
        Assert.Equal([0, 1, 2, 3, 4], f.List.ShownItems().Select(s => s.index));
        f.List.ScrollToItem(-1);
        f.Scene.Frame();
        // The five entries make 1 + 2 + 3 + 1 + 2 = 9 lines, which fit in the viewport, so a jump
        // to the last one has nothing to scroll.
        Assert.Equal(0f, f.List.scrollView.scrollOffset.Y);

        f.List.itemsSource = new List<string>();
        f.Scene.Frame();
        Assert.Equal(0, f.List.itemElementCount);
    }
}
