/*
 * Checks the sizes and places that layout groups and content size fitters give to rectangles. Each
 * test builds a small tree on an 800 by 600 canvas, lets a frame or a forced rebuild run the
 * layout, and compares screen rectangles or sizes with values worked out by hand. Screen
 * rectangles count from the bottom left, while groups fill from the top, so expected heights are
 * subtracted from the top edge.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using static Runtime.Tests.UI.LayoutTests;

namespace Runtime.Tests.UI;

[Collection("Engine")]
public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiScene ui = new(800, 600);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Makes a child whose layout element states the height it wants; the box's own 10 by 10 size
    /// is only a starting value that the group overwrites.
    /// </summary>
    private RectTransform Row(RectTransform parent, string name, float preferredHeight, float flexibleHeight = -1f)
    {
        var rt = ui.Box(name, 0, 0, 10, 10, parent);
        var element = ui.Add<LayoutElement>(rt);
        element.PreferredHeight = preferredHeight;
        element.FlexibleHeight = flexibleHeight;
        return rt;
    }

    [Fact]
    public void A_vertical_group_with_a_fitter_stacks_rows_and_sizes_itself_to_them()
    {
        // Top-left anchored list at (100, 500) from the bottom left of the screen.
        var list = ui.Rect("List", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(100, 500), new Vector2(300, 10));
        var group = ui.Add<VerticalLayoutGroup>(list);
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 4;
        // Keeps the group from stretching rows into spare height, so each has just its preferred
        // height.
        group.ChildForceExpandHeight = false;
        ui.Add<ContentSizeFitter>(list).VerticalFit = FitMode.PreferredSize;
        var rows = new[] { Row(list, "A", 30), Row(list, "B", 50), Row(list, "C", 20) };
        ui.Frame();

        // Height: padding 5 + 15, rows 30 + 50 + 20, two gaps of 4.
        AssertRect(new Rect(100, 372, 300, 128), UIGeometry.ScreenRect(list), "list");
        // The padding is left 10, right 20, top 5, bottom 15: x is 100 + 10, the width 300 - 30 =
        // 270, and y is 500 - 5 - 30 = 465. Row B then lies at 465 - 4 - 50 = 411 and row C at 411
        // - 4 - 20 = 387, leaving 15 above the list's lower edge at 372.
        AssertRect(new Rect(110, 465, 270, 30), UIGeometry.ScreenRect(rows[0]), "row A");
        AssertRect(new Rect(110, 411, 270, 50), UIGeometry.ScreenRect(rows[1]), "row B");
        AssertRect(new Rect(110, 387, 270, 20), UIGeometry.ScreenRect(rows[2]), "row C");
    }

    [Fact]
    public void Flexible_children_share_the_room_left_in_a_horizontal_group()
    {
        var bar = ui.Rect("Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 40));
        var group = ui.Add<HorizontalLayoutGroup>(bar);
        // With forced expansion the fixed child would take part of the spare width too.
        group.ChildForceExpandWidth = false;
        var fixedWidth = ui.Box("Fixed", 0, 0, 10, 10, bar);
        ui.Add<LayoutElement>(fixedWidth).PreferredWidth = 100;
        var flexible = new List<RectTransform>();
        foreach (var (name, share) in new[] { ("One", 1f), ("Three", 3f) })
        {
            var rt = ui.Box(name, 0, 0, 10, 10, bar);
            ui.Add<LayoutElement>(rt).FlexibleWidth = share;
            flexible.Add(rt);
        }
        ui.Frame();
        AssertRect(new Rect(0, 0, 100, 40), UIGeometry.ScreenRect(fixedWidth), "fixed");
        // The fixed child takes 100 of 400, and the remaining 300 are split 1 to 3 into 75 and
        // 225.
        AssertRect(new Rect(100, 0, 75, 40), UIGeometry.ScreenRect(flexible[0]), "one share");
        AssertRect(new Rect(175, 0, 225, 40), UIGeometry.ScreenRect(flexible[1]), "three shares");
    }

    [Fact]
    public void A_grid_fills_rows_of_its_column_count_and_keeps_the_values_when_disabled()
    {
        var panel = ui.Rect("Grid", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        var grid = ui.Add<GridLayoutGroup>(panel);
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => ui.Box($"Cell{i}", 0, 0, 1, 1, panel)).ToList();
        // Runs the layout at once, so the cells can be read without a frame in between.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        AssertRect(new Rect(0, 260, 50, 40), UIGeometry.ScreenRect(cells[0]), "first");
        AssertRect(new Rect(60, 260, 50, 40), UIGeometry.ScreenRect(cells[1]), "second, same row");
        // Index 4 with two columns is row 2, column 0: y is 300 - 2 * (40 + 5) - 40 = 170.
        AssertRect(new Rect(0, 170, 50, 40), UIGeometry.ScreenRect(cells[4]), "fifth, third row");

        // Disabling the group must not put the cells back to their former 1 by 1 size, even after
        // another frame.
        grid.Enabled = false;
        ui.Frame();
        AssertRect(new Rect(0, 170, 50, 40), UIGeometry.ScreenRect(cells[4]), "after the group is disabled");
    }

    [Fact]
    public void A_fitter_sizes_a_label_to_its_text()
    {
        var rt = ui.Rect("Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var label = ui.Add<Label>(rt);
        label.Text = "Hello world";
        label.FontSize = 20;
        var fitter = ui.Add<ContentSizeFitter>(rt);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Frame();
        var font = UiScene.Font;
        // The expected width is the plain sum of the character advances at size 20, so the text
        // has to stay on one line although the box starts only 10 wide.
        var width = "Hello world".Sum(c => font.Advance(c, 20));
        Assert.Equal(width, rt.Rect.Width, 3);
        Assert.Equal(font.LineHeight(20), rt.Rect.Height, 3);
    }
}
