/*
 * Feeds pointer input to a canvas and checks which objects receive the resulting events and in
 * what order. Most tests place boxes with an image to be hit and an EventSpy to record, run a
 * frame so layout is settled, then press, move, release or click at screen pixels. The recorded
 * names are compared with the expected sequence, covering draw order, sorting, masks, groups, drag
 * thresholds, bubbling and blocked input. One test also checks that the event system updates ahead
 * of other components.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;

namespace Runtime.Tests.UI;

[Collection("Engine")]
public sealed class EventSystemTests : IDisposable
{
    // Screen 800x600, canvas scale 1: a centred box at (x, y) from the centre covers screen (400 + x, 300 + y).
    private readonly UiScene ui = new(800, 600);

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test gets its
    /// own scene and releases it here.
    /// </summary>
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The image gives the raycast something to hit, and the spy on the same object records what
    /// arrives. Later calls under the same parent make later siblings, which lie on top.
    /// </summary>
    private EventSpy Target(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        var rt = ui.Box(name, x, y, w, h, parent);
        ui.Add<Image>(rt);
        return ui.Add<EventSpy>(rt);
    }

    [Fact]
    public void The_topmost_element_gets_the_press_later_siblings_and_overlays_on_top()
    {
        var below = Target("Below", 0, 0, 200, 200);
        var above = Target("Above", 50, 0, 200, 200);
        ui.Frame();
        // The point is at (50, 0) from the centre, inside both boxes: Below spans 300 to 500
        // across and Above 350 to 550.
        ui.Click(450, 300);
        Assert.Equal(["down", "potential", "up", "click"], above.Presses);
        Assert.Empty(below.Presses);

        // A graphic drawn on top that is no raycast target, and a switched-off one, let the press through.
        var decal = ui.Add<Image>(ui.Box("Decal", 50, 0, 100, 100));
        decal.RaycastTarget = false;
        var decalSpy = ui.Add<EventSpy>(decal.RectTransform);
        var hidden = Target("Hidden", 50, 0, 100, 100);
        hidden.GameObject.SetActive(false);
        ui.Frame();
        ui.Click(450, 300);
        // Two clicks of four events each, so the second click also went to Above.
        Assert.Equal(8, above.Presses.Count);
        Assert.Empty(decalSpy.Presses);
        Assert.Empty(hidden.Presses);

        // A second canvas with a higher sorting order is above the first one everywhere.
        var overlay = GameObject.CreateUI("Overlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        overlay.AddComponent<GraphicRaycaster>();
        var top = Target("Top", 0, 0, 50, 50, canvas.RectTransform);
        ui.Frame();
        ui.Click(400, 300);
        Assert.Equal(["down", "potential", "up", "click"], top.Presses);
        Assert.Equal(8, above.Presses.Count);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_sorting_is_hit_in_its_sorting_order_through_the_root_raycaster()
    {
        var low = ui.Box("Low Window", 0, 0, 300, 300);
        var lowCanvas = ui.Add<Canvas>(low);
        // Without the override the nested canvas would follow its parent's order, and its sorting
        // order would have no effect.
        lowCanvas.OverrideSorting = true;
        lowCanvas.SortingOrder = 1;
        var lowButton = Target("Low Button", 0, 0, 100, 100, low);
        var high = ui.Box("High Window", 0, 0, 300, 300);
        var highCanvas = ui.Add<Canvas>(high);
        highCanvas.OverrideSorting = true;
        highCanvas.SortingOrder = 3;
        var highButton = Target("High Button", 0, 0, 100, 100, high);
        ui.Frame();
        ui.Click(400, 300);
        Assert.Contains("click", highButton.Presses);
        // Moves the high window from 3 to 0, below the low window's 1, so the same point must now
        // hit the other button although the sibling order has not changed.
        highCanvas.SortingOrder = 0;
        ui.Click(400, 300);
        Assert.Contains("click", lowButton.Presses);
    }

    [Fact]
    public void A_canvas_group_that_lets_rays_through_is_skipped()
    {
        var below = Target("Below", 0, 0, 200, 200);
        var group = ui.Add<CanvasGroup>(ui.Box("Group", 0, 0, 200, 200));
        var above = Target("Above", 0, 0, 200, 200, group.GameObject.RectTransform);
        // The flag is set on the group, yet it is the image of a child that must stop taking rays.
        group.BlocksRaycasts = false;
        ui.Frame();
        ui.Click(400, 300);
        Assert.Empty(above.Presses);
        Assert.Equal(["down", "potential", "up", "click"], below.Presses);
    }

    [Fact]
    public void A_press_dragged_past_the_threshold_drags_and_does_not_click()
    {
        var spy = Target("Draggable", 0, 0, 300, 300);
        ui.Frame();
        ui.Press(400, 300);
        // Four pixels are still under the threshold, so no drag event may appear yet.
        ui.MoveTo(404, 300);
        Assert.Equal(["down", "potential"], spy.Presses);
        ui.MoveTo(420, 300);
        ui.MoveTo(500, 300);
        // Released over the element it was pressed on: still no click, since a drag began.
        ui.Release(500, 300);
        // The first move past the threshold gives both begin and drag, the second only drag. The
        // release gives up, then drop, as the element lies under the pointer itself, and end comes
        // last.
        Assert.Equal(["down", "potential", "begin", "drag", "drag", "up", "drop", "end"], spy.Presses);
    }

    [Fact]
    public void Small_movement_under_the_threshold_still_clicks()
    {
        var spy = Target("Button", 0, 0, 100, 100);
        ui.Frame();
        ui.Press(400, 300);
        // A move of (5, 3) is about 5.8 pixels long, still short of a drag.
        ui.MoveTo(405, 303);
        ui.Release(405, 303);
        Assert.Contains("click", spy.Presses);
        Assert.DoesNotContain("begin", spy.Presses);
    }

    [Fact]
    public void Releasing_outside_the_pressed_element_is_no_click_and_the_drop_goes_to_what_is_under()
    {
        var button = ui.Add<Button>(ui.Box("Button", -200, 0, 100, 100));
        ui.Add<Image>(button.GameObject.RectTransform!);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();
        ui.Press(200, 300);
        // The release is injected at a new place with no move event before it, so the release
        // position itself must decide that this is no click.
        ui.Engine.Input.Inject(InputEvent.Up(400, 300));
        ui.Frame();
        Assert.Equal(0, clicks);
        // Shows that the button does react to a full click, so the zero above is not due to a dead
        // button.
        ui.Click(200, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Events_bubble_to_the_first_ancestor_with_a_handler()
    {
        var parent = ui.Box("Parent", 0, 0, 300, 300);
        // The parent has a handler but no image, so it can only get these events by way of the
        // child that is hit.
        var spy = ui.Add<EventSpy>(parent);
        var child = ui.Box("Child", 0, 0, 100, 100, parent);
        ui.Add<Image>(child);
        ui.Frame();
        ui.Click(400, 300);
        Assert.Equal(["down", "potential", "up", "click"], spy.Presses);
        // Enter and exit go to each object under the pointer, parent included.
        Assert.Contains("enter", spy.Log);
    }

    [Fact]
    public void The_drag_target_keeps_its_events_outside_the_element_and_drop_reaches_the_target_below()
    {
        var source = Target("Source", -200, 0, 100, 100);
        var slot = Target("Slot", 200, 0, 100, 100);
        ui.Frame();
        ui.Press(200, 300);
        ui.MoveTo(400, 300);
        // Source spans 150 to 250 across and Slot 550 to 650; the pointer passes over empty space
        // at 400, where the source still gets its drag.
        ui.MoveTo(600, 300);
        ui.Release(600, 300);
        Assert.Equal(["down", "potential", "begin", "drag", "drag", "up", "end"], source.Presses);
        Assert.Equal(["drop"], slot.Presses);
    }

    [Fact]
    public void Blocked_or_switched_off_input_reaches_no_element()
    {
        var spy = Target("Button", 0, 0, 100, 100);
        ui.Frame();
        ui.Engine.UI.BlockInput("loading");
        ui.Click(400, 300);
        Assert.Empty(spy.Presses);
        // Unblocking takes the same key that was used to block.
        ui.Engine.UI.UnblockInput("loading");
        ui.EventSystem.Enabled = false;
        ui.Click(400, 300);
        Assert.Empty(spy.Presses);
        ui.EventSystem.Enabled = true;
        ui.Click(400, 300);
        // Exactly four entries also prove that the clicks made while input was off were dropped
        // and not delivered later.
        Assert.Equal(["down", "potential", "up", "click"], spy.Presses);
    }

    [Fact]
    public void The_event_system_updates_before_other_components()
    {
        // The spy is created before the event system, so creation order alone would update it first.
        ui.EventSystem.Enabled = false;
        var order = new List<string>();
        var early = new GameObject("Early").AddComponent<OrderSpy>();
        early.Log = order;
        new GameObject("Late EventSystem").AddComponent<EventSystem>();
        var spy = Target("Button", 0, 0, 100, 100);
        ui.Frame();
        // Set only after the first frame, so the spy stays silent until the frame that carries the
        // press and the list ends up with one entry.
        early.SeeSpy = spy;
        ui.Engine.Input.Inject(InputEvent.Down(400, 300));
        ui.Frame();
        Assert.Equal(["update saw down"], order);
    }

    [Fact]
    public void A_mask_clips_raycasts_to_its_rectangle()
    {
        var mask = ui.Box("Mask", 0, 0, 100, 100);
        ui.Add<RectMask2D>(mask);
        var inside = Target("Wide", 0, 0, 400, 100, mask);
        ui.Frame();
        // The box spans 200 to 600 but the mask only 350 to 450, so 560 is on the box and clipped,
        // while 420 is inside both.
        ui.Click(560, 300);
        Assert.Empty(inside.Presses);
        ui.Click(420, 300);
        Assert.Contains("click", inside.Presses);
    }

    [Fact]
    public void A_camera_canvas_stands_in_front_of_its_camera_and_still_maps_to_the_screen()
    {
        var camera = new GameObject("UI Camera").AddComponent<Runtime.Rendering.Camera>();
        camera.FieldOfView = 60;
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        ui.Canvas.PlaneDistance = 10;
        var spy = Target("Button", 100, 0, 100, 100);
        ui.Frame();

        // At distance 10 a 60 degree field of view shows 2 * 10 * tan(30°), about 11.55 units,
        // over 600 pixels, so 100 pixels to the right are about 1.92 units.
        Assert.True(Vector3.Distance(spy.Transform.Position, new Vector3(100 * 2 * 10 * MathF.Tan(MathF.PI / 6) / 600f, 0, 10)) < 0.01f, spy.Transform.Position.ToString());
        LayoutTests.AssertRect(new Runtime.Scenes.Rect(450, 250, 100, 100), UIGeometry.ScreenRect(spy.GameObject.RectTransform!), "projected");
        ui.Click(500, 300);
        Assert.Contains("click", spy.Presses);
    }

    /// <summary>
    /// Notes during its own Update whether the target has already seen the press, which reveals
    /// which of the two updated first. Log must be set before SeeSpy, since it is used as soon as
    /// SeeSpy is there.
    /// </summary>
    private sealed class OrderSpy : Component
    {
        public List<string>? Log { get; set; }
        public EventSpy? SeeSpy { get; set; }

        protected internal override void Update()
        {
            if (SeeSpy is not null)
                Log!.Add(SeeSpy.Log.Contains("down") ? "update saw down" : "update before down");
        }
    }
}
