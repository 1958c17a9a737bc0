using System.Numerics;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;

namespace Runtime.Tests.UI;

/// <summary>
/// The layout pass and the pointer raycast keep their results between frames: they run again only for what changed,
/// and what changed comes out as the full pass would lay it out.
/// </summary>
[Collection("Engine")]
public sealed class RetainedLayoutTests : IDisposable
{
    private readonly UiScene ui = new(800, 600);

    public void Dispose() => ui.Dispose();

    private readonly record struct Parts(RectTransform Panel, RectTransform RowA, Label LabelA, RectTransform RowB, Label LabelB, RectTransform Box, Label Loose);

    private Parts Tree() => Tree(ui);

    /// <summary>Panel (vertical group) holding rows A and B (horizontal groups) with a label each, and a plain box with a label.</summary>
    private static Parts Tree(UiScene ui)
    {
        var panel = ui.Rect("Panel", Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(50, 550), new Vector2(400, 10));
        ui.Add<VerticalLayoutGroup>(panel).ChildForceExpandHeight = false;
        ui.Add<ContentSizeFitter>(panel).VerticalFit = FitMode.PreferredSize;
        Label Text(RectTransform parent, string name)
        {
            var label = ui.Add<Label>(ui.Box(name, 0, 0, 100, 20, parent));
            label.Text = name;
            label.FontSize = 20;
            return label;
        }
        RectTransform Row(string name)
        {
            var row = ui.Box(name, 0, 0, 400, 30, panel);
            var group = ui.Add<HorizontalLayoutGroup>(row);
            group.ChildControlWidth = group.ChildControlHeight = true;
            group.ChildForceExpandWidth = false;
            ui.Add<LayoutElement>(row).PreferredHeight = 30;
            return row;
        }
        var rowA = Row("Row A");
        var labelA = Text(rowA, "A");
        var rowB = Row("Row B");
        var labelB = Text(rowB, "B");
        var box = ui.Box("Box", 200, -100, 200, 50);
        var loose = Text(box, "Loose");
        return new Parts(panel, rowA, labelA, rowB, labelB, box, loose);
    }

    private void Settle()
    {
        // A pass that changed sizes looks once more, and finds nothing to change.
        for (var i = 0; i < 4; i++)
            ui.Frame();
    }

    [Fact]
    public void A_frame_with_nothing_changed_lays_out_and_raycasts_nothing_and_each_change_brings_back_only_its_part()
    {
        var tree = Tree();
        var button = ui.Add<EventSpy>(ui.Box("Button", -200, -100, 100, 100));
        ui.Add<Image>(button.GameObject.RectTransform!);
        ui.MoveTo(200, 200);
        Settle();

        var layouts = ui.Engine.UI.LayoutRuns;
        var raycasts = ui.Engine.UI.RaycastRuns;
        for (var i = 0; i < 10; i++)
            ui.Frame();
        Assert.Equal(layouts, ui.Engine.UI.LayoutRuns);
        Assert.Equal(raycasts, ui.Engine.UI.RaycastRuns);

        // The pointer moving raycasts once, and lays out nothing.
        ui.MoveTo(210, 200);
        ui.Frame();
        Assert.Equal(raycasts + 1, ui.Engine.UI.RaycastRuns);
        Assert.Equal(layouts, ui.Engine.UI.LayoutRuns);
        Assert.Equal(["enter"], button.Log);

        // A text changed lays out its row's tree (the panel's, the topmost group it sits in), not the loose label's.
        tree.LabelB.Text = "B, longer";
        ui.Frame();
        Assert.Equal(layouts + 1, ui.Engine.UI.LayoutRuns);

        // The UI moving under a still pointer raycasts again: the button leaves it.
        raycasts = ui.Engine.UI.RaycastRuns;
        button.GameObject.RectTransform!.AnchoredPosition = new Vector2(100, -100);
        ui.Frame();
        ui.Frame();
        Assert.True(ui.Engine.UI.RaycastRuns > raycasts);
        Assert.Equal(["enter", "exit"], button.Log);
    }

    [Fact]
    public void A_changed_text_marks_its_rectangle_and_the_layout_groups_above_it_and_nothing_else()
    {
        var tree = Tree();
        Settle();
        RectTransform[] all = [tree.Panel, tree.RowA, tree.LabelA.RectTransform, tree.RowB, tree.LabelB.RectTransform, tree.Box, tree.Loose.RectTransform];
        Assert.All(all, rt => Assert.False(rt.LayoutDirty, rt.Name));

        tree.LabelA.Text = "A, longer";
        Assert.Equal(["Panel", "Row A", "A"], all.Where(rt => rt.LayoutDirty).Select(rt => rt.Name));
        Settle();
        Assert.All(all, rt => Assert.False(rt.LayoutDirty, rt.Name));

        // Under a plain parent the label marks only itself; the same text again marks nothing.
        tree.Loose.Text = "Loose, longer";
        Assert.Equal(["Loose"], all.Where(rt => rt.LayoutDirty).Select(rt => rt.Name));
        Settle();
        tree.Loose.Text = "Loose, longer";
        Assert.DoesNotContain(all, rt => rt.LayoutDirty);
    }

    [Fact]
    public void What_changed_after_the_layout_settled_comes_out_as_a_first_layout_of_the_same_tree_would()
    {
        // The same tree built afresh with the changes made before its first pass is the reference.
        var settled = Tree();
        Settle();
        Change(settled);
        Settle();
        var changed = Rects(settled);
        Assert.True(settled.LabelA.RectTransform.Rect.Width > 100, "the longer text widens its cell");
        ui.Dispose();

        using var fresh = new UiScene(800, 600);
        var reference = Tree(fresh);
        Change(reference);
        for (var i = 0; i < 4; i++)
            fresh.Frame();
        Assert.Equal(Rects(reference), changed);

        static void Change(Parts t)
        {
            t.LabelA.Text = "A much longer text";
            t.RowB.GetComponent<LayoutElement>()!.PreferredHeight = 60;
            t.Panel.GetComponent<VerticalLayoutGroup>()!.Padding.Top = 12;
            t.Box.SizeDelta = new Vector2(300, 80);
            // Moved by code inside a group: the group puts it back.
            t.RowA.AnchoredPosition += new Vector2(33, 0);
        }

        static List<(string, Rect)> Rects(Parts t) =>
            new[] { t.Panel, t.RowA, t.LabelA.RectTransform, t.RowB, t.LabelB.RectTransform, t.Box, t.Loose.RectTransform }
                .Select(rt => (rt.Name, UIGeometry.ScreenRect(rt))).ToList();
    }

    [Fact]
    public void Showing_hiding_and_reparenting_a_row_lays_the_group_out_again()
    {
        var tree = Tree();
        Settle();
        var bTop = UIGeometry.ScreenRect(tree.RowB).YMax;

        tree.RowA.GameObject.SetActive(false);
        Settle();
        Assert.Equal(UIGeometry.ScreenRect(tree.Panel).YMax, UIGeometry.ScreenRect(tree.RowB).YMax, 3);

        tree.RowA.GameObject.SetActive(true);
        Settle();
        Assert.Equal(bTop, UIGeometry.ScreenRect(tree.RowB).YMax, 3);

        tree.RowA.SetParent(tree.Box, false);
        Settle();
        Assert.Equal(UIGeometry.ScreenRect(tree.Panel).YMax, UIGeometry.ScreenRect(tree.RowB).YMax, 3);
        Assert.Equal(30f, UIGeometry.ScreenRect(tree.Panel).Height, 3);
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("group stops blocking")]
    [InlineData("hidden")]
    [InlineData("graphic disabled")]
    [InlineData("destroyed")]
    [InlineData("moved away")]
    [InlineData("scaled down")]
    [InlineData("sent behind")]
    [InlineData("its canvas sorted below")]
    [InlineData("text shortened, fitter shrinks it")]
    public void A_change_under_a_still_pointer_moves_the_hit_as_a_fresh_raycast_finds_it(string change)
    {
        // A button under a cover that sits on a canvas of its own (sorted above) and is as wide as its text.
        var target = ui.Add<EventSpy>(ui.Box("Target", 0, 0, 100, 100));
        ui.Add<Image>(target.GameObject.RectTransform!);
        // Its left edge stands left of the button; the text reaches past the button's right edge.
        var coverRect = ui.Rect("Cover", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(-60, 0), new Vector2(100, 100));
        var coverCanvas = ui.Add<Canvas>(coverRect);
        coverCanvas.OverrideSorting = true;
        coverCanvas.SortingOrder = 5;
        var group = ui.Add<CanvasGroup>(coverRect);
        var fitter = ui.Add<ContentSizeFitter>(coverRect);
        fitter.HorizontalFit = FitMode.PreferredSize;
        var label = ui.Add<Label>(coverRect);
        label.FontSize = 20;
        label.Text = "a cover far wider than the button below it";
        var cover = ui.Add<EventSpy>(coverRect);
        ui.MoveTo(400, 300);
        Settle();
        Assert.Equal(["enter"], cover.Log);
        Assert.Empty(target.Log);

        switch (change)
        {
            case "raycast target off": label.RaycastTarget = false; break;
            case "group stops blocking": group.BlocksRaycasts = false; break;
            case "hidden": coverRect.GameObject.SetActive(false); break;
            case "graphic disabled": label.Enabled = false; break;
            case "destroyed": GameObject.Destroy(coverRect.GameObject); break;
            case "moved away": coverRect.AnchoredPosition = new Vector2(0, 200); break;
            case "scaled down": coverRect.LocalScale = new Vector3(0.05f); break;
            case "sent behind": coverCanvas.OverrideSorting = false; coverRect.SetAsFirstSibling(); break;
            case "its canvas sorted below": coverCanvas.SortingOrder = -5; break;
            case "text shortened, fitter shrinks it": label.Text = "x"; break;
        }
        Settle();

        // The kept hit is the one a raycast of the whole UI gives now, and the pointer went from the cover to the button.
        var fresh = ui.EventSystem.RaycastAll(new Vector2(400, 300));
        Assert.Same(target.GameObject, fresh[0].GameObject);
        Assert.Same(target.GameObject, ui.EventSystem.Pointer.PointerCurrentRaycast.GameObject);
        Assert.Equal(["enter"], target.Log);
        // An object switched off or destroyed hears nothing more.
        Assert.Equal(change is "hidden" or "destroyed" ? ["enter"] : ["enter", "exit"], cover.Log);
    }
}
