/*
 * Dresses single bodies from a `BodyRig` directly through `EquipSkinnedItem` and
 * `EquipStaticItem`, without the loading that normally comes before, and checks which parts show
 * and what each item changes on the body. Many tests alter an item's record first, because the
 * flags have to be in place when the item is equipped. Passing null as the item empties a slot and
 * must undo what the item had hidden. Where an effect is applied per frame, such as the face's
 * copying, the arm offsets or the removal of old copies, the test runs `rig.Frame()` before it
 * looks.
 */
using System.Numerics;
using Runtime.Rendering;
using Vanities;

namespace Game.Tests.Characters;

[Collection("Engine")]
public class VanityBodyDataTests
{
    [Fact]
    public void Body_templates_wire_every_part_of_the_model()
    {
        using var rig = new BodyRig();
        foreach (var female in new[] { true, false })
        {
            var body = rig.Body(female);
            Assert.Equal(female, body.isFemale);
            Assert.NotNull(body.characterAnimator?.Controller);
            Assert.All(new object?[] { body.root, body.headRoot, body.hatParent, body.neckRenderer, body.armsRenderer, body.handsRenderer, body.legsRenderer, body.leftArmTransform }, Assert.NotNull);
            // Null entries are not counted, so both eyes must really be wired, not just have room
            // in the array.
            Assert.Equal(2, body.eyesRenderer.Count(e => e is not null));
        }
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Hair_copies_share_one_material_and_follow_the_hat_entry_per_gender()
    {
        using var rig = new BodyRig();
        foreach (var female in new[] { true, false })
        {
            var body = rig.Body(female);
            body.EquipSkinnedItem(rig.Item("hair_short"), VanitySlotTypes.Hair, "hair_short", false);
            Assert.Equal(3, body.hairRenderers.Length);
            Assert.All(body.hairRenderers, h => Assert.Same(body.currentHairMaterial, h!.SharedMaterial));
            // The hair must follow this body's own head bone; bound to the item's own skeleton it
            // would not move with the character.
            Assert.All(body.hairRenderers, h => Assert.Same(body.Transform.Find("Root")!.Find("Hips")!.Find("Spine")!.Find("Chest")!.Find("Neck")!.Find("Head"), h!.RootBone));
            // One colour change has to reach all three copies, which works because they share
            // `currentHairMaterial`.
            body.SetColor(new Color(1, 0, 0), VanitySlotTypes.HairColor);
            Assert.All(body.hairRenderers, h => Assert.Equal(new Color(1, 0, 0), h!.SharedMaterial!.GetColor("_BaseColor")));

            body.EquipStaticItem(rig.Item("hat_cap"), VanitySlotTypes.Hat);
            // the cap lists hair_short with the main hair hidden and the additional hair shown
            Assert.False(BodyRig.Shown(body.hairRenderers[0]));
            Assert.True(BodyRig.Shown(body.hairRenderers[1]) && BodyRig.Shown(body.hairRenderers[2]));
            // The hat's entry for this hair differs by gender: scale 1 on the female body and 1.03
            // on the male, with the same lift of 0.005.
            Assert.Equal(female ? 1f : 1.03f, body.hatObject!.Transform.LocalScale.X, 4);
            Assert.Equal(0.005f, body.hatObject.Transform.LocalPosition.Y, 4);

            body.EquipStaticItem(null, VanitySlotTypes.Hat);
            Assert.All(body.hairRenderers, h => Assert.True(BodyRig.Shown(h)));
        }
    }

    [Fact]
    public void A_head_accessory_hiding_hair_wins_over_the_hat_entry_and_leaves_the_hat_at_its_default()
    {
        using var rig = new BodyRig();
        var body = rig.Body(false);
        body.EquipSkinnedItem(rig.Item("hair_short"), VanitySlotTypes.Hair, "hair_short", false);
        var accessory = rig.Item("glasses");
        accessory.GetComponent<VanityHeadAccessoryData>()!.disableHairs = true;
        body.EquipStaticItem(accessory, VanitySlotTypes.HeadAccessory);
        body.EquipStaticItem(rig.Item("hat_cap"), VanitySlotTypes.Hat);
        Assert.All(body.hairRenderers, h => Assert.False(BodyRig.Shown(h)));
        // On this male body the cap's entry for hair_short would give a lift of 0.005 and a scale
        // of 1.03. Untouched defaults show that the entry was skipped altogether, not just its
        // hair flags.
        Assert.Equal(Vector3.Zero, body.hatObject!.Transform.LocalPosition);
        Assert.Equal(Vector3.One, body.hatObject.Transform.LocalScale);
    }

    [Theory]
    // hat hides the accessory, accessory hides the head, hat hides the head -> accessory shown
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, true)]
    public void Head_accessory_visibility_under_a_hat(bool hatHidesAccessory, bool accessoryHidesHead, bool hatHidesHead, bool shown)
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        var accessory = rig.Item("glasses");
        accessory.GetComponent<VanityHeadAccessoryData>()!.disableHead = accessoryHidesHead;
        var hat = rig.Item("hat_cap");
        var record = hat.GetComponent<VanityHatData>()!;
        record.disableHeadAccessory = hatHidesAccessory;
        record.disableHead = hatHidesHead;
        body.EquipStaticItem(accessory, VanitySlotTypes.HeadAccessory);
        body.EquipStaticItem(hat, VanitySlotTypes.Hat);
        // The rows follow one rule: the accessory shows if the hat does not hide it, or if the
        // accessory hides the head and the hat does not. In the second row the accessory stands in
        // for the head, so it stays despite the hat's flag; in the third the hat hides the head
        // too, and the accessory goes.
        Assert.Equal(shown, body.headAccessory!.ActiveSelf);
    }

    [Fact]
    public void A_hat_hiding_the_head_hides_head_brows_and_beard_but_not_the_eyes_and_freezes_the_face()
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        body.EquipSkinnedItem(rig.Item("head_long"), VanitySlotTypes.Head, "head_long", false);
        body.EquipSkinnedItem(rig.Item("eyebrows"), VanitySlotTypes.EyeBrows, "eyebrows", false);
        body.EquipSkinnedItem(rig.Item("beard"), VanitySlotTypes.FacialHairs, "beard", false);
        // A frame lets the body put the eyes at their stored positions, the state that the freeze
        // is compared with later.
        rig.Frame();
        Assert.Equal(body.eyesPosition[0], body.eyesTransforms[0]!.LocalPosition);

        var hat = rig.Item("hat_top");
        hat.GetComponent<VanityHatData>()!.disableHead = true;
        body.EquipStaticItem(hat, VanitySlotTypes.Hat);
        Assert.False(BodyRig.Shown(body.headRenderer));
        Assert.False(BodyRig.Shown(body.eyeBrowsRenderer));
        Assert.False(BodyRig.Shown(body.facialHairRenderer));
        Assert.All(body.eyesRenderer, e => Assert.True(BodyRig.Shown(e)));

        // The face is disturbed while the head is hidden. If the per-frame work still ran, the eye
        // would return to its stored position and the brows would take over the 70.
        body.headRenderer!.SetBlendShapeWeight(1, 70);
        body.eyesTransforms[0]!.LocalPosition = Vector3.Zero;
        rig.Frame();
        Assert.Equal(Vector3.Zero, body.eyesTransforms[0]!.LocalPosition);
        Assert.Equal(0f, body.eyeBrowsRenderer!.GetBlendShapeWeight(0));

        body.EquipStaticItem(null, VanitySlotTypes.Hat);
        rig.Frame();
        Assert.True(BodyRig.Shown(body.headRenderer) && BodyRig.Shown(body.eyeBrowsRenderer) && BodyRig.Shown(body.facialHairRenderer));
        // Once the head is back, the next frame copies its blend shape 1 to shape 0 of the brows
        // and the beard, so the 70 set under the hat arrives now.
        Assert.Equal(70f, body.eyeBrowsRenderer.GetBlendShapeWeight(0));
        Assert.Equal(70f, body.facialHairRenderer!.GetBlendShapeWeight(0));
        Assert.Equal(body.eyesPosition[0], body.eyesTransforms[0]!.LocalPosition);
    }

    [Fact]
    public void Body_size_reaches_the_bare_parts_and_every_worn_item_with_a_blend_shape()
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        body.EquipSkinnedItem(rig.Item("shirt_tee_F"), VanitySlotTypes.Shirt, "shirt_tee", false);
        body.EquipSkinnedItem(rig.Item("pants_jeans"), VanitySlotTypes.Pants, "pants_jeans", false);
        body.EquipSkinnedItem(rig.Item("gloves"), VanitySlotTypes.Glove, "gloves", true);
        // Sizes run as fractions and blend shapes as percentages: 0.5 becomes a weight of 50.
        body.SetBodySize(0.5f);
        foreach (var part in new[] { body.neckRenderer, body.armsRenderer, body.legsRenderer, body.shirtRenderer, body.pantsRenderer })
            Assert.Equal(50f, part!.GetBlendShapeWeight(0));
        // an item equipped later takes the stored size
        body.EquipSkinnedItem(rig.Item("shoes"), VanitySlotTypes.Shoes, "shoes", false);
        Assert.Equal(50f, body.shoesRenderer!.GetBlendShapeWeight(0));
        // The gloves were worn when the size was set although their mesh has no blend shape, so
        // setting the size has to cope with such an item.
        Assert.Equal(0, body.glovesRenderer!.SharedMesh!.BlendShapeCount);
    }

    [Fact]
    public void Gloves_hide_the_hands_and_pants_the_legs_until_taken_off()
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        body.EquipSkinnedItem(rig.Item("gloves"), VanitySlotTypes.Glove, "gloves", true);
        body.EquipSkinnedItem(rig.Item("pants_jeans"), VanitySlotTypes.Pants, "pants_jeans", false);
        Assert.False(BodyRig.Shown(body.handsRenderer));
        Assert.False(BodyRig.Shown(body.legsRenderer));
        Assert.Equal(System.Numerics.Vector3.Zero, body.glovesRenderer!.LocalBounds.Center);
        // A null item takes the slot's item off; the hands and legs must reappear with it, or the
        // body would be left with gaps.
        body.EquipSkinnedItem(null, VanitySlotTypes.Glove, "", true);
        body.EquipSkinnedItem(null, VanitySlotTypes.Pants, "", false);
        Assert.True(BodyRig.Shown(body.handsRenderer));
        Assert.True(BodyRig.Shown(body.legsRenderer));
    }

    [Fact]
    public void Removing_re_posing_pants_stops_the_arm_offsets()
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        // With the animator off no clip moves the arm, so a change in its angles can only come
        // from the pants' offsets.
        body.characterAnimator!.Enabled = false;
        body.EquipSkinnedItem(rig.Item("pants_wide"), VanitySlotTypes.Pants, "pants_wide", false);
        var arm = body.leftArmTransform!;
        var before = arm.LocalEulerAngles;
        rig.Frame();
        Assert.NotEqual(before, arm.LocalEulerAngles);
        body.EquipSkinnedItem(null, VanitySlotTypes.Pants, "", false);
        Assert.Null(body.vanityPantsData);
        // The angles are read after the pants came off and are not compared with `before`: the
        // test asks that turning stops, not that the arm returns.
        var after = arm.LocalEulerAngles;
        rig.Frame();
        Assert.Equal(after, arm.LocalEulerAngles);
    }

    /// <summary>
    /// Both rows expect the same turn, whether the animator runs or not, since its clips do not
    /// write this shoulder.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Re_posing_pants_turn_a_shoulder_the_clips_leave_alone_by_their_offset_once_not_every_frame(bool animated)
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        body.characterAnimator!.Enabled = animated;
        body.EquipSkinnedItem(rig.Item("pants_wide"), VanitySlotTypes.Pants, "pants_wide", false);
        var shoulder = body.leftShoulderTransform!;
        var start = shoulder.LocalRotation;
        rig.Frame();
        var once = shoulder.LocalRotation;
        Assert.InRange(AngleBetween(start, once), 1.5f, 2.5f);
        for (var i = 0; i < 60; i++)
            rig.Frame();
        // One application turns the shoulder by about 2 degrees. If each frame added its offset to
        // the last result, 60 more frames would add about 120 degrees.
        Assert.InRange(AngleBetween(once, shoulder.LocalRotation), 0f, 0.01f);
    }

    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them; 0.99985
    /// gives about 2 degrees. `Abs` is needed because q and -q are the same rotation, and `Clamp`
    /// because rounding can push the product above 1, where `Acos` returns NaN.
    /// </summary>
    private static float AngleBetween(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Every_copy_of_an_item_belongs_to_its_slot_and_goes_with_the_next_equip()
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        var root = body.root!;
        var before = root.ChildCount;
        // a hat keeps only its first copy as its renderer; the other two must still go with it
        body.EquipSkinnedItem(rig.Item("hair_short"), VanitySlotTypes.Hat, "hair_short", false);
        // The second equip must remove all three copies of the first, so the root gains 3 children
        // and not 6. The frame before each count gives the removal time to happen.
        body.EquipSkinnedItem(rig.Item("hair_short"), VanitySlotTypes.Hat, "hair_short", false);
        rig.Frame();
        Assert.Equal(before + 3, root.ChildCount);
        body.EquipSkinnedItem(null, VanitySlotTypes.Hat, "", false);
        rig.Frame();
        Assert.Equal(before, root.ChildCount);
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(2, 2)]
    public void A_shirt_skin_slot_outside_its_materials_keeps_them(int index, int _)
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        var shirt = rig.Item("shirt_tee_F");
        shirt.GetComponent<VanityShirtData>()!.skinIndexMaterial = index;
        // These are the item's own materials, read before it is equipped, so that a replaced skin
        // slot would show as a difference.
        var materials = shirt.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterials;
        body.EquipSkinnedItem(shirt, VanitySlotTypes.Shirt, "shirt_tee", false);
        Assert.Equal(materials, body.shirtRenderer!.SharedMaterials);

        // As a contrast, an item whose index was left alone gets the arms' material in slot 1, so
        // its bare skin matches the body's.
        var worn = rig.Item("shirt_tee_F");
        body.EquipSkinnedItem(worn, VanitySlotTypes.Shirt, "shirt_tee", false);
        Assert.Same(body.armsRenderer!.Material, body.shirtRenderer!.SharedMaterials[1]);
    }

    [Fact]
    public void A_new_head_brings_its_skin_material_eyes_and_stored_colours()
    {
        using var rig = new BodyRig();
        var body = rig.Body();
        var eyes = new Material(Material.CharacterShader);
        // Eyes and skin colour are set before the head is equipped, so the body has to remember
        // them and apply them to the new head.
        body.SetEyesMaterial(eyes);
        body.SetColor(new Color(0.5f, 0.4f, 0.3f), VanitySlotTypes.SkinColor);
        body.EquipSkinnedItem(rig.Item("head_round"), VanitySlotTypes.Head, "head_round", false);
        var skin = body.currentSkinMaterial!;
        Assert.True(skin.IsKeywordEnabled("_NORMALMAP"));
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), skin.GetColor("_BaseMapColor"));
        Assert.Same(skin, body.neckRenderer!.SharedMaterial);
        Assert.Same(body.currentHandMaterial, body.handsRenderer!.SharedMaterial);
        // The hands have a material of their own, while the neck shares the head's skin material.
        Assert.NotSame(skin, body.currentHandMaterial);
        Assert.All(body.eyesRenderer, e => Assert.Same(eyes, e!.SharedMaterial));
        Assert.Equal(0f, body.headRenderer!.GetBlendShapeWeight(0));
        Assert.Equal(2, body.eyesPosition.Count);
    }
}
