/*
 * Drives the UI widgets (buttons, toggles, sliders, scroll views, input fields, labels) through
 * simulated pointer and key input on an 800x600 scene and checks their state, events and geometry.
 * A test builds its widgets with Widget, ListView or the scene's own Box and Rect, runs a frame so
 * that layout is settled, then presses, moves or types and asserts. Boxes are placed by offset
 * from the centre of their parent while pointer positions are in screen units with y growing
 * upwards, so a box at (0, 0) on the root is hit at (400, 300). Injected key and wheel events take
 * effect in the next frame, which is why a Frame call follows them.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;

namespace Runtime.Tests.UI;

/// <summary>
/// The engine tests share this collection, and xUnit does not run tests of one collection in
/// parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so each test gets its own scene and
    /// Dispose takes it down afterwards.
    /// </summary>
    private readonly UiScene ui = new(800, 600);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Puts an Image and then the widget on the same box. The Image gives the widget a visible
    /// area, and it is the graphic whose colour the tint tests read back through GetComponent.
    /// Without a parent the box is placed by the scene's default.
    /// </summary>
    private T Widget<T>(string name, float x, float y, float w, float h, RectTransform? parent = null) where T : Component, new()
    {
        var rt = ui.Box(name, x, y, w, h, parent);
        ui.Add<Image>(rt);
        return ui.Add<T>(rt);
    }

    /// <summary>
    /// Three clicks land on the same spot but only the first may count: the second meets a button
    /// that is off, the third a button that is on inside a group that is off. The final state is
    /// Disabled although the button's own flag is true, so the state has to combine both.
    /// </summary>
    [Fact]
    public void A_button_clicks_only_while_interactable_and_its_canvas_groups_allow()
    {
        var group = ui.Add<CanvasGroup>(ui.Box("Group", 0, 0, 300, 300));
        var button = Widget<Button>("Button", 0, 0, 100, 50, group.GameObject.RectTransform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();
        ui.Click(400, 300);
        button.Interactable = false;
        ui.Click(400, 300);
        button.Interactable = true;
        group.Interactable = false;
        ui.Click(400, 300);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    /// <summary>
    /// No frame runs between switching the group and reading the colour, so the tint has to be
    /// pushed down to the button by the setter itself and not wait for the next update.
    /// </summary>
    [Fact]
    public void A_canvas_group_switched_back_on_restores_the_tint_of_the_widgets_below_at_once()
    {
        var group = ui.Add<CanvasGroup>(ui.Box("Group", 0, 0, 300, 300));
        var button = Widget<Button>("Button", 0, 0, 100, 50, group.GameObject.RectTransform);
        var image = button.GetComponent<Image>()!;
        ui.Frame();
        // Read after a frame, so this is the colour with the normal state already applied.
        var normal = image.Color;

        // A window locks its group while it builds and unlocks it when shown, with no pointer near the button.
        group.Interactable = false;
        var disabled = image.Color;
        group.Interactable = true;

        // Without this check the test would also pass if the disabled tint looked the same as the
        // normal one.
        Assert.NotEqual(normal, disabled);
        Assert.Equal(normal, image.Color);
        // Interactable is changed while the group component is disabled, so the change has to show
        // when the component is enabled again.
        group.Enabled = false;
        group.Interactable = false;
        group.Enabled = true;
        Assert.Equal(disabled, image.Color);
    }

    /// <summary>
    /// A is centred at x 300 and B at x 500, which is where the clicks go. The check mark is the
    /// graphic of A and is expected to be enabled only while A is on.
    /// </summary>
    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_the_last_one_stays_on()
    {
        var group = ui.Add<ToggleGroup>(ui.Box("Group", 0, 0, 400, 100));
        var a = Widget<Toggle>("A", -100, 0, 80, 80, group.GameObject.RectTransform);
        var b = Widget<Toggle>("B", 100, 0, 80, 80, group.GameObject.RectTransform);
        var check = ui.Add<Image>(ui.Box("Check", 0, 0, 20, 20, a.GameObject.RectTransform));
        // The check mark lies over the middle of A. With raycasts off it does not take part in hit
        // testing, and the click reaches the toggle's own image.
        check.RaycastTarget = false;
        a.Graphic = check;
        a.Group = group;
        b.Group = group;
        var changes = new List<(string, bool)>();
        a.OnValueChanged.AddListener(v => changes.Add(("a", v)));
        b.OnValueChanged.AddListener(v => changes.Add(("b", v)));
        ui.Frame();
        ui.Click(300, 300);
        Assert.True(a.IsOn);
        Assert.True(check.Enabled);
        ui.Click(500, 300);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.False(check.Enabled);
        // Clicking the toggle that is already on must leave it on and raise no event, because the
        // group does not let its last active toggle go off.
        ui.Click(500, 300);
        Assert.True(b.IsOn);
        // The order matters: B's click first reports A going off and then B coming on. The third
        // click adds nothing.
        Assert.Equal([("a", true), ("a", false), ("b", true)], changes);
    }

    /// <summary>
    /// The slider spans x 300 to 500 and maps that to 10 to 20. A press at 380 is 80/200 = 0.4 of
    /// the way, giving 14 on the press itself, before any drag.
    /// </summary>
    [Fact]
    public void A_slider_follows_the_pointer_at_once_and_moves_its_fill_and_handle()
    {
        var slider = Widget<Slider>("Slider", 0, 0, 200, 20);
        var area = ui.Rect("Fill Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, slider.GameObject.RectTransform);
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, area);
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Frame();
        ui.Press(380, 300);
        Assert.Equal(14, slider.Value);
        // At 382 the raw value is 14.1, which rounds back to 14 and raises no event. At 460 it is
        // 0.8 of the way, giving 18, so only 14 and 18 are reported.
        ui.MoveTo(382, 300);
        ui.MoveTo(460, 300);
        ui.Release(460, 300);
        Assert.Equal(18, slider.Value);
        Assert.Equal([14f, 18f], values);
        // The fill is sized through its anchor: (18 - 10) / (20 - 10) = 0.8 of the fill area.
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        // A value set from code is clamped to the range as well.
        slider.Value = 99;
        Assert.Equal(20, slider.Value);
    }

    /// <summary>
    /// Builds a vertical list with a scroll range of 1000 - 200 = 800 units, and runs one frame so
    /// that callers start from a settled layout at the top. The viewport covers x 300 to 500 and y
    /// 200 to 400 on screen, so drags have to start inside that.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) ListView(MovementType movement)
    {
        // A 200x200 viewport at the screen centre with 1000 units of content, top aligned.
        var view = ui.Box("Scroll", 0, 0, 200, 200);
        ui.Add<Image>(view);
        ui.Add<RectMask2D>(view);
        var scroll = ui.Add<ScrollRect>(view);
        // The anchors stretch the content across the viewport's width and pin its top edge, with
        // the pivot on that edge. AnchoredPosition.Y is therefore the distance scrolled: 0 at the
        // top, 800 at the end.
        var content = ui.Rect("Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000), view);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        ui.Frame();
        return (scroll, content);
    }

    /// <summary>
    /// Moves in five equal steps because the first one is used up in passing the drag threshold. A
    /// drag of 100 units therefore scrolls by 80. A single jump to the end would leave no further
    /// step to scroll by.
    /// </summary>
    private void DragVertically(float fromY, float toY)
    {
        ui.Press(400, fromY);
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(400, fromY + (toY - fromY) * i / 5f);
        ui.Release(400, toY);
    }

    [Fact]
    public void A_scroll_view_moves_with_a_drag_and_reports_its_position()
    {
        var (scroll, content) = ListView(MovementType.Elastic);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        // With inertia on, the content could move on after the release and the exact position
        // below would not hold.
        scroll.Inertia = false;
        DragVertically(250, 350);
        // The content follows from where the drag began: the first step of 20 past the threshold is not scrolled.
        Assert.Equal(80, content.AnchoredPosition.Y, 2);
        // The normalized position is 1 at the top and 0 at the end, so 80 of 800 units scrolled
        // gives 0.9.
        Assert.Equal(1f - 80f / 800f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(reported);
    }

    [Fact]
    public void A_clamped_scroll_view_never_passes_its_edge()
    {
        var (scroll, content) = ListView(MovementType.Clamped);
        var seen = new List<float>();
        // Pulled down at the top: held at the edge while the pointer moves, not only after the release.
        ui.Press(400, 350);
        for (var i = 1; i <= 5; i++)
        {
            ui.MoveTo(400, 350 - 20 * i);
            seen.Add(content.AnchoredPosition.Y);
        }
        ui.Release(400, 250);
        Assert.All(seen, y => Assert.Equal(0f, y, 2));

        // Flung towards the far end from near it: the drag and the inertia after it stop at the edge (800).
        scroll.VerticalNormalizedPosition = 0.1f;
        ui.Frame();
        Assert.Equal(720f, content.AnchoredPosition.Y, 2);
        seen.Clear();
        ui.Press(400, 200);
        // After the first step the content would go to 758, 796 and then 834, so the fourth step
        // already has to be held at 800.
        for (var i = 1; i <= 5; i++)
        {
            ui.MoveTo(400, 200 + 38 * i);
            seen.Add(content.AnchoredPosition.Y);
        }
        ui.Release(400, 390);
        // A second loop of frames gives the inertia from the release time to act, and records
        // every position on the way and not just the last.
        for (var i = 0; i < 60; i++)
        {
            ui.Frame();
            seen.Add(content.AnchoredPosition.Y);
        }
        Assert.All(seen, y => Assert.InRange(y, 0f, 800.01f));
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The pointer pulls the content 100 units down from the top. The content has to follow past
    /// the edge, but by less than the pointer moved, and return to 0 within 90 frames of the
    /// release.
    /// </summary>
    [Fact]
    public void An_elastic_scroll_view_stretches_past_its_edge_and_springs_back()
    {
        var (_, content) = ListView(MovementType.Elastic);
        ui.Press(400, 350);
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(400, 350 - 20 * i);
        var stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -99f, -1f);
        ui.Release(400, 250);
        ui.Engine.RunFrames(90);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The drag scrolls about 128 units, far from both ends of the 800 range, so movement after the
    /// release comes from inertia and not from an elastic spring.
    /// </summary>
    [Fact]
    public void Inertia_keeps_a_flicked_list_moving_after_the_release()
    {
        var (_, content) = ListView(MovementType.Elastic);
        DragVertically(220, 380);
        var atRelease = content.AnchoredPosition.Y;
        ui.Engine.RunFrames(10);
        Assert.True(content.AnchoredPosition.Y > atRelease + 5, $"{content.AnchoredPosition.Y} after release at {atRelease}");
    }

    /// <summary>
    /// Follows one editing session from the click that focuses the field to the Return that ends
    /// it. Every step works on the text and caret the previous one left, so the steps cannot be
    /// reordered.
    /// </summary>
    [Fact]
    public void An_input_field_types_edits_selects_and_pastes()
    {
        var field = Widget<InputField>("Field", 0, 0, 300, 40);
        var label = ui.Add<Label>(ui.Rect("Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, field.GameObject.RectTransform));
        label.RaycastTarget = false;
        field.TextComponent = label;
        field.CharacterLimit = 8;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        ui.Frame();
        ui.Click(400, 300);
        Assert.True(field.IsFocused);

        // Gives the press and the release a frame each, so that repeated keys such as the two left
        // arrows count as separate presses.
        void Keys(params KeyCode[] keys)
        {
            foreach (var k in keys)
            {
                ui.Engine.Input.Inject(InputEvent.KeyPress(k));
                ui.Frame();
                ui.Engine.Input.Inject(InputEvent.KeyRelease(k));
                ui.Frame();
            }
        }
        Keys(KeyCode.H, KeyCode.I, KeyCode.Space, KeyCode.Alpha1);
        Assert.Equal("hi 1", field.Text);
        // Backspace turns "hi 1" into "hi " with the caret at 3. Two left arrows put it at 1, and
        // Delete then removes the "i" after it, leaving "h ".
        Keys(KeyCode.Backspace, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.Delete);
        Assert.Equal("h ", field.Text);
        ui.Engine.UI.Clipboard.Text = "pasted text";
        // Control is pressed outside Keys because it has to stay down while A selects everything
        // and V pastes over it. The 11 characters on the clipboard are cut to the limit of 8.
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.LeftControl));
        ui.Frame();
        Keys(KeyCode.A, KeyCode.V);
        Assert.Equal("pasted t", field.Text);
        Assert.Equal("pasted t", label.Text);
        ui.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.LeftControl));
        ui.Frame();
        // Return ends the edit: focus goes and OnEndEdit fires once with the final text.
        Keys(KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(["pasted t"], ended);
    }

    [Fact]
    public void Typed_text_from_the_host_is_taken_once_and_keys_type_only_in_frames_without_it()
    {
        var field = Widget<InputField>("Field", 0, 0, 300, 40);
        ui.Engine.UI.HostProvidesTextInput = true;
        field.ActivateInputField();
        ui.Frame();
        // The key press and its character arrive in the same frame: typed once.
        ui.Engine.UI.EnqueueText("é");
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.E));
        ui.Frame();
        Assert.Equal("é", field.Text);
        // A replayed key with no typed text still types.
        ui.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.E));
        ui.Frame();
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.X));
        ui.Frame();
        Assert.Equal("éx", field.Text);
        // Text typed while nothing is focused is dropped, not kept for later.
        field.DeactivateInputField();
        ui.Engine.UI.EnqueueText("lost");
        ui.Frame();
        field.ActivateInputField();
        ui.Frame();
        Assert.Equal("éx", field.Text);
    }

    [Fact]
    public void Shift_and_arrows_select_copy_takes_the_selection_and_the_caret_sits_after_the_text()
    {
        var field = Widget<InputField>("Field", 0, 0, 300, 40);
        var label = ui.Add<Label>(ui.Rect("Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, field.GameObject.RectTransform));
        field.TextComponent = label;
        // With no blinking, whether the caret is enabled depends on focus and selection and not on
        // the moment of the check.
        field.CaretBlinkRate = 0f;
        field.ActivateInputField();
        field.Insert("abc");
        ui.Frame();
        var caret = label.Transform.Find("Caret")!.GameObject.GetComponent<Image>()!;
        Assert.True(caret.Enabled);
        var textLeft = UIGeometry.ScreenRect(label.RectTransform).X;
        // The caret's left edge is expected at the left edge of the label plus the advances of the
        // three characters at the label's font size.
        Assert.Equal(textLeft + "abc".Sum(c => UiScene.Font.Advance(c, label.FontSize)), UIGeometry.ScreenRect(caret.RectTransform).X, 2);

        // Shift stays down over both arrow presses, so the selection grows from the end of "abc"
        // back to cover "bc". The caret is hidden while there is a selection.
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.LeftShift));
        ui.Frame();
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.LeftArrow })
        {
            ui.Engine.Input.Inject(InputEvent.KeyPress(key));
            ui.Frame();
            ui.Engine.Input.Inject(InputEvent.KeyRelease(key));
            ui.Frame();
        }
        Assert.Equal("bc", field.SelectedText);
        Assert.False(caret.Enabled);
        // Shift is let go before Control and C, so that the copy is a plain Control+C.
        ui.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.LeftShift));
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.LeftControl));
        ui.Frame();
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.C));
        ui.Frame();
        Assert.Equal("bc", ui.Engine.UI.Clipboard.Text);
    }

    /// <summary>
    /// Scrolling right moves the content left, so AnchoredPosition.X runs from 0 to -800 while the
    /// normalized position runs from 0 to 1. The 100 unit drag loses its first step of 20 and gives
    /// -80, or 0.1.
    /// </summary>
    [Fact]
    public void A_horizontal_list_scrolls_sideways_and_a_short_one_stays_put()
    {
        var view = ui.Box("Row", 0, 0, 200, 100);
        ui.Add<Image>(view);
        var scroll = ui.Add<ScrollRect>(view);
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Clamped;
        var content = ui.Rect("Content", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1000, 0), view);
        scroll.Content = content;
        ui.Frame();
        ui.Press(450, 300);
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(450 - 20 * i, 300);
        ui.Release(350, 300);
        Assert.Equal(-80f, content.AnchoredPosition.X, 2);
        Assert.Equal(0.1f, scroll.HorizontalNormalizedPosition, 3);
        scroll.HorizontalNormalizedPosition = 1f;
        ui.Frame();
        Assert.Equal(-800f, content.AnchoredPosition.X, 2);

        // Content 150 wide in a 200 wide view has nothing to scroll, so the same drag must leave
        // it at 0.
        content.SizeDelta = new Vector2(150, 0);
        content.AnchoredPosition = Vector2.Zero;
        ui.Frame();
        ui.Press(450, 300);
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(450 - 20 * i, 300);
        ui.Release(350, 300);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var (scroll, content) = ListView(MovementType.Clamped);
        ui.MoveTo(400, 300);
        // Two notches down scroll 40 units, 20 for each. The five notches up below would lead to
        // -60 and are clamped to 0.
        ui.Engine.Input.Inject(InputEvent.Wheel(0, -2));
        ui.Frame();
        Assert.Equal(40f, content.AnchoredPosition.Y, 2);
        ui.Engine.Input.Inject(InputEvent.Wheel(0, 5));
        ui.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_number_field_refuses_what_is_not_a_number()
    {
        var field = Widget<InputField>("Field", 0, 0, 300, 40);
        field.ContentType = ContentType.IntegerNumber;
        field.ActivateInputField();
        // Insert filters character by character and does not reject the whole text: the letter and
        // the minus that is not in front are dropped, the rest is kept.
        field.Insert("-12a3-4");
        Assert.Equal("-1234", field.Text);
    }

    /// <summary>
    /// Checks that the tint is multiplied with the colour the image was given and not with the
    /// already tinted one. Pressed gives 0.5 * 0.5 = 0.25 in red, and must give the same on the
    /// second and third press.
    /// </summary>
    [Fact]
    public void A_button_tints_its_graphic_by_state_without_the_tint_compounding()
    {
        var button = Widget<Button>("Button", 0, 0, 100, 50);
        var image = button.GetComponent<Image>()!;
        image.Color = new Runtime.Rendering.Color(0.5f, 1f, 1f);
        button.Colors = button.Colors with { Pressed = new Runtime.Rendering.Color(0.5f, 0.5f, 0.5f) };
        ui.Frame();
        for (var i = 0; i < 3; i++)
        {
            ui.Press(400, 300);
            Assert.Equal(0.25f, image.Color.R, 4);
            ui.Release(400, 300);
        }
        // The click also selected the button, so once the pointer is away it shows the Selected
        // tint. Only clearing the selection brings the given colour back.
        ui.MoveTo(10, 10);
        Assert.Equal(new Runtime.Rendering.Color(0.5f, 1f, 1f) * button.Colors.Selected, image.Color);
        ui.EventSystem.SetSelectedGameObject(null);
        Assert.Equal(new Runtime.Rendering.Color(0.5f, 1f, 1f), image.Color);
    }

    [Fact]
    public void Enabling_another_event_system_replaces_the_current_one_and_submit_reaches_the_selection()
    {
        var button = Widget<Button>("Button", 0, 0, 100, 50);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Adding the component makes it the current event system at once, without a frame in
        // between.
        var replacement = new GameObject("Other EventSystem").AddComponent<EventSystem>();
        Assert.Same(replacement, ui.Engine.UI.EventSystem);
        ui.Click(400, 300);
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, replacement.CurrentSelectedGameObject);
        // Return is a submit for the selected object, here the button the click has just selected,
        // so it counts as a second click.
        ui.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.Return));
        ui.Frame();
        Assert.Equal(2, clicks);
        // Disabling the replacement hands the role back to the scene's own event system.
        replacement.Enabled = false;
        Assert.Same(ui.EventSystem, ui.Engine.UI.EventSystem);
    }

    [Fact]
    public void Best_fit_shrinks_the_text_until_it_fits()
    {
        var label = ui.Add<Label>(ui.Box("Label", 0, 0, 120, 30));
        label.Text = "A rather long title";
        label.BestFit = true;
        label.MinSize = 6;
        label.MaxSize = 40;
        // With horizontal overflow the text is not wrapped, so shrinking is the only way to fit
        // the width.
        label.HorizontalOverflow = Runtime.UI.Fonts.HorizontalWrapMode.Overflow;
        ui.Frame();
        var layout = label.Layout;
        Assert.InRange(label.ResolvedFontSize, 6f, 39f);
        Assert.True(layout.PreferredWidth <= 120.01f && layout.Height <= 30.01f);
        var font = UiScene.Font;
        // The size must also be the largest that fits: one unit more would be too wide for 120 or
        // too tall for 30.
        Assert.True("A rather long title".Sum(c => font.Advance(c, label.ResolvedFontSize + 1)) > 120 || font.LineHeight(label.ResolvedFontSize + 1) > 30);
    }

    [Fact]
    public void A_copied_widget_keeps_its_settings_and_its_references_point_into_the_copy()
    {
        var toggle = Widget<Toggle>("Toggle", 0, 0, 80, 80);
        var check = ui.Add<Label>(ui.Box("Check", 0, 0, 20, 20, toggle.GameObject.RectTransform));
        check.Text = "x";
        check.FontSize = 31;
        check.Color = Runtime.Rendering.Color.Red;
        toggle.Graphic = check;
        toggle.IsOn = true;
        var group = ui.Add<VerticalLayoutGroup>(toggle.GameObject.RectTransform!);
        group.Padding = new RectOffset(1, 2, 3, 4);

        // The copy has to carry the settings over and point Graphic at its own child. A reference
        // still pointing at the source's label would make the copy switch the wrong check mark.
        var copy = ui.Engine.Instantiate(toggle.GameObject, ui.Root).GetComponent<Toggle>()!;
        var copiedCheck = Assert.IsType<Label>(copy.Graphic);
        Assert.NotSame(check, copiedCheck);
        Assert.Same(copy.Transform, copiedCheck.Transform.Parent);
        Assert.Equal(("x", 31f, Runtime.Rendering.Color.Red), (copiedCheck.Text, copiedCheck.FontSize, copiedCheck.Color));
        Assert.True(copy.IsOn);
        var copiedPadding = copy.GetComponent<VerticalLayoutGroup>()!.Padding;
        // RectOffset is an object, so sharing it would let a change to one group's padding show in
        // the other.
        Assert.NotSame(group.Padding, copiedPadding);
        Assert.Equal(4, copiedPadding.Bottom);
    }
}
