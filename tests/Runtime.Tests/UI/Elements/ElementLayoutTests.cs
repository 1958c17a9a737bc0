/*
 * Checks where the element layout puts boxes, how labels, scroll views and clipping take part in
 * it, and that style changes and resizes move things. Each test builds a tree in an ElementScene
 * and runs a frame before it measures, because positions are read from the canvas objects. Placed
 * gives panel units from the top left, while clips in the draw list are screen pixels from the
 * bottom left, so on the 720 pixel screen a clip's y is 720 minus its bottom edge. The flexible
 * box cases live in a table that one theory runs by name.
 */
using System.Numerics;
using Runtime.Rendering;
using UIDrawList = Runtime.UI.UIDrawList;
using Runtime.UI.Elements;
using Rect = Runtime.Scenes.Rect;

namespace Runtime.Tests.UI.Elements;

[Collection("Engine")]
public sealed class ElementLayoutTests
{
    /// <summary>
    /// A size left null is not written to the style at all, so stretching, growing or the content
    /// decides it. Passing 0 would instead fix the size at zero.
    /// </summary>
    private static VisualElement Box(float? width = null, float? height = null, string name = "")
    {
        var e = new VisualElement { name = name };
        if (width is { } w)
            e.style.width = w;
        if (height is { } h)
            e.style.height = h;
        return e;
    }

    // Each case builds a tree under a 400 x 300 container at the panel's top left, and names the rectangles
    // (panel units from the top left) where the named elements must land.
    public static TheoryData<string> Cases => new(CaseTable.Keys);

    /// <summary>
    /// The theory receives only the keys and looks the rest up here, so a case's name is also its
    /// identity and must be unique. Cases is evaluated when it is read, so it can stand above this
    /// field.
    /// </summary>
    private static readonly Dictionary<string, (Action<VisualElement> Build, (string Name, Rect Expected)[] Expect)> CaseTable = new()
    {
        ["a column of fixed and growing children"] = (c =>
        {
            // The heights add up to 100, which leaves 200 of the 300. Growth of 1 and 3 splits
            // that into 50 and 150, so b becomes 80 and c 170.
            c.Add(Box(height: 50, name: "a"));
            c.Add(Box(height: 30, name: "b").With(e => e.style.flexGrow = 1));
            c.Add(Box(height: 20, name: "c").With(e => e.style.flexGrow = 3));
        }, [("a", new Rect(0, 0, 400, 50)), ("b", new Rect(0, 50, 400, 80)), ("c", new Rect(0, 130, 400, 170))]),
        ["a row of fixed and growing children, centred across"] = (c =>
        {
            // The fixed children take 150 of the 400 and b grows into the other 250. Centring
            // works per child: (300 - 40) / 2 = 130 for a, 120 for b and 140 for c.
            c.style.flexDirection = FlexDirection.Row;
            c.style.alignItems = Align.Center;
            c.Add(Box(100, 40, "a"));
            c.Add(Box(height: 60, name: "b").With(e => e.style.flexGrow = 1));
            c.Add(Box(50, 20, "c"));
        }, [("a", new Rect(0, 130, 100, 40)), ("b", new Rect(100, 120, 250, 60)), ("c", new Rect(350, 140, 50, 20))]),
        ["children that do not fit shrink by their basis"] = (c =>
        {
            // The widths add up to 600, 200 too many, and c refuses to shrink. The others give way
            // in the ratio 300 to 200, so a loses 120 and b loses 80. With no height set, they
            // stretch to 300.
            c.style.flexDirection = FlexDirection.Row;
            c.Add(Box(300, name: "a"));
            c.Add(Box(200, name: "b"));
            c.Add(Box(100, name: "c").With(e => e.style.flexShrink = 0));
        }, [("a", new Rect(0, 0, 180, 300)), ("b", new Rect(180, 0, 120, 300)), ("c", new Rect(300, 0, 100, 300))]),
        ["percent widths inside a padded parent"] = (c =>
        {
            // Percentages count against the width inside the padding: 400 - 40 = 360, so 50% is
            // 180 and 25% is 90.
            c.style.paddingLeft = 20;
            c.style.paddingRight = 20;
            c.style.paddingTop = 10;
            c.style.flexDirection = FlexDirection.Row;
            c.Add(Box(height: 10, name: "half").With(e => e.style.width = Length.Percent(50)));
            c.Add(Box(height: 10, name: "quarter").With(e => e.style.width = Length.Percent(25)));
        }, [("half", new Rect(20, 10, 180, 10)), ("quarter", new Rect(200, 10, 90, 10))]),
        ["margins between and around children, and justified to the end"] = (c =>
        {
            // With margins the children need 5 + 40 + 15 + 40 = 100, so the free 200 goes above
            // them: a starts at 205 and b at 205 + 40 + 15 = 260. Side margins narrow a stretched
            // child, here to 400 - 10 - 30 = 360.
            c.style.justifyContent = Justify.FlexEnd;
            c.Add(Box(height: 40, name: "a").With(e => { e.style.marginTop = 5; e.style.marginLeft = 10; e.style.marginRight = 30; }));
            c.Add(Box(height: 40, name: "b").With(e => e.style.marginTop = 15));
        }, [("a", new Rect(10, 205, 360, 40)), ("b", new Rect(0, 260, 400, 40))]),
        ["space between"] = (c =>
        {
            // The free 250 is shared by the two gaps, 125 each, so b starts at 50 + 125 = 175 and
            // nothing is left at the ends.
            c.style.flexDirection = FlexDirection.Row;
            c.style.justifyContent = Justify.SpaceBetween;
            c.style.alignItems = Align.FlexStart;
            c.Add(Box(50, 10, "a"));
            c.Add(Box(50, 10, "b"));
            c.Add(Box(50, 10, "c"));
        }, [("a", new Rect(0, 0, 50, 10)), ("b", new Rect(175, 0, 50, 10)), ("c", new Rect(350, 0, 50, 10))]),
        ["min sizes hold against shrinking and against small content"] = (c =>
        {
            // The row is 80 too wide. Sharing that by basis would take kept down to about 82,
            // below its minimum, so it stops at 90 and wide gives up the rest: 400 - 90 - 30 =
            // 280. The empty box has no content and gets its size from its minimums alone.
            c.style.flexDirection = FlexDirection.Row;
            c.style.alignItems = Align.FlexStart;
            c.Add(Box(350, 10, "wide"));
            c.Add(Box(100, 10, "kept").With(e => e.style.minWidth = 90));
            c.Add(Box(name: "empty").With(e => { e.style.minWidth = 30; e.style.minHeight = 25; e.style.flexShrink = 0; }));
        }, [("wide", new Rect(0, 0, 280, 10)), ("kept", new Rect(280, 0, 90, 10)), ("empty", new Rect(370, 0, 30, 25))]),
        ["an absolute child placed by right and top offsets takes no space"] = (c =>
        {
            // The offsets count from the container's edge and not from its padding: 400 - 10 - 60
            // = 330. The flowing child does start after the padding, and at the top, as if the
            // badge were not there.
            c.style.paddingLeft = 7;
            c.Add(Box(60, 20, "badge").With(e => { e.style.position = Position.Absolute; e.style.right = 10; e.style.top = 5; }));
            c.Add(Box(height: 30, name: "flow"));
        }, [("badge", new Rect(330, 5, 60, 20)), ("flow", new Rect(7, 0, 393, 30))]),
        ["an absolute child stretched between its offsets"] = (c =>
        {
            // With no size set, opposite offsets determine it: 400 - 10 - 20 = 370 wide and 300 -
            // 30 - 40 = 230 high.
            c.Add(Box(name: "cover").With(e => { e.style.position = Position.Absolute; e.style.left = 10; e.style.right = 20; e.style.top = 30; e.style.bottom = 40; }));
        }, [("cover", new Rect(10, 30, 370, 230))]),
        ["display none takes no space"] = (c =>
        {
            // The hidden child's 70 is left out of the sum, so b follows a directly at 50. It has
            // no expected rectangle.
            c.Add(Box(height: 50, name: "a"));
            c.Add(Box(height: 70, name: "gone").With(e => e.style.display = DisplayStyle.None));
            c.Add(Box(height: 20, name: "b"));
        }, [("a", new Rect(0, 0, 400, 50)), ("b", new Rect(0, 50, 400, 20))]),
        ["a content-sized parent wraps its children, border and padding"] = (c =>
        {
            // Without this the frame would stretch to 400. Its width is 2 + 4 + 30 + 5 + 20 + 2 =
            // 63 and its height 2 + 4 + 15 + 2 = 23, the taller child counting. The children's
            // expected rectangles are in panel units, not relative to the frame.
            c.style.alignItems = Align.FlexStart;
            c.Add(Box(name: "frame").With(e =>
            {
                e.style.paddingLeft = e.style.paddingTop = 4;
                e.style.borderLeftWidth = e.style.borderRightWidth = e.style.borderTopWidth = e.style.borderBottomWidth = 2;
                e.style.flexDirection = FlexDirection.Row;
                e.Add(Box(30, 10, "x"));
                e.Add(Box(20, 15, "y").With(y => y.style.marginLeft = 5));
            }));
        }, [("frame", new Rect(0, 0, 63, 23)), ("x", new Rect(6, 6, 30, 10)), ("y", new Rect(41, 6, 20, 15))]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Boxes_land_where_the_flexible_box_rules_put_them(string name)
    {
        using var scene = new ElementScene();
        // The container is the root's only child, so it lands at the panel's top left and the
        // table's coordinates can be compared without an offset.
        var container = scene.Add(Box(400, 300, "container"));
        CaseTable[name].Build(container);
        scene.Frame();
        foreach (var (element, expected) in CaseTable[name].Expect)
            AssertRect(expected, scene.Placed(container.Q(element)!), $"{name}: {element}");
    }

    [Fact]
    public void A_label_wraps_at_its_width_and_grows_its_parent_as_text_arrives()
    {
        using var scene = new ElementScene();
        var column = scene.Add(Box(width: 120, name: "column"));
        var label = scene.Add(new Label("short"), column);
        // With no padding the label's height is that of its text alone, which lets the one-line
        // height serve as the unit for the wrapped text.
        label.style.paddingLeft = label.style.paddingRight = label.style.paddingTop = label.style.paddingBottom = 0;
        scene.Frame();
        var oneLine = scene.Placed(label).Height;
        Assert.InRange(oneLine, 10f, 20f);

        label.text = "a label long enough that it has to wrap onto several lines at this width";
        scene.Frame();
        var wrapped = scene.Placed(label);
        Assert.Equal(120f, wrapped.Width, 2);
        // The exact number of lines depends on the font, so only a minimum of three is asked for,
        // with half a unit of slack for rounding.
        Assert.True(wrapped.Height >= 3 * oneLine - 0.5f, $"wrapped height {wrapped.Height} for a line of {oneLine}");
        // The column has no height of its own and must follow its label.
        Assert.Equal(wrapped.Height, scene.Placed(column).Height, 2);
    }

    [Fact]
    public void Overflow_hidden_clips_a_scrolled_child_to_the_parent()
    {
        using var scene = new ElementScene();
        var window = scene.Add(Box(200, 100, "window"));
        window.style.overflow = Overflow.Hidden;
        var child = scene.Add(Box(200, 300, "tall"), window);
        // The colour gives the child something to draw, so the draw list holds an item to look up
        // by name.
        child.style.backgroundColor = Color.Red;
        child.style.top = -150;
        child.style.position = Position.Absolute;
        scene.Frame();

        var item = UIDrawList.Build(scene.Panel.Canvas).Single(i => i.Source.Name == "tall");
        // The child reaches from 150 above the window to 150 below it; the mask is the window.
        AssertRect(new Rect(0, -150, 200, 300), scene.Placed(child), "child");
        // The 100 high window at the top of the screen has its bottom edge at 720 - 100 = 620. The
        // clip is the window's whole area, not its overlap with the child.
        AssertRect(new Rect(0, 620, 200, 100), item.Clip!.Value, "clip in screen pixels");
    }

    [Fact]
    public void A_scroll_view_scrolls_a_child_into_view_and_its_viewport_clips_what_scrolled_out()
    {
        using var scene = new ElementScene();
        var scroll = scene.Add(new ScrollView());
        scroll.style.height = 200;
        scroll.style.width = 300;
        var rows = Enumerable.Range(0, 20).Select(i => scene.Add(Box(height: 50, name: $"row {i}").With(r => r.style.backgroundColor = Color.Grey), scroll)).ToList();
        scene.Frame();
        // Twenty rows of 50 keep their full height: inside a scroll view the content may outgrow
        // the 200 high viewport instead of shrinking to fit.
        Assert.Equal(1000f, scroll.contentContainer.layout.Height, 2);

        // Scrolling moves only as far as needed: 650 - 200 = 450, which puts the row's top at 600
        // - 450 = 150 in the viewport.
        scroll.ScrollTo(rows[12]);
        scene.Frame();
        // Row 12 spans 600..650 of the content: its bottom meets the viewport's bottom.
        Assert.Equal(450f, scroll.scrollOffset.Y, 2);
        AssertRect(new Rect(0, 150, 300, 50), scene.Placed(rows[12]), "row 12");
        AssertRect(new Rect(0, 150, 300, 50), rows[12].worldBound, "row 12's world bound");
        var items = UIDrawList.Build(scene.Panel.Canvas);
        // At offset 450 the viewport shows 450 to 650, exactly rows 9 to 12. Rows wholly outside
        // are missing from the draw list, not just clipped.
        Assert.Equal(["row 9", "row 10", "row 11", "row 12"], items.Select(i => i.Source.Name).Where(n => n.StartsWith("row", StringComparison.Ordinal)));
        AssertRect(new Rect(0, 520, 300, 200), items.First(i => i.Source.Name == "row 9").Clip!.Value, "the viewport's clip, in screen pixels");

        // Back up to a row above: its top meets the viewport's top. An offset past the end is kept inside.
        scroll.ScrollTo(rows[2]);
        scene.Frame();
        Assert.Equal(100f, scroll.scrollOffset.Y, 2);
        // The largest offset is content minus viewport, 1000 - 200 = 800, and it is read back
        // after a frame.
        scroll.scrollOffset = new Vector2(0f, 5000f);
        scene.Frame();
        Assert.Equal(800f, scroll.scrollOffset.Y, 2);
    }

    /// <summary>
    /// The same five boxes of 100 are used twice. With the scroller on Auto the content takes their
    /// full 500; with it hidden the content keeps the viewport's 200 and sideways scrolling is off.
    /// </summary>
    [Theory]
    [InlineData(ScrollerVisibility.Auto, 500f, true)]
    [InlineData(ScrollerVisibility.Hidden, 200f, false)]
    public void Content_wider_than_a_scroll_view_scrolls_sideways_unless_its_horizontal_scroller_is_hidden(ScrollerVisibility visibility, float contentWidth, bool sideways)
    {
        using var scene = new ElementScene();
        var scroll = scene.Add(new ScrollView { horizontalScrollerVisibility = visibility });
        scroll.style.width = 200;
        scroll.style.height = 100;
        var strip = scene.Add(Box(name: "strip"), scroll);
        strip.style.flexDirection = FlexDirection.Row;
        // The boxes must not shrink, or the strip could squeeze them into 200 and there would be
        // nothing to scroll to.
        for (var i = 0; i < 5; i++)
            scene.Add(Box(100, 40).With(b => b.style.flexShrink = 0), strip);
        scene.Frame();
        Assert.Equal(contentWidth, scroll.contentContainer.layout.Width, 2);
        Assert.Equal(sideways, scroll.ScrollRect!.Horizontal);
    }

    [Fact]
    public void A_style_change_relayouts_only_what_it_moves_and_a_resize_relayouts_everything()
    {
        using var scene = new ElementScene();
        var left = scene.Add(Box(100, 50, "left"));
        var right = scene.Add(Box(height: 50, name: "right"));
        // A percentage makes this box depend on the panel's width, half of 1280 at first, so the
        // resize below has something to change.
        right.style.width = Length.Percent(50);
        scene.Frame();
        Assert.Equal(640f, scene.Placed(right).Width, 2);

        left.style.height = 80;
        scene.Frame();
        AssertRect(new Rect(0, 80, 640, 50), scene.Placed(right), "moved down by the taller sibling");

        scene.Engine.Application.Resize(800, 720);
        scene.Frame();
        // Changing the screen's width may also change the panel's scale, so the test only requires
        // a clearly narrower panel and takes the expected half from the size it reports.
        Assert.True(scene.Panel.Size.X < 1100f, $"the panel is {scene.Panel.Size} units on a narrower screen");
        AssertRect(new Rect(0, 80, scene.Panel.Size.X / 2f, 50), scene.Placed(right), "half the new width");
    }

    /// <summary>
    /// Compares each side within a small tolerance, since scaling to pixels and back leaves
    /// rounding errors. A NaN fails too, because no comparison with it is true.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, string what)
    {
        const float tolerance = 0.05f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"{what}: expected {expected}, got {actual}");
    }
}

/// <summary>
/// Lets a test set styles in the middle of an expression: With runs the change at once and returns
/// the same element, keeping its type.
/// </summary>
internal static class ElementTestExtensions
{
    public static T With<T>(this T element, Action<T> change) where T : VisualElement
    {
        change(element);
        return element;
    }
}
