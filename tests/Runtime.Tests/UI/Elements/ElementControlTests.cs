/*
 * Checks how element controls react to pointer and keyboard input and how they report value
 * changes. Most tests build an ElementScene, add elements, run a frame so that they are placed on
 * screen, then press, click or type and compare what the callbacks recorded. Elements are shown
 * through canvas objects, which some tests reach into for the group's alpha, active state or input
 * text. The value change test uses controls without a scene, since setting a value needs no
 * layout.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.UI.Elements;

namespace Runtime.Tests.UI.Elements;

/// <summary>
/// Keeps no shared fields: each test that needs a scene creates its own and disposes of it when it
/// ends.
/// </summary>
[Collection("Engine")]
public sealed class ElementControlTests
{
    [Fact]
    public void A_click_bubbles_from_the_element_under_the_pointer_to_a_registered_ancestor()
    {
        using var scene = new ElementScene();
        var row = scene.Add(new VisualElement { name = "row" });
        row.style.height = 40;
        var label = scene.Add(new Label("press me") { name = "inner" }, row);
        var seen = new List<string>();
        row.RegisterCallback<ClickEvent>(e => seen.Add($"row got {e.target!.name} at {e.currentTarget!.name}"));
        row.RegisterCallback<PointerDownEvent>(e => seen.Add("row down"));
        label.RegisterCallback<PointerDownEvent>(e => seen.Add("label down"));
        scene.Frame();

        scene.Click(ElementScene.Centre(label));
        // The press goes to the label first and then up to the row. The click keeps the label as
        // its target while currentTarget names the row handling it.
        Assert.Equal(["label down", "row down", "row got inner at row"], seen);

        // A callback that stops the event keeps it from the ancestors.
        seen.Clear();
        // Stops click events only, so the pointer-down entries still come from both elements.
        label.RegisterCallback<ClickEvent>(e => e.StopPropagation());
        scene.Click(ElementScene.Centre(label));
        Assert.Equal(["label down", "row down"], seen);
    }

    [Fact]
    public void A_disabled_branch_receives_nothing_and_is_drawn_at_half_opacity()
    {
        using var scene = new ElementScene();
        var panel = scene.Add(new VisualElement());
        panel.style.opacity = 0.8f;
        var button = scene.Add(new Button { text = "Go" }, panel);
        var clicks = 0;
        var downs = 0;
        button.clicked += () => clicks++;
        // Listens at the root, above the disabled branch, to show that a press on a disabled
        // element does not bubble past it either.
        scene.Root.RegisterCallback<PointerDownEvent>(_ => downs++);
        var toggle = scene.Add(new Toggle { text = "flag" }, panel);
        scene.Frame();
        scene.Click(button);
        Assert.Equal((1, 1), (clicks, downs));

        // Disables the parent only: the button's own flag stays true while its state in the
        // hierarchy turns false.
        panel.SetEnabled(false);
        scene.Frame();
        Assert.False(button.enabledInHierarchy);
        Assert.True(button.enabledSelf);
        scene.Click(button);
        scene.Click(toggle);
        // Neither click nor press was counted again, and the toggle kept its value.
        Assert.Equal((1, 1, false), (clicks, downs, toggle.value));
        var group = panel.canvasObject!.GetComponent<Runtime.UI.CanvasGroup>()!;
        // Half of the panel's own opacity: 0.8 * 0.5 = 0.4. Enabling it again must bring back 0.8,
        // not 1.
        Assert.Equal(0.4f, group.Alpha, 4);
        Assert.False(group.Interactable);

        panel.SetEnabled(true);
        scene.Frame();
        scene.Click(toggle);
        Assert.True(toggle.value);
        Assert.Equal(0.8f, group.Alpha, 4);
    }

    [Fact]
    public void Value_changes_notify_once_and_set_value_without_notify_stays_silent()
    {
        var toggle = new Toggle("Sound");
        var slider = new Slider("Volume", 0f, 1f);
        var field = new TextField("Name");
        var dropdown = new DropdownField("Mode", ["one", "two"], 0);
        var foldout = new Foldout { text = "Section" };
        var seen = new List<string>();
        toggle.RegisterValueChangedCallback(e => seen.Add($"toggle {e.previousValue}->{e.newValue}"));
        slider.RegisterValueChangedCallback(e => seen.Add($"slider {e.previousValue}->{e.newValue}"));
        field.RegisterValueChangedCallback(e => seen.Add($"field {e.previousValue}->{e.newValue}"));
        dropdown.RegisterValueChangedCallback(e => seen.Add($"dropdown {e.previousValue}->{e.newValue}"));
        foldout.RegisterValueChangedCallback(e => seen.Add($"foldout {e.previousValue}->{e.newValue}"));

        toggle.SetValueWithoutNotify(true);
        slider.SetValueWithoutNotify(0.5f);
        field.SetValueWithoutNotify("quiet");
        dropdown.SetValueWithoutNotify("two");
        foldout.SetValueWithoutNotify(false);
        Assert.Empty(seen);
        // The values did change, only silently, and the dropdown's index follows the value "two"
        // to 1.
        Assert.Equal((true, 0.5f, "quiet", 1, false), (toggle.value, slider.value, field.value, dropdown.index, foldout.value));

        toggle.value = false;
        // Assigning the value it already has must not notify, so the list below holds a single
        // toggle entry.
        toggle.value = false;
        // Beyond the range of 0 to 1, so it is clamped, and the event reports 1 instead of 7.
        slider.value = 7f;
        field.value = "loud";
        // Set by index, yet the event carries the choices' texts.
        dropdown.index = 0;
        foldout.value = true;
        Assert.Equal(["toggle True->False", "slider 0.5->1", "field quiet->loud", "dropdown two->one", "foldout False->True"], seen);
    }

    [Fact]
    public void A_press_on_a_slider_sets_its_value_and_a_drag_follows_the_pointer()
    {
        using var scene = new ElementScene();
        var slider = scene.Add(new Slider("", -1f, 3f));
        // Leaves 200 units of travel once 4 is taken off at each end, so a fraction of the travel
        // maps plainly onto the range of -1 to 3.
        slider.style.width = 208;
        var values = new List<float>();
        slider.RegisterValueChangedCallback(e => values.Add(e.newValue));
        scene.Frame();
        var track = slider.Q(className: BaseField<float>.InputClass)!.worldBound;
        // The dragger's centre follows the pointer over the track, less half the dragger at each end.
        scene.Press(new Vector2(track.X + 4f + 200f * 0.75f, track.Center.Y));
        // Three quarters of the way: -1 + 0.75 * 4 = 2. The press alone sets this, before any
        // movement.
        Assert.Equal(2f, slider.value, 3);
        // Injected events use screen coordinates, so the panel position is converted first. The
        // button is still held from the press, which makes the move a drag.
        var at = scene.Screen(new Vector2(track.X + 4f + 200f * 0.25f, track.Center.Y));
        scene.Engine.Input.Inject(InputEvent.Move(at.X, at.Y));
        scene.Frame();
        Assert.Equal(0f, slider.value, 3);
        // Let go 50 units left of the track, the slider takes that last position too, clamped to
        // its minimum of -1.
        scene.Release(new Vector2(track.X - 50f, track.Center.Y));
        Assert.Equal([2f, 0f, -1f], values);
    }

    [Fact]
    public void A_drop_down_opens_its_list_as_the_second_child_of_the_root_and_a_choice_closes_it()
    {
        using var scene = new ElementScene();
        var dropdown = scene.Add(new DropdownField("Provider", ["Alpha", "Beta", "Gamma"], 1));
        var changes = new List<string>();
        dropdown.RegisterValueChangedCallback(e => changes.Add(e.newValue!));
        scene.Frame();

        // The list opens on the press, before the release, and is added beside the scene's root so
        // that it is not part of the dropdown's own branch.
        scene.Press(ElementScene.Centre(dropdown.Q(className: BaseField<string>.InputClass)!));
        var top = dropdown.GetTopmostAncestor();
        Assert.Same(scene.Panel.visualTree, top);
        Assert.Equal(2, top.childCount);
        Assert.Same(scene.Root, top[0]);
        var container = top[1].Q(className: DropdownPopup.ContainerClass)!;
        var items = container.Query<VisualElement>(className: DropdownPopup.ItemClass).ToList();
        Assert.Equal(["Alpha", "Beta", "Gamma"], items.Select(i => i.Q<Label>()!.text));
        // Only "Beta", the current choice at index 1, has a checkmark element.
        Assert.Equal([false, true, false], items.Select(i => i.Q(className: DropdownPopup.CheckmarkClass) is not null));
        // Letting go of the press that opened the list must not close it or choose anything; the
        // item click below depends on it staying open.
        scene.Release(ElementScene.Centre(dropdown));

        scene.Frame();
        scene.Click(items[2]);
        Assert.Equal(["Gamma"], changes);
        Assert.Equal(2, dropdown.index);
        // The popup is taken out of the tree, not just hidden, leaving the root as the only child.
        Assert.Equal(1, top.childCount);
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_without_a_change()
    {
        using var scene = new ElementScene();
        var dropdown = scene.Add(new DropdownField("Provider", ["Alpha", "Beta"], 0));
        var behind = scene.Add(new Button { text = "Behind" });
        var clicks = 0;
        behind.clicked += () => clicks++;
        var changes = 0;
        dropdown.RegisterValueChangedCallback(_ => changes++);
        scene.Frame();
        scene.Click(dropdown);
        Assert.True(scene.Panel.Popup.isOpen);

        // A point away from the list. This click must be used up by closing it.
        scene.Click(new Vector2(900f, 600f));
        Assert.False(scene.Panel.Popup.isOpen);
        Assert.Equal(1, scene.Panel.visualTree.childCount);
        Assert.Equal(0, changes);
        // The press that closed the list did not reach what lay under it.
        scene.Click(behind);
        // Exactly one click also shows that ordinary input works again once the list is gone.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_foldout_header_flips_it_hides_its_content_and_hosts_a_button_that_does_not_flip_it()
    {
        using var scene = new ElementScene();
        var foldout = scene.Add(new Foldout { text = "Logs" });
        var line = scene.Add(new Label("line"), foldout);
        var cleared = 0;
        var clear = new Button(() => cleared++) { text = "Clear" };
        // Goes into the header and not the content, so it stays visible when the foldout is
        // closed.
        foldout.toggle.Add(clear);
        scene.Frame();
        // Children added to a foldout land in its content container, which is what gets hidden.
        Assert.Same(foldout.contentContainer, line.parent);
        Assert.True(line.IsArranged);

        scene.Click(clear);
        // The button handles its own click, so the header around it does not take it as a request
        // to flip.
        Assert.Equal((1, true), (cleared, foldout.value));
        scene.Click(foldout.toggle.Q(className: Toggle.TextClass)!);
        Assert.False(foldout.value);
        // The line itself was not touched; it is inactive because its container is.
        Assert.False(line.canvasObject!.ActiveInHierarchy);
        // Closed, the content takes up no height: what remains is the header plus 2.
        Assert.Equal(foldout.toggle.layout.Height + 2f, scene.Placed(foldout).Height, 2);
    }

    [Fact]
    public void A_text_field_takes_typed_keys_through_the_canvas_input_field()
    {
        using var scene = new ElementScene();
        var field = scene.Add(new TextField("Filter"));
        var changes = new List<string>();
        field.RegisterValueChangedCallback(e => changes.Add(e.newValue!));
        scene.Frame();
        // The field must be clicked first so that it has the focus and receives the keys.
        scene.Click(field.Q(className: TextField.TextInputClass)!);
        foreach (var key in new[] { KeyCode.A, KeyCode.B })
        {
            // Press and release go in separate frames, so each key is seen as one distinct stroke.
            scene.Engine.Input.Inject(InputEvent.KeyPress(key));
            scene.Frame();
            scene.Engine.Input.Inject(InputEvent.KeyRelease(key));
            scene.Frame();
        }
        Assert.Equal("ab", field.value);
        // One change for each character typed, carrying the whole text so far.
        Assert.Equal(["a", "ab"], changes);
        field.SetValueWithoutNotify("reset");
        // A silent change must still reach the canvas input field, or the screen would show the
        // old text.
        Assert.Equal("reset", field.inputField!.Text);
        Assert.Equal(2, changes.Count);
    }
}
