/*
 * Drives a recycling list through a real scroll view and checks which entry every row shows, where
 * the rows stand and which events are raised. A test builds a ListScene with the options it needs,
 * binds numbered entries with SetValue, and then moves the content by ScrollTo, by
 * contentAnchoredPosition or by giving the scroll view a velocity. Frames steps the engine and
 * Settle lets motion finish; checks made without a frame in between read what the call itself did.
 * Offsets grow along positive Y for a vertical list and negative X for a horizontal one, at 100
 * units a row.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The recycling list on the runtime's scroll view, driven frame by frame.</summary>
[Collection("Engine")]
public sealed class ScrollListTests
{
    [Fact]
    public void Scrolling_to_an_entry_in_the_middle_puts_it_four_slots_down_on_nine_slots()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(50), true);
        Assert.Equal(9, scene.List.slotsCount);
        Assert.Equal(11, scene.List.Elements.Count);

        // Slot 4 is the middle of nine slots (0 to 8), so entry 7 there puts entry 7 − 4 = 3 in
        // slot 0.
        scene.List.ScrollTo(7, true, false, -1);

        Assert.Equal(3, scene.List.GetEntryIndexAtSlot(0));
        Assert.Equal(7, scene.List.GetEntryIndexAtSlot(4));
        Assert.Equal(3, ((Row)scene.List.GetElementAtSlot(0)!).Shown);
        Assert.Equal(7, ((Row)scene.List.GetElementAtSlot(4)!).Shown);
        // Eleven rows serve nine slots because one spare row waits beyond each end. With entry 3
        // in slot 0 the rows therefore run from entry 2 to entry 12, and element i sits at slot i
        // − 1.
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], scene.Shown());
        // With no extra slots the first row waits one row above slot 0.
        Assert.Equal(scene.List.topPosition.Y - 100f, scene.List.GetSlotPosition(0).Y, 3);
        Assert.Equal(scene.List.topPosition.Y, scene.List.Elements[0].Transform.Position.Y, 3);
    }

    /// <summary>
    /// The offset is (index / columns − slot) × 100, with whole division and the sign turned for a
    /// horizontal list. Entry 7 at slot 2 gives 500, or −500 horizontally; entry 3 at slot 5 gives
    /// −200, turned to 200. In three columns entry 7 is in row 2, so slot 0 gives 200, and entry 9
    /// is in row 3, so slot 1 gives 200 as well.
    /// </summary>
    [Theory]
    [InlineData(ScrollMode.Vertical, false, 7, 2, 0f, 500f)]
    [InlineData(ScrollMode.Vertical, false, 0, 0, 0f, 0f)]
    [InlineData(ScrollMode.Horizontal, false, 7, 2, -500f, 0f)]
    [InlineData(ScrollMode.Horizontal, false, 3, 5, 200f, 0f)]
    [InlineData(ScrollMode.Vertical, true, 7, 0, 0f, 200f)]
    [InlineData(ScrollMode.Vertical, true, 9, 1, 0f, 200f)]
    public void The_content_position_for_an_entry_counts_rows_from_the_first_slot(ScrollMode mode, bool grid, int index, int slot, float x, float y)
    {
        // The horizontal scene makes its rows 100 wide and as tall as the list, so a step along
        // the scroll axis is 100 units in both modes and the same arithmetic holds.
        using var scene = mode == ScrollMode.Vertical
            ? new ListScene(900f, 900f, l => l.grid = grid)
            : new ListScene(900f, 300f, l => l.scrollMode = ScrollMode.Horizontal, rowWidth: 100f, rowHeight: 300f);
        scene.List.SetValue(ListScene.Numbers(40), true);
        if (grid)
            Assert.Equal(3, scene.List.SecondarySize);

        Assert.Equal(new Vector3(x, y, 0f), scene.List.GetContentAnchoredPositionForEntry(index, slot));
    }

    /// <summary>
    /// Folding keeps the real content offset small on a long list: the content is moved back by ten
    /// screens, the rows are moved forward by as much, and FoldedScreensCount remembers it. The
    /// list's contentAnchoredPosition still gives the unfolded offset, while the content's own
    /// AnchoredPosition gives the folded one.
    /// </summary>
    [Fact]
    public void Twelve_rows_fold_ten_screens_back_once_the_list_is_eleven_screens_down_and_nothing_moves_on_screen()
    {
        using var scene = new ListScene(height: 1000f);
        scene.List.SetValue(ListScene.Numbers(1000), true);
        Assert.Equal(12, scene.List.Elements.Count);
        var before = scene.List.Elements.Select(e => e.Transform.LocalPosition.Y).ToArray();

        // A screen here is the twelve recycled rows, 1,200 units, so eleven screens are 13,200.
        // This offset is one unit short of that and must leave everything as it was.
        scene.List.contentAnchoredPosition = new Vector2(0f, 13_199f);
        Assert.Equal(0, scene.List.FoldedScreensCount);
        Assert.Equal(13_199f, scene.Content.AnchoredPosition.Y);

        scene.List.contentAnchoredPosition = new Vector2(0f, 13_200f);
        Assert.Equal(1, scene.List.FoldedScreensCount);
        Assert.Equal(1_200f, scene.Content.AnchoredPosition.Y);
        Assert.Equal(13_200f, scene.List.contentAnchoredPosition.Y);
        var after = scene.List.Elements.Select(e => e.Transform.LocalPosition.Y).ToArray();
        // No frame has run since the first snapshot, so the fold alone has moved the rows. A row
        // at local y stood at 13,200 + y before it and stands at 1,200 + (y + 12,000) after it,
        // which is the same place.
        Assert.All(before.Zip(after), p => Assert.Equal(p.First + 12_000f, p.Second, 2));
        // The content holds the screens the fold stands for: 12 rows × 12 screens.
        Assert.Equal(14_400f, scene.Content.Rect.Height);
    }

    /// <summary>
    /// Without a swipe, or with one at zero speed, halves go to the even row: 2.5 to 2 and 3.5 to
    /// 4. A moving swipe ignores which row is nearer: at speed 150 the value 2.2 goes up to 3, and
    /// at −150 the value 2.8 goes down to 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, 0f, 2f)]
    [InlineData(3.5f, false, 0f, 4f)]
    [InlineData(-2.5f, false, 0f, -2f)]
    [InlineData(2.2f, true, 150f, 3f)]
    [InlineData(2.8f, true, -150f, 2f)]
    [InlineData(2.5f, true, 0f, 2f)]
    public void Rounding_goes_to_the_even_row_or_after_a_slow_swipe_in_the_swipe_s_direction(float value, bool swipe, float velocity, float expected)
    {
        using var scene = new ListScene(configure: l => l.swipeToSnap = swipe);
        scene.List.SetValue(ListScene.Numbers(50), true);
        scene.List.OnBeginDrag(scene.EventSystem.Pointer);
        // The speed is set after the drag begins, so RoundSnap sees exactly the case's figure,
        // whatever beginning a drag does to it.
        scene.Scroll.Velocity = new Vector2(0f, velocity);

        Assert.Equal(expected, scene.List.RoundSnap(value));
    }

    /// <summary>
    /// Cut drops the half row left over from 350 and Extend completes it, both with the top edge
    /// held, so the bottom edge moves. The centred modes share the 50 units between both edges,
    /// which moves the top by 25, down when cutting and up when extending.
    /// </summary>
    [Theory]
    [InlineData(ResizeMode.None, 350f, 0f)]
    [InlineData(ResizeMode.Cut, 300f, 0f)]
    [InlineData(ResizeMode.Extend, 400f, 0f)]
    [InlineData(ResizeMode.CenteredCut, 300f, -25f)]
    [InlineData(ResizeMode.CenteredExtend, 400f, 25f)]
    public void The_resize_modes_fit_a_350_unit_list_to_whole_100_unit_rows(ResizeMode mode, float height, float topMoved)
    {
        using var scene = new ListScene(height: 350f, configure: l => l.resizeMode = mode);
        // Taken before SetValue, because that call does the resizing.
        var topBefore = scene.ListRect.OffsetMax.Y;

        scene.List.SetValue(ListScene.Numbers(20), true);

        Assert.Equal(height, scene.ListRect.Rect.Height, 3);
        Assert.Equal(topBefore + topMoved, scene.ListRect.OffsetMax.Y, 3);
        // A row that is only partly visible still needs a slot: 350 units give 4 slots, as 400 do,
        // and 300 give 3.
        Assert.Equal((int)MathF.Ceiling(height / 100f), scene.List.slotsCount);
    }

    [Fact]
    public void Clear_leaves_every_row_empty_raises_value_set_and_switches_both_scroll_states_off()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(50), true);
        // Entry 20 of 50 in the first slot leaves room to scroll both ways. Both states are
        // therefore on before Clear, and switching them off is a real change.
        scene.List.ScrollTo(20, 0, false, -1);
        // The handlers are attached after the set-up, so the events from binding and scrolling to
        // entry 20 stay out of the list.
        var events = new List<string>();
        scene.List.ValueSet += () => events.Add("set");
        scene.List.ScrollForwardDisabled += () => events.Add("forward off");
        scene.List.ScrollBackDisabled += () => events.Add("back off");
        scene.List.ScrollForwardEnabled += () => events.Add("forward on");

        scene.List.Clear();

        Assert.All(scene.Shown(), Assert.Null);
        // Re-binding reports the changed states, then the new value reports both again.
        Assert.Equal(["forward off", "back off", "set", "forward off", "back off"], events);
        Assert.False(scene.List.CanScrollForward());
        Assert.False(scene.List.CanScrollBack());
    }

    [Fact]
    public void A_loop_wraps_around_both_ends_and_an_empty_loop_shows_nothing()
    {
        using var scene = new ListScene(configure: l => l.loop = true);
        scene.List.SetValue(ListScene.Numbers(5), true);

        // Row i shows entry (i − 1) modulo 5, so the spare row above the first slot holds 4, the
        // last entry, and the sequence comes round twice in eleven rows.
        Assert.Equal([4, 0, 1, 2, 3, 4, 0, 1, 2, 3, 4], scene.Shown());
        Assert.True(scene.List.CanScrollBack());
        Assert.Equal(MovementType.Unrestricted, scene.Scroll.MovementType);

        // An empty loop has no count to wrap by, so it has to show empty rows and not compute an
        // index.
        scene.List.SetValue(new List<object?>(), true);
        Assert.All(scene.Shown(), Assert.Null);
    }

    [Fact]
    public void With_fewer_entries_than_rows_the_rest_show_nothing_and_the_list_cannot_scroll_forward()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(3), true);

        // The first null is the spare row above slot 0, which stands for entry −1; the seven at
        // the end stand for entries 3 to 9, past the last one.
        Assert.Equal([null, 0, 1, 2, null, null, null, null, null, null, null], scene.Shown());
        Assert.False(scene.List.CanScrollForward());
        Assert.False(scene.List.CanScrollBack());
    }

    [Fact]
    public void A_static_list_keeps_one_row_per_entry_and_never_recycles_or_folds()
    {
        using var scene = new ListScene(height: 350f, configure: l => { l.staticList = true; l.resizeMode = ResizeMode.None; });
        scene.List.SetValue(ListScene.Numbers(12), true);

        Assert.Equal(12, scene.List.Elements.Count);
        // Row i is entry i here, with no spare row ahead of the first, unlike in the recycling
        // list.
        Assert.Equal(Enumerable.Range(0, 12).Cast<object?>(), scene.Shown());
        Assert.Equal(1_200f, scene.Content.Rect.Height, 3);

        // Thirty frames at this speed carry the content past several rows, which would rebind rows
        // in a recycling list. The same twelve entries in the same order show that none was
        // reused.
        scene.Scroll.Velocity = new Vector2(0f, 3_000f);
        scene.Frames(30);
        Assert.Equal(Enumerable.Range(0, 12).Cast<object?>(), scene.Shown());
        Assert.Equal(0, scene.List.FoldedScreensCount);

        scene.List.SetValue(ListScene.Numbers(3), false);
        Assert.Equal(3, scene.List.Elements.Count);
        // Three rows need only 300 units, but the content does not become shorter than the
        // 350-unit viewport.
        Assert.Equal(350f, scene.Content.Rect.Height, 3);
    }

    [Fact]
    public void Of_two_rows_equally_near_a_point_the_earlier_one_is_taken()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(50), true);
        // The midpoint between elements 3 and 4 is 50 units from both, so only the tie rule
        // decides. Element 3 holds entry 2, because element 0 is the spare row for entry −1.
        var between = (scene.List.Elements[3].Transform.Position.Y + scene.List.Elements[4].Transform.Position.Y) / 2f;

        Assert.Equal(3, scene.List.GetElementIndexAtGlobalSpacePosition(between));
        Assert.Equal(2, scene.List.GetEntryAtGlobalSpacePosition(between, false));
    }

    /// <summary>
    /// Each case turns scaling off in its own way: the first has no central slot although its
    /// factors differ, the second has a central slot but factors that would change nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 2f, 1f)]
    [InlineData(4, 1f, 1f)]
    public void Without_a_central_slot_or_with_both_factors_1_no_scale_is_ever_written(int central, float selected, float unselected)
    {
        using var scene = new ListScene(configure: l =>
        {
            l.centralSlot = central;
            l.selectedElementScaleFactor = selected;
            l.unselectedElementScaleFactor = unselected;
        });
        // The template's scale is set before the rows are made from it. The value 0.5 matches
        // neither case's factors, so a row that had been given a scale, even a scale of 1, would
        // show up in the last check.
        scene.Template.Transform.LocalScale = new Vector3(0.5f);
        scene.List.SetValue(ListScene.Numbers(50), true);
        scene.Scroll.Velocity = new Vector2(0f, 800f);
        scene.Frames(20);

        Assert.All(scene.List.Elements, e => Assert.Equal(new Vector3(0.5f), e.Transform.LocalScale));
    }

    [Fact]
    public void Rows_grow_toward_the_central_slot_and_are_drawn_over_the_smaller_ones()
    {
        using var scene = new ListScene(configure: l =>
        {
            l.centralSlot = 4;
            l.selectedElementScaleFactor = 2f;
            l.unselectedElementScaleFactor = 1f;
        });
        scene.List.SetValue(ListScene.Numbers(50), true);
        scene.Frames(1);

        // The scale falls in a straight line with the distance from the central slot: at distance
        // 0 it is the full selected factor, 1 + (2 − 1) × 1 = 2.
        var atCentre = scene.List.GetElementAtSlot(4)!;
        Assert.Equal(2f, atCentre.Transform.LocalScale.X, 3);
        // D = 100 × max(4, 9 − 4) = 500; slot 2 is 200 away: 1 + (1 − 0.4) = 1.6.
        Assert.Equal(1.6f, scene.List.GetElementAtSlot(2)!.Transform.LocalScale.X, 3);
        // Later siblings are drawn over earlier ones, so the largest row has to be the content's
        // last child. Its place among the siblings thus says nothing about its place in the list.
        Assert.Equal(scene.Content.ChildCount - 1, atCentre.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_anchor_follows_its_entry_and_stays_at_the_first_or_last_slot_while_the_entry_is_out_of_view()
    {
        using var scene = new ListScene();
        var pinned = GameObject.CreateUI("Mine");
        // The pinned object hangs on the list's own rectangle and not on the scrolled content, so
        // scrolling alone does not move it and only the anchor can make it follow the entry.
        pinned.Transform.SetParent(scene.ListRect, false);
        var anchor = scene.ListRect.GameObject.AddComponent<ScrollableListAnchor>();
        anchor.anchoredTransform = pinned.Transform;
        anchor.horizontalPosition = 12f;
        scene.List.SetValue(ListScene.Numbers(500), true);
        anchor.SetAt(scene.List, 249);

        // Reads the position in the list rectangle's space, the space GetSlotLocalPosition answers
        // in.
        float LocalY() => scene.ListRect.InverseTransformPoint(pinned.Transform.Position).Y;

        // The list starts at entry 0, so entry 249 lies below the view and the anchor waits at
        // slot 8, the last one.
        scene.Frames(1);
        Assert.Equal(scene.List.GetSlotLocalPosition(8).Y, LocalY(), 2);
        Assert.Equal(12f, scene.ListRect.InverseTransformPoint(pinned.Transform.Position).X, 2);

        // Entry 245 in slot 0 puts entry 249 in slot 4, inside the view, where the anchor has to
        // match it exactly.
        scene.List.ScrollTo(245, 0, false, -1);
        scene.Frames(1);
        Assert.Equal(scene.List.GetSlotLocalPosition(4).Y, LocalY(), 2);

        // Now entry 249 lies above the view, so the anchor waits at slot 0.
        scene.List.ScrollTo(400, 0, false, -1);
        scene.Frames(1);
        Assert.Equal(scene.List.GetSlotLocalPosition(0).Y, LocalY(), 2);
    }

    [Fact]
    public void A_slow_swipe_with_swipe_to_snap_ends_on_the_next_row_and_without_it_on_the_nearest()
    {
        foreach (var (swipe, expected) in new[] { (true, 300f), (false, 200f) })
        {
            using var scene = new ListScene(configure: l => l.swipeToSnap = swipe);
            scene.List.SetValue(ListScene.Numbers(50), true);
            var pointer = scene.EventSystem.Pointer;
            scene.List.OnBeginDrag(pointer);
            // Offset and speed are set between the start and the end of the drag, as if the finger
            // had made them, because OnEndDrag decides from what it finds. At 210 units the list
            // is at row 2.1: the upward swipe takes it to row 3, plain rounding to row 2.
            scene.List.contentAnchoredPosition = new Vector2(0f, 210f);
            scene.Scroll.Velocity = new Vector2(0f, 150f);
            scene.List.OnEndDrag(pointer);

            scene.Settle();

            Assert.Equal(expected, scene.List.contentAnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void A_release_slower_than_six_times_the_deceleration_rate_snaps_to_the_nearest_row_at_once()
    {
        using var scene = new ListScene(configure: l => l.swipeToSnap = true);
        scene.List.SetValue(ListScene.Numbers(50), true);
        var pointer = scene.EventSystem.Pointer;
        scene.List.OnBeginDrag(pointer);
        scene.List.contentAnchoredPosition = new Vector2(0f, 230f);
        // At this speed the direction of the swipe no longer counts: 230 units are row 2.3, which
        // goes to 200 although swipeToSnap is on and the speed is positive.
        scene.Scroll.Velocity = new Vector2(0f, 0.5f);

        scene.List.OnEndDrag(pointer);

        // Checked before a frame has run, so the snap must start inside OnEndDrag. The scroll view
        // is switched off while the snap moves the content, so that the two do not both drive it,
        // and must be on again once the list has settled.
        Assert.True(scene.List.Snaping);
        Assert.False(scene.Scroll.Enabled);
        scene.Settle();
        Assert.Equal(200f, scene.List.contentAnchoredPosition.Y, 2);
        Assert.True(scene.Scroll.Enabled);
    }

    [Fact]
    public void A_fling_coasts_until_it_is_slower_than_two_rows_a_second_and_then_snaps_to_the_nearest_row()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(500), true);
        scene.Scroll.Velocity = new Vector2(0f, 3_000f);
        // NaN means that no snap has come yet. If the loop runs out of frames it stays NaN, which
        // sorts below 0 and fails the range check.
        var snappedAt = float.NaN;
        for (var i = 0; i < 2_000 && float.IsNaN(snappedAt); i++)
        {
            var before = scene.Scroll.Velocity.Y;
            scene.Frames(1);
            if (scene.List.Snaping)
                snappedAt = before;
            else
                Assert.True(scene.Scroll.Velocity.Y > 0f, "the fling stopped without a snap");
        }

        // The speed was read before the frame that snapped, so it may still be above two rows, 200
        // units, a second. Dividing by a deceleration rate below one leaves room for the slowing
        // in that frame.
        Assert.InRange(snappedAt, 0f, 200f / scene.Scroll.DecelerationRate);
        scene.Settle();
        Assert.Equal(0f, scene.List.contentAnchoredPosition.Y % 100f, 2);
        // Ten rows of travel show that the list coasted first and did not snap at the start.
        Assert.True(scene.List.contentAnchoredPosition.Y > 1_000f);
    }

    [Fact]
    public void A_tap_without_a_drag_snaps_back_to_the_nearest_row_when_the_pointer_is_released()
    {
        // Snapping is off at first so that the list can rest between two rows. Switching it on
        // must not move the list by itself; the release has to do that.
        using var scene = new ListScene(configure: l => l.snappingEnabled = false);
        scene.List.SetValue(ListScene.Numbers(50), true);
        scene.List.contentAnchoredPosition = new Vector2(0f, 440f);
        scene.Frames(3);
        scene.List.snappingEnabled = true;
        Assert.Equal(440f, scene.List.contentAnchoredPosition.Y, 2);

        var centre = new Vector2(640f, 500f);
        // Press and release come at the same point, so no drag starts, and in separate frames, so
        // each is handled in turn. Row 4.4 then goes to row 4.
        scene.Engine.Input.Inject(Runtime.Input.InputEvent.Down(centre.X, centre.Y));
        scene.Frames(1);
        scene.Engine.Input.Inject(Runtime.Input.InputEvent.Up(centre.X, centre.Y));
        scene.Frames(1);
        Assert.True(scene.List.Snaping);
        scene.Settle();

        Assert.Equal(400f, scene.List.contentAnchoredPosition.Y, 2);
    }

    [Fact]
    public void Paging_scrolls_a_row_at_a_time_and_reports_the_scroll_states_as_they_change()
    {
        using var scene = new ListScene(configure: l => l.scrollingSpeed = 20f);
        var events = new List<string>();
        scene.List.ScrollForwardEnabled += () => events.Add("forward on");
        scene.List.ScrollForwardDisabled += () => events.Add("forward off");
        scene.List.ScrollBackEnabled += () => events.Add("back on");
        scene.List.ScrollBackDisabled += () => events.Add("back off");
        // Eleven entries on nine slots leave two steps forward, so the first step lands between
        // the ends and the second reaches the last entry.
        scene.List.SetValue(ListScene.Numbers(11), true);
        Assert.Equal(["forward on", "forward on", "back off"], events);
        events.Clear();

        scene.List.ScrollForward();
        scene.Settle();
        Assert.Equal(1, scene.List.GetEntryIndexAtSlot(0));
        Assert.Equal(9, scene.List.GetEntryIndexAtSlot(8));
        // The list of events keeps growing from here, so each later check also proves that no
        // state was reported twice. The first step changes only the back state, since one more
        // entry still lies ahead.
        Assert.Equal(["back on"], events);

        scene.List.ScrollForward();
        scene.Settle();
        Assert.Equal(10, scene.List.GetEntryIndexAtSlot(8));
        Assert.Equal(["back on", "forward off"], events);

        scene.List.ScrollBack();
        scene.Settle();
        scene.List.ScrollBack();
        scene.Settle();
        Assert.Equal(0, scene.List.GetEntryIndexAtSlot(0));
        Assert.Equal(["back on", "forward off", "forward on", "back off"], events);
    }

    [Fact]
    public void The_entry_under_a_point_is_withheld_while_a_vertical_list_moves_along_its_axis()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(50), true);
        var slot2 = scene.List.GetSlotPosition(2).Y;

        // The speed is set by hand and no frame follows, so the rows have not moved and entry 2 is
        // still at this point. Only the speed along Y makes the answer null; passing true asks for
        // the entry in spite of it, and a speed along X does not count.
        scene.Scroll.Velocity = new Vector2(0f, 40f);
        Assert.Null(scene.List.GetEntryAtGlobalSpacePosition(slot2, false));
        Assert.Equal(2, scene.List.GetEntryAtGlobalSpacePosition(slot2, true));

        scene.Scroll.Velocity = new Vector2(40f, 0f);
        Assert.Equal(2, scene.List.GetEntryAtGlobalSpacePosition(slot2, false));
    }

    [Fact]
    public void The_list_s_write_back_runs_after_the_scroll_view_s_late_step_whatever_order_they_were_added_in()
    {
        // With the list added first, running the late steps in order of addition would have the
        // list look for a fold before the scroll view had moved the content past it.
        using var scene = new ListScene(height: 1000f, listFirst: true);
        scene.List.SetValue(ListScene.Numbers(1000), true);
        // Put the scroll view's coasting just short of the fold; its own late step crosses it in this frame.
        scene.List.contentAnchoredPosition = new Vector2(0f, 13_190f);
        scene.Scroll.Velocity = new Vector2(0f, 1_200f);
        scene.Frames(1);

        Assert.Equal(1, scene.List.FoldedScreensCount);
        // An offset just past 13,200 less the 12,000 folded away. Without the fold in this same
        // frame the content would still be above 13,000.
        Assert.InRange(scene.Content.AnchoredPosition.Y, 1_200f, 1_300f);
    }

    [Fact]
    public void A_500_entry_list_flung_end_to_end_keeps_its_rows_in_order_on_consecutive_entries()
    {
        using var scene = new ListScene();
        scene.List.SetValue(ListScene.Numbers(500), true);
        var rows = scene.List.Elements.Cast<Row>().ToArray();
        Assert.Equal(scene.List.slotsCount + 2, rows.Length);

        // The rule for every frame: row i shows entry CurrentFirst + i, or null where that index
        // is outside 0 to 499, and each row stands below the one before it. Recycling must
        // therefore reorder Elements as well as rebind the rows.
        void Check(string phase, int frame)
        {
            var elements = scene.List.Elements;
            Assert.Equal(scene.List.slotsCount + 2, elements.Count);
            for (var i = 0; i < elements.Count; i++)
            {
                var index = scene.List.CurrentFirst + i;
                Assert.True(Equals(index is >= 0 and < 500 ? index : null, ((Row)elements[i]).Shown), $"{phase} frame {frame}: row {i} shows {((Row)elements[i]).Shown}, not {index}");
                if (i > 0)
                    Assert.True(elements[i].Transform.Position.Y < elements[i - 1].Transform.Position.Y, $"{phase} frame {frame}: rows out of order");
            }
        }

        // The second fling starts where the first one ended, so it runs back over the folded
        // content and has to undo the folds.
        foreach (var (phase, speed) in new[] { ("down", 120_000f), ("up", -120_000f) })
        {
            scene.Scroll.Velocity = new Vector2(0f, speed);
            for (var frame = 0; frame < 1_200; frame++)
            {
                var displays = rows.Sum(r => r.Displays);
                scene.Frames(1);
                // A frame may pass many rows at this speed, yet the binding work must depend on
                // the eleven rows and not on the distance: 25 allows each row little more than two
                // bindings.
                Assert.InRange(rows.Sum(r => r.Displays) - displays, 0, 25);
                Check(phase, frame);
            }
            // Frame −1 in a failure message stands for the check made after the list has settled.
            scene.Settle();
            Check(phase, -1);
            if (speed > 0)
            {
                // The last nine of 500 entries start at 500 − 9 = 491.
                Assert.Equal(491, scene.List.GetEntryIndexAtSlot(0));
                Assert.Equal(499, scene.List.GetEntryIndexAtSlot(8));
                Assert.True(scene.List.FoldedScreensCount > 0);
            }
            else
            {
                Assert.Equal(0, scene.List.GetEntryIndexAtSlot(0));
                Assert.Equal(0, scene.List.FoldedScreensCount);
            }
        }
    }

    [Fact]
    public void A_flung_list_allocates_nothing_in_a_frame_beyond_what_the_frame_costs_without_it()
    {
        using var scene = new ListScene();
        // Ten thousand rows make 1,000,000 units, room for three flings to keep moving during the
        // measurement.
        scene.List.SetValue(ListScene.Numbers(10_000), true);
        // Each state is measured three times on this thread and its least figure kept: an allocation the runtime
        // makes now and then (a cache refilled after a collection, a first call reached only under load) falls in
        // one window, while one the list makes every frame is in all of them.
        long moving = long.MaxValue, still = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            scene.List.Enabled = true;
            scene.Scroll.Enabled = true;
            scene.Scroll.Velocity = new Vector2(0f, 40_000f);
            // Frames outside the measured window take up the one-time cost of switching the list
            // on and starting the fling.
            scene.Frames(10);
            moving = Math.Min(moving, Allocated(() => scene.Frames(60)));
            // These two checks keep the comparison honest: a list that had stopped, or had not
            // folded, would cost no more than a still one and prove nothing.
            Assert.True(scene.List.FoldedScreensCount > 0, "the fling should have folded the content");
            Assert.True(scene.Scroll.Velocity.Y > 0f);

            // The baseline runs the same sixty frames in the same scene with the list and the
            // scroll view off, so a difference can only come from those two.
            scene.List.Enabled = false;
            scene.Scroll.Enabled = false;
            scene.Frames(10);
            still = Math.Min(still, Allocated(() => scene.Frames(60)));
        }

        Assert.Equal(still, moving);

        static long Allocated(Action frames)
        {
            // The delegate passed in is created before this first reading, so its own allocation
            // is not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>
    /// Twenty rows are 2,000 units and the viewport shows 900, so the furthest offset is 1,100.
    /// Entry 19 in slot 0 would ask for 1,900 and is stopped there; entry 4 asks for 400, which is
    /// within reach.
    /// </summary>
    [Theory]
    [InlineData(ScrollMode.Vertical, 19, 1_100f)]
    [InlineData(ScrollMode.Horizontal, 19, -1_100f)]
    [InlineData(ScrollMode.Vertical, 4, 400f)]
    public void A_snap_past_the_end_stops_where_the_last_row_meets_the_viewport_s_far_edge_along_the_list_s_axis(ScrollMode mode, int index, float expected)
    {
        using var scene = mode == ScrollMode.Vertical
            ? new ListScene(configure: l => l.scrollingSpeed = 50f)
            : new ListScene(900f, 300f, l => { l.scrollMode = ScrollMode.Horizontal; l.scrollingSpeed = 50f; }, rowWidth: 100f, rowHeight: 300f);
        scene.List.SetValue(ListScene.Numbers(20), true);

        scene.List.AnimatedScrollTo(index, 0, -1f);
        // The snap itself stops at the end; it never runs past it for the scroll view to pull back.
        var furthest = 0f;
        for (var i = 0; i < 120; i++)
        {
            scene.Frames(1);
            var p = scene.List.contentAnchoredPosition;
            // Keeps the largest offset of all the frames. An overshoot that was later pulled back
            // would leave the final position right but still show here.
            furthest = MathF.Max(furthest, MathF.Abs(mode == ScrollMode.Vertical ? p.Y : p.X));
        }
        scene.Settle();
        Assert.Equal(MathF.Abs(expected), furthest, 2);

        var position = scene.List.contentAnchoredPosition;
        Assert.Equal(expected, mode == ScrollMode.Vertical ? position.Y : position.X, 2);
        Assert.Equal(0f, mode == ScrollMode.Vertical ? position.X : position.Y, 2);
    }

    [Fact]
    public void A_drag_across_a_fold_goes_on_from_the_content_s_new_place_without_a_jump()
    {
        using var scene = new ListScene(height: 1000f, configure: l => l.snappingEnabled = false);
        // Without inertia and snapping the pointer alone moves the content, so the final offset
        // can be worked out exactly.
        scene.Scroll.Inertia = false;
        scene.List.SetValue(ListScene.Numbers(1000), true);
        scene.List.contentAnchoredPosition = new Vector2(0f, 13_150f);
        scene.Frames(1);
        var input = scene.Engine.Input;

        input.Inject(Runtime.Input.InputEvent.Down(640f, 500f));
        scene.Frames(1);
        // The move to 520 starts the drag, and 540 and 560 bring the offset to 13,170 and 13,190.
        // The move to 580 crosses the fold at 13,210, and 600 has to go on from there to 13,230. A
        // drag still measured from the content's old place would jump by 12,000.
        for (var y = 520f; y <= 600f; y += 20f)
        {
            input.Inject(Runtime.Input.InputEvent.Move(640f, y));
            scene.Frames(1);
        }

        // The drag began at 520, so the content has followed the last 80 pixels.
        Assert.Equal(1, scene.List.FoldedScreensCount);
        Assert.Equal(13_230f, scene.List.contentAnchoredPosition.Y, 2);
        input.Inject(Runtime.Input.InputEvent.Up(640f, 600f));
        scene.Frames(1);
    }

    [Fact]
    public void A_three_column_grid_recycles_whole_rows_and_keeps_each_entry_in_its_column()
    {
        using var scene = new ListScene(900f, 600f, l => l.grid = true);
        scene.List.SetValue(ListScene.Numbers(300), true);
        Assert.Equal(3, scene.List.SecondarySize);
        // The spare line at each end is a whole row of three, so 600 units of height take 6 + 2
        // rows of three cells.
        Assert.Equal((6 + 2) * 3, scene.List.Elements.Count);

        scene.Scroll.Velocity = new Vector2(0f, 30_000f);
        for (var frame = 0; frame < 200; frame++)
        {
            scene.Frames(1);
            var elements = scene.List.Elements;
            for (var i = 0; i < elements.Count; i++)
            {
                var index = scene.List.CurrentFirst + i;
                Assert.Equal(index is >= 0 and < 300 ? index : null, ((Row)elements[i]).Shown);
                // Column i mod 3 of a 300-unit column width, whatever row it was recycled from.
                Assert.Equal(150f + 300f * (i % 3), scene.Content.InverseTransformPoint(elements[i].Transform.Position).X + 450f, 1);
                // Element i − 3 is in the same column one row up, which must be exactly 100 units
                // higher.
                if (i >= 3)
                    Assert.Equal(100f, elements[i - 3].Transform.Position.Y - elements[i].Transform.Position.Y, 1);
            }
        }
        Assert.True(scene.List.CurrentFirst > 30);
        // Recycling by whole rows keeps the first index a multiple of three. The column check
        // above relies on this when it takes the column from i and not from the entry.
        Assert.Equal(0, scene.List.CurrentFirst % 3);
    }
}
