/*
 * Dresses whole characters through `VanityController`, from a set of slots and ids to loaded and
 * worn items, and covers what happens when loads fail, hang or overlap. A `DressingRig` supplies
 * the character and a source whose keys can be held, failed or refused, and it records the loads,
 * the reports and the handles handed over. `OnVanityChange` returns a task that moves on with the
 * engine's frames, so tests either run it to its end or keep it pending while they do something
 * else. Each test dresses a body first or along with the other slots, since items are worn on
 * `vanityBodyData`.
 */
using Runtime.Rendering;
using Vanities;
using static Game.Tests.Characters.DressingRig;

namespace Game.Tests.Characters;

[Collection("Engine")]
public class VanityControllerTests
{
    /// <summary>
    /// Slot and id pairs for a full look. Tests filter one slot out and add another id for it, so
    /// that just that slot differs from the dressing before.
    /// </summary>
    private static readonly (string, string)[] Outfit = [("body", "body_female"), ("head", "head_round"), ("hairs", "hair_short"), ("chest", "shirt_tee"), ("hat", "hat_cap"), ("skinColor", "skin_tan")];

    /// <summary>
    /// The set names "shirt_tee" in both rows; the body decides whether the key gets the suffix _F
    /// or _M.
    /// </summary>
    [Theory]
    [InlineData("body_female", "shirt_tee_F")]
    [InlineData("body_male", "shirt_tee_M")]
    public void A_full_dressing_loads_gender_versions_under_the_body_suffix_and_applies_at_once(string body, string shirtKey)
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        var completed = 0;
        character.OnVanityChangeComplete += () => completed++;
        rig.Run(character.OnVanityChange(Set([("body", body), ("chest", "shirt_tee"), ("hat", "hat_cap"), ("skinColor", "skin_tan")])));
        Assert.Contains(shirtKey, rig.Source.Keys);
        var worn = character.vanityBodyData!;
        Assert.Same(character.Transform, worn.Transform.Parent);
        Assert.NotNull(worn.shirtRenderer);
        Assert.NotNull(worn.hatObject);
        // The red channel of skin_tan is hex D9, which is 217 of 255 or about 0.851.
        Assert.Equal(0xD9 / 255f, worn.currentSkinColor.R, 3);
        Assert.Equal(1, completed);

        // the same set again loads and re-applies nothing but still completes
        var loads = rig.Source.Keys.Count;
        var shirt = worn.shirtRenderer;
        rig.Run(character.OnVanityChange(Set([("body", body), ("chest", "shirt_tee"), ("hat", "hat_cap"), ("skinColor", "skin_tan")])));
        Assert.Equal(loads, rig.Source.Keys.Count);
        Assert.Same(shirt, character.vanityBodyData!.shirtRenderer);
        // The completion event is raised even when nothing changed, so a caller waiting for it is
        // not left hanging.
        Assert.Equal(2, completed);
        Assert.Empty(rig.Bodies.Errors);
    }

    [Fact]
    public void A_new_body_replaces_the_old_one_takes_every_slot_again_and_wears_the_parameters()
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set(Outfit)));
        var old = character.vanityBodyData!;
        // The size is sent once, before the body changes, and never again: the controller has to
        // keep it and apply it to the next body.
        character.OnPlayerParametersChange(Set([("bodySize", "0.5")]));
        rig.Run(character.OnVanityChange(Set([.. Outfit.Where(e => e.Item1 != "body"), ("body", "body_male")])));
        // The old body is checked after a frame, which gives its removal time to take effect.
        rig.Bodies.Frame();
        Assert.False(old.IsAlive);
        var body = character.vanityBodyData!;
        Assert.False(body.isFemale);
        Assert.NotNull(body.shirtRenderer);
        Assert.Equal(3, body.hairRenderers.Length);
        Assert.Contains("shirt_tee_M", rig.Source.Keys);
        // the new body gets the stored size in the same step, not only at the next change
        Assert.Equal(50f, body.currentBodySize);
        Assert.Equal(50f, body.armsRenderer!.GetBlendShapeWeight(0));
    }

    [Theory]
    [InlineData("hat", "hat_cap", false)]
    [InlineData("hat", "hat_beanie", true)]
    [InlineData("neck_accessory", "scarf", false)]
    public void Items_are_worn_skinned_or_attached_as_their_record_says(string slot, string id, bool skinned)
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), (slot, id)])));
        var body = character.vanityBodyData!;
        if (slot == "hat")
        {
            // A skinned hat has a renderer and hangs under the body's root, to bend with the
            // bones; a rigid one has none and hangs under `hatParent`.
            Assert.Equal(skinned, body.hatRenderer is not null);
            Assert.Same(skinned ? body.root : body.hatParent, body.hatObject!.Transform.Parent);
        }
        else
            Assert.Same(body.neckAccessoryParent, body.neckAccessory!.Transform.Parent);
    }

    [Fact]
    public void A_hidden_slot_stays_hidden_through_refreshes_and_comes_back_with_its_cached_item()
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set(Outfit)));
        character.CacheAndHideVanity("hat");
        rig.Bodies.Frame();
        rig.Bodies.Frame();
        Assert.Null(character.vanityBodyData!.hatObject);
        // While the slot is hidden, a set with a different hat neither shows it nor replaces the
        // remembered one: "hat_cap" remains in `currentVanities`.
        rig.Run(character.OnVanityChange(Set([.. Outfit.Where(e => e.Item1 != "hat"), ("hat", "hat_top")])));
        Assert.Null(character.vanityBodyData!.hatObject);
        Assert.Equal("hat_cap", character.currentVanities["hat"]);
        character.ShowCachedVanity("hat");
        // `ShowCachedVanity` gives no task to run, so the test steps frames until the hat is back
        // on.
        rig.Run(rig.Engine.Tasks.WaitUntil(() => character.vanityBodyData!.hatObject is not null));
        Assert.Equal("hat_cap", character.vanityBodyData!.hatObject!.Name);
        // hiding a slot never dressed or showing one not hidden does nothing
        character.CacheAndHideVanity("glove");
        character.ShowCachedVanity("legs");
        Assert.DoesNotContain("glove", character.cachedVanities.Keys);
    }

    [Fact]
    public void An_unknown_id_is_reported_and_replaced_by_a_starter_and_the_dressing_ends()
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        var completed = false;
        character.OnVanityChangeComplete += () => completed = true;
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("hat", "hat_gone")])));
        Assert.True(completed);
        // A report holds the reason, the place, the id and the slot. The place is "Other" here
        // because the character was made for neither the menu nor the podium.
        Assert.Contains(("Unknown vanity id", "Other", "hat_gone", "hat"), rig.Reports);
        Assert.Equal("hat_cap", character.vanityBodyData!.hatObject!.Name);
    }

    [Theory]
    // a failed load falls back to the slot's starter; without a starter the slot ends empty after one report
    [InlineData("hat_top", true, "hat_cap")]
    [InlineData("hat_top", false, null)]
    public void A_failed_load_is_reported_once_and_falls_back(string id, bool starter, string? worn)
    {
        using var rig = new DressingRig();
        // Clearing the flag on every hat leaves nothing to fall back to.
        if (!starter)
            rig.Vanities.Slots["hat"].ForEach(v => v.starter = false);
        rig.Source.Failed.Add(id);
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("hat", id)])));
        // The whole list is compared, so one failed load gives one report, whether or not a
        // starter can step in.
        Assert.Equal([("Status:Failed", "Other", id, "hat")], rig.Reports);
        Assert.Equal(worn, character.vanityBodyData!.hatObject?.Name);
    }

    [Fact]
    public void A_refused_load_reports_its_error_text()
    {
        using var rig = new DressingRig();
        // A refused key raises an exception, whereas a failed one ends with a status. The reason
        // therefore carries the exception's type and message.
        rig.Source.Refused.Add("hat_top");
        var character = rig.Character(menu: true);
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("hat", "hat_top")])));
        var report = Assert.Single(rig.Reports);
        Assert.StartsWith("Failed: System.InvalidOperationException: no such key hat_top", report.Reason);
        Assert.Equal("Menu", report.Place);
        Assert.Equal("hat_cap", character.vanityBodyData!.hatObject!.Name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_slow_podium_load_times_out_on_unscaled_time_into_a_starter(bool timeoutEnabled, bool timesOut)
    {
        using var rig = new DressingRig();
        rig.Source.Held.Add("shirt_jacket");
        var character = rig.Character(podium: true);
        // The body is loaded first, with no time-out: its files are read off the main thread, and these frames are
        // not paced by real time, so under load its own read could outlast one. The held jacket is then the only
        // slow load, and the time-out is the test's.
        rig.Extension.Config!.enableVanityLoadingTimeout = false;
        rig.Run(character.OnVanityChange(Set([("body", "body_male")])));
        Assert.Empty(rig.Reports);
        rig.Extension.Config!.enableVanityLoadingTimeout = timeoutEnabled;
        // Game time runs at a tenth of its speed. A time-out counted in scaled time would need
        // about ten times as many frames.
        rig.Engine.Time.TimeScale = 0.1f;
        // The task is kept without being run to its end, so the frames can be counted while the
        // jacket is held.
        var dressing = character.OnVanityChange(Set([("body", "body_male"), ("chest", "shirt_jacket")]));
        for (var i = 0; i < 290; i++)
            rig.Bodies.Frame();
        // Both rows must still be waiting here: with the time-out on, it must not strike too
        // early.
        Assert.False(dressing.IsCompleted);
        if (!timesOut)
        {
            rig.Source.Release("shirt_jacket");
            rig.Run(dressing);
            Assert.Empty(rig.Reports);
            Assert.Equal("Jacket", character.vanityBodyData!.shirtRenderer!.Name);
            return;
        }
        rig.Run(dressing);
        Assert.Equal([("Status: Timeout", "Podium", "shirt_jacket", "chest")], rig.Reports);
        Assert.Contains("shirt_tee_M", rig.Source.Keys);
        var shirt = character.vanityBodyData!.shirtRenderer;
        // The jacket arrives after its time-out. Five more frames give the late result a chance to
        // show up, and the starter shirt must stay.
        rig.Source.Release("shirt_jacket");
        rig.Run(rig.Engine.Tasks.Frames(5));
        Assert.Same(shirt, character.vanityBodyData!.shirtRenderer);
    }

    [Fact]
    public void The_menu_character_keeps_one_handle_per_slot_and_hands_the_older_over()
    {
        using var rig = new DressingRig();
        var character = rig.Character(menu: true);
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("hat", "hat_cap")])));
        var first = character.currentMenuHandles["hat"];
        // The handle of the hat being worn must be kept; it is handed over only when another hat
        // has taken the slot.
        Assert.DoesNotContain(first, rig.HandedOver);
        rig.Run(character.ChangeVanity("hat", "hat_top", false, false));
        Assert.Contains(first, rig.HandedOver);
        Assert.Equal("hat_top", character.currentMenuHandles["hat"].Key);
        var second = character.currentMenuHandles["hat"];
        // An empty id takes the item off: its handle is handed over, and the slot's entry goes
        // from the dictionary instead of pointing at an item no longer worn.
        rig.Run(character.ChangeVanity("hat", "", false, false));
        Assert.Contains(second, rig.HandedOver);
        Assert.False(character.currentMenuHandles.ContainsKey("hat"));
        Assert.Null(character.vanityBodyData!.hatObject);
        Assert.Empty(rig.Reports);
    }

    [Fact]
    public void A_dressing_started_while_another_loads_leaves_the_later_look()
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set([("body", "body_female")])));
        rig.Source.Held.Add("hat_top");
        var earlier = character.OnVanityChange(Set([("body", "body_female"), ("hat", "hat_top")]));
        // One frame gets the first dressing under way, so that the second really overlaps it and
        // does not simply run before it.
        rig.Bodies.Frame();
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("hat", "hat_cap")])));
        Assert.Equal("hat_cap", character.vanityBodyData!.hatObject!.Name);
        rig.Source.Release("hat_top");
        // The earlier dressing ends last. It must notice that a newer one has run and leave its
        // own hat_top off.
        rig.Run(earlier);
        Assert.Equal("hat_cap", character.vanityBodyData!.hatObject!.Name);
    }

    [Fact]
    public void A_body_that_cannot_be_had_keeps_the_current_body_and_the_dressing_still_ends()
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set([("body", "body_female")])));
        var body = character.vanityBodyData;
        // Both bodies fail, so a fallback to the other one cannot hide the problem.
        rig.Source.Failed.UnionWith(["body_male", "body_female"]);
        var completed = false;
        character.OnVanityChangeComplete += () => completed = true;
        rig.Run(character.OnVanityChange(Set([("body", "body_male"), ("hat", "hat_cap")])));
        Assert.True(completed);
        Assert.Same(body, character.vanityBodyData);
        Assert.Contains(rig.Bodies.Errors, e => e.Contains("body_male"));
        // The rest of the set still applies: the hat of the same change ends up on the body that
        // was kept.
        Assert.NotNull(body!.hatObject);
    }

    /// <summary>
    /// Spaces, a plus sign and an exponent are accepted, so " +1e-1 " is 0.1 and gives a weight of
    /// 10. Text that is no number gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("0.5", 50f)]
    [InlineData(" +1e-1 ", 10f)]
    [InlineData("big", 0f)]
    public void Body_size_parameters_parse_in_the_invariant_culture(string value, float weight)
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set([("body", "body_female")])));
        character.OnPlayerParametersChange(Set([("bodySize", value)]));
        Assert.Equal(weight, character.vanityBodyData!.currentBodySize, 3);
        // an empty set leaves the parameters as they were
        character.OnPlayerParametersChange(Set());
        // The parameter is kept as the text that was sent, not as the parsed number.
        Assert.Equal(value, character.CurrentPlayerParameters["bodySize"]);
    }

    [Fact]
    public void A_colour_that_does_not_parse_leaves_the_colour()
    {
        using var rig = new DressingRig();
        var character = rig.Character();
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("skinColor", "skin_tan")])));
        var color = character.vanityBodyData!.currentSkinColor;
        rig.Run(character.OnVanityChange(Set([("body", "body_female"), ("skinColor", "skin_bad")])));
        Assert.Equal(color, character.vanityBodyData!.currentSkinColor);
        // Eight digits are read as red, green, blue and alpha, in that order: 80 is 128, FF is
        // 255, 00 is 0, and the final 40 is an alpha of 64.
        Assert.True(VanityController.TryParseHtmlColor("#80FF0040", out var parsed));
        Assert.Equal(new Color(128 / 255f, 1f, 0f, 64 / 255f), parsed);
    }
}
