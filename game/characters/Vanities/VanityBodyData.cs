/*
 * Dresses a character by slot and keeps the parts consistent with each other. EquipSkinnedItem and
 * EquipStaticItem clear the slot, copy the item and store the copy with its data record; the
 * Update methods then work out from the hat and head accessory records what stays visible.
 * Colours, textures and body size are kept in fields, so parts equipped later receive them as
 * well. The skin materials come from the worn head, so gloves, shoes, neck and hands take their
 * skin when a head is put on. LateUpdate corrects arms, eyes and expression after the animation
 * has posed the skeleton.
 */
using System.Numerics;
using Runtime.Animation;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Vanities;

/// <summary>
/// A character's body: fits worn items to its skeleton (skinned copies sharing the item's mesh and materials,
/// rigid copies on attachment points), applies colours, textures and the body size, hides what other items
/// cover, and after animation re-poses the arms for some pants, moves the eyes and copies the head's expression.
/// Items are item objects (loaded prototypes or scene objects); they are never changed, except a skinned hat's
/// own placement.
/// </summary>
[RegisteredType]
public class VanityBodyData : Component
{
    public const string NormalMapKeyword = "_NORMALMAP";

    public static readonly string secondTexPropertyId = "_DetailMap";
    public static readonly string baseMapPropertyId = "_BaseMap";
    /// <summary>
    /// Skin materials are tinted through this property, while hair, brows and beard use _BaseColor.
    /// </summary>
    public static readonly string baseMapColorPropertyId = "_BaseMapColor";
    public static readonly string hairsColorPropertyId = "_BaseColor";
    public static readonly string normalMapPropertyId = "_NormalMap";

    public bool isFemale;
    public Animator? characterAnimator;
    /// <summary>
    /// The bones of worn items are looked up by name below this transform, and skinned copies are
    /// parented to it. When it is null the copies go under the body itself and their bones stay
    /// null.
    /// </summary>
    public Transform? root;
    public Transform? glovesRoot;
    public Transform? shoesRoot;
    public Transform? chestRoot;
    public Transform? legsRoot;
    public Transform? headRoot;
    public Transform? hatParent;
    public Transform? headAccessoryParent;
    public Transform? neckAccessoryParent;
    public Transform? handAccessoryParent;
    public Transform? leftArmTransform;
    public Transform? leftShoulderTransform;
    public Transform? rightArmTransform;
    public Transform? rightShoulderTransform;
    public SkinnedMeshRenderer? headRenderer;
    public List<Renderer?> eyesRenderer = new();
    public List<Transform?> eyesTransforms = new();
    public SkinnedMeshRenderer? neckRenderer;
    public SkinnedMeshRenderer? armsRenderer;
    public SkinnedMeshRenderer? handsRenderer;
    public SkinnedMeshRenderer? legsRenderer;
    public SkinnedMeshRenderer? shirtRenderer;
    public SkinnedMeshRenderer? glovesRenderer;
    public SkinnedMeshRenderer? pantsRenderer;
    public SkinnedMeshRenderer? shoesRenderer;
    /// <summary>
    /// For a rigid hat this is the record on the copy, for a skinned hat the one on the item; null
    /// means no hat, or a hat that hides nothing.
    /// </summary>
    public VanityHatData? vanityHatData;
    public VanityHeadAccessoryData? vanityHeadAccessoryData;
    public VanityPantsData? vanityPantsData;
    public GameObject? headAccessory;
    public GameObject? neckAccessory;
    public GameObject? handAccessory;
    public GameObject? hatObject;
    public SkinnedMeshRenderer? hatRenderer;
    public SkinnedMeshRenderer? handAccessoryRenderer;
    public SkinnedMeshRenderer? headAccessoryRenderer;
    public SkinnedMeshRenderer?[] hairRenderers = [];
    public SkinnedMeshRenderer? facialHairRenderer;
    public SkinnedMeshRenderer? eyeBrowsRenderer;
    /// <summary>
    /// A blend shape weight, 100 times the size given to SetBodySize.
    /// </summary>
    public float currentBodySize;
    public Material? currentEyesMaterial;
    /// <summary>
    /// The head's first material. Neck, gloves and shoes share it, so one colour write reaches them
    /// all.
    /// </summary>
    public Material? currentSkinMaterial;
    /// <summary>
    /// A separate copy of the skin material for the bare hands, so makeup set on the head does not
    /// show on them.
    /// </summary>
    public Material? currentHandMaterial;
    public Material? currentHairMaterial;
    public Color currentSkinColor;
    public Color currentHairColor;
    public Color currentFacialHairColor;
    public Color currentEyeBrowsColor;
    public object? tattooTexture;
    public object? makeupTexture;
    public string hairVanityId = "";
    /// <summary>
    /// Local eye positions from the worn head's record, matched by index to eyesTransforms.
    /// </summary>
    public List<Vector3> eyesPosition = new();
    /// <summary>
    /// Effects by slot that sit on the skeleton and so outlive the slot's copies; RemoveEffects
    /// destroys them. Effects hanging on a copy are not listed.
    /// </summary>
    public Dictionary<string, List<GameObject>> particles = new();

    /// <summary>Per re-posed bone: its rotation before the pants' offset and the rotation written with it.</summary>
    [NonSerialized] private readonly Dictionary<Transform, (Quaternion Before, Quaternion Written)> offsetPoses = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every skinned copy an equip made, by slot, so the slot's next equip takes them all off.</summary>
    private readonly Dictionary<string, List<GameObject>> slotCopies = new(StringComparer.Ordinal);

    /// <summary>Whether the worn head is hidden by the hat or the head accessory.</summary>
    public bool IsHeadDisabled => vanityHatData is { disableHead: true } || vanityHeadAccessoryData is { disableHead: true };

    /// <summary>Replaces the slot's item by skinned copies of <paramref name="item"/> bound to this skeleton.</summary>
    public void EquipSkinnedItem(GameObject? item, string type, string vanityId, bool rebakeBounds)
    {
        // The old effects and copies go first, whatever the new item is, so equipping null simply
        // empties the slot.
        RemoveEffects(type);
        RemoveSlotCopies(type);
        var copies = new List<SkinnedMeshRenderer>();
        if (item is not null)
        {
            foreach (var source in ActiveSkinnedRenderers(item))
                copies.Add(CopySkinned(source, rebakeBounds));
            // Effects are spawned after the copies, because some of them attach to the first copy.
            if (item.GetComponent<VanityParticlesData>() is { } effects)
                SpawnEffects(effects, type, copies.FirstOrDefault());
        }
        if (copies.Count > 0 && IsKnownSlot(type))
            slotCopies[type] = copies.Select(c => c.GameObject).ToList();
        ApplySkinnedSlot(item, type, vanityId, copies);
    }

    /// <summary>Replaces the slot's item by a rigid copy of <paramref name="item"/> on its attachment point.</summary>
    public void EquipStaticItem(GameObject? item, string type)
    {
        RemoveEffects(type);
        switch (type)
        {
            case VanitySlotTypes.Hat:
                DestroyObject(hatObject);
                // The hat worn before may have been skinned, with several copies of which
                // hatObject is only the first; this takes off the others.
                RemoveSlotCopies(type);
                hatObject = null;
                vanityHatData = null;
                hatRenderer = null;
                if (item is not null && hatParent is not null)
                {
                    hatObject = CopyRigid(item, hatParent);
                    vanityHatData = hatObject.GetComponent<VanityHatData>();
                }
                // Also runs when the hat was only taken off, so hair, brows and head it had hidden
                // come back.
                UpdateHatDependents();
                break;
            case VanitySlotTypes.HeadAccessory:
                DestroyObject(headAccessory);
                RemoveSlotCopies(type);
                headAccessory = null;
                vanityHeadAccessoryData = null;
                headAccessoryRenderer = null;
                if (item is not null && headAccessoryParent is not null)
                {
                    headAccessory = CopyRigid(item, headAccessoryParent);
                    vanityHeadAccessoryData = headAccessory.GetComponent<VanityHeadAccessoryData>();
                    // The copy starts exactly on the attachment point; the record's offset then
                    // replaces its local position.
                    if (vanityHeadAccessoryData is not null)
                        headAccessory.Transform.LocalPosition = vanityHeadAccessoryData.offset;
                    UpdateHeadAccessoryVisibility();
                }
                UpdateHeadAccessoryDependents();
                break;
            case VanitySlotTypes.NeckAccessory:
                DestroyObject(neckAccessory);
                neckAccessory = null;
                if (item is not null && neckAccessoryParent is not null)
                    neckAccessory = CopyRigid(item, neckAccessoryParent);
                break;
            case VanitySlotTypes.LimbAccessory:
                DestroyObject(handAccessory);
                RemoveSlotCopies(type);
                handAccessory = null;
                handAccessoryRenderer = null;
                if (item is not null && handAccessoryParent is not null)
                    handAccessory = CopyRigid(item, handAccessoryParent);
                break;
        }
    }

    /// <summary>
    /// The colour is stored even when the part is not worn, and the next equip of that part applies
    /// it. Slot names without a case are ignored.
    /// </summary>
    public void SetColor(Color color, string type)
    {
        switch (type)
        {
            case VanitySlotTypes.SkinColor:
                currentSkinColor = color;
                ApplySkinColor();
                break;
            case VanitySlotTypes.HairColor:
                currentHairColor = color;
                // The hair copies share this one material, so a single write colours them all.
                currentHairMaterial?.SetColor(hairsColorPropertyId, color);
                break;
            case VanitySlotTypes.FacialHairColor:
                currentFacialHairColor = color;
                ApplyOwnColor(facialHairRenderer, color);
                break;
            case VanitySlotTypes.EyeBrowsColor:
                currentEyeBrowsColor = color;
                ApplyOwnColor(eyeBrowsRenderer, color);
                break;
        }
    }

    public void SetEyesMaterial(Material? material)
    {
        currentEyesMaterial = material;
        ApplyEyesMaterial();
    }

    /// <summary>
    /// Tattoos go on the detail map of the arms. SetMakeupTexture uses the same property on the
    /// head's material, so the two do not overwrite each other.
    /// </summary>
    public void SetTattooTexture(object? texture)
    {
        tattooTexture = texture;
        armsRenderer?.Material?.SetTexture(secondTexPropertyId, texture);
    }

    /// <summary>
    /// Kept in the field because a new head brings a new material, to which WearHead applies it
    /// again.
    /// </summary>
    public void SetMakeupTexture(object? texture)
    {
        makeupTexture = texture;
        currentSkinMaterial?.SetTexture(secondTexPropertyId, texture);
    }

    public void SetBodySize(float normalizedSize)
    {
        // A size of 0.5 gives weight 50. The value is not clamped, so the caller keeps it between
        // 0 and 1.
        currentBodySize = normalizedSize * 100f;
        ApplyBodySize();
    }

    /// <summary>Transforms under <paramref name="thisGObj"/>: children first, then each child's subtree in order.</summary>
    public static Transform? FindChildByName(string thisName, Transform? thisGObj)
    {
        if (thisGObj is null)
            return null;
        // A direct child wins over a deeper transform of the same name. Below that the search goes
        // subtree by subtree, so a deep match under the first child comes before a shallower one
        // under the second.
        foreach (var child in thisGObj.Children)
            if (child.IsAlive && child.Name == thisName)
                return child;
        foreach (var child in thisGObj.Children)
            if (FindChildByName(thisName, child) is { } found)
                return found;
        return null;
    }

    /// <summary>
    /// Works after the animator has written the frame's pose; done earlier, the clips would
    /// overwrite the arm offsets and the eye positions.
    /// </summary>
    protected override void LateUpdate()
    {
        if (vanityPantsData is { applyOffset: true } pants)
        {
            AddEuler(leftArmTransform, pants.leftArmOffset);
            AddEuler(leftShoulderTransform, pants.leftShoulderOffset);
            AddEuler(rightArmTransform, pants.rightArmOffset);
            AddEuler(rightShoulderTransform, pants.rightShoulderOffset);
        }
        // With the head hidden there are no eyes or expression to correct; the arm offsets above
        // still apply, as they belong to the pants.
        if (IsHeadDisabled)
            return;
        if (vanityHeadAccessoryData is not { disableEyes: true })
        {
            // The lists can differ in length, so only indexes present in all three are used.
            var count = Math.Min(eyesRenderer.Count, eyesPosition.Count);
            for (var i = 0; i < count && i < eyesTransforms.Count; i++)
                if (eyesTransforms[i] is { } eye)
                    eye.LocalPosition = eyesPosition[i];
        }
        // Shapes 1 and 2 of the head carry the expression and go to shapes 0 and 1 of beard and
        // brows. The head therefore needs at least three shapes and each target at least two;
        // others are left alone.
        if (Alive(headRenderer) is { SharedMesh: { BlendShapeCount: >= 3 } } head)
        {
            var first = head.GetBlendShapeWeight(1);
            var second = head.GetBlendShapeWeight(2);
            CopyExpression(facialHairRenderer, first, second);
            CopyExpression(eyeBrowsRenderer, first, second);
        }
    }

    private static void CopyExpression(SkinnedMeshRenderer? renderer, float first, float second)
    {
        if (Alive(renderer) is not { SharedMesh: { BlendShapeCount: >= 2 } } target)
            return;
        target.SetBlendShapeWeight(0, first);
        target.SetBlendShapeWeight(1, second);
    }

    /// <summary>
    /// Turns a bone by the pants' offset on top of the pose it has this frame. A bone the clips do not key still
    /// holds last frame's result; it starts again from the rotation it had before the offset, or it would turn a
    /// little further every frame (the shoulders swinging the arms up and round).
    /// </summary>
    private void AddEuler(Transform? bone, Vector3 offset)
    {
        if (bone is not { IsAlive: true })
            return;
        // Take a bone at 10 degrees with an offset of 15. The first frame writes 25; if no clip
        // touches the bone, the next frame finds 25, starts from 10 again and writes 25, not 40.
        // If a clip sets 12, the result is 27.
        var start = offsetPoses.TryGetValue(bone, out var last) && bone.LocalRotation == last.Written ? last.Before : bone.LocalRotation;
        bone.LocalRotation = start;
        bone.LocalEulerAngles += offset;
        // Stores the rotation as read back from the bone, so the exact comparison in the next
        // frame holds when nothing else has moved it.
        offsetPoses[bone] = (start, bone.LocalRotation);
    }

    /// <summary>
    /// Yields an object's own renderers before those of its children. The order matters, because
    /// the first copy becomes the slot's main renderer and the hair's main part.
    /// </summary>
    private static IEnumerable<SkinnedMeshRenderer> ActiveSkinnedRenderers(GameObject item)
    {
        // Tests the object's own flag, not its parents', since prototypes lie on an inactive shelf
        // and would otherwise yield nothing. An inactive child leaves out its whole subtree.
        if (!item.ActiveSelf)
            yield break;
        foreach (var renderer in item.GetComponents<SkinnedMeshRenderer>())
            yield return renderer;
        foreach (var child in item.Transform.Children)
            foreach (var renderer in ActiveSkinnedRenderers(child.GameObject))
                yield return renderer;
    }

    private SkinnedMeshRenderer CopySkinned(SkinnedMeshRenderer source, bool rebakeBounds)
    {
        var copy = new GameObject(source.GameObject.Name) { Layer = GameObject.Layer };
        copy.Transform.SetParent(root ?? Transform, true);
        var skinned = copy.AddComponent<SkinnedMeshRenderer>();
        var bones = new Transform?[source.Bones.Length];
        // Keeps the source's bone order, because the mesh's skin weights refer to bones by index.
        // A bone this skeleton lacks leaves null in its place instead of shifting the others.
        for (var i = 0; i < bones.Length; i++)
            bones[i] = source.Bones[i] is { } bone ? FindChildByName(bone.Name, root) : null;
        skinned.ShadowCastingMode = ShadowCastingMode.Off;
        skinned.ReceiveShadows = false;
        skinned.SkinnedMotionVectors = false;
        skinned.LightProbeUsage = LightProbeUsage.Off;
        skinned.ReflectionProbeUsage = ReflectionProbeUsage.Off;
        skinned.AllowOcclusionWhenDynamic = false;
        skinned.MotionVectorGenerationMode = MotionVectorGenerationMode.ForceNoMotion;
        skinned.Bones = bones;
        skinned.SharedMesh = source.SharedMesh;
        skinned.SharedMaterials = source.SharedMaterials;
        if (source.SharedMesh is { } mesh)
        {
            // Starts from the item's own weights; ApplyBodySize later overwrites shape 0 on the
            // parts it covers.
            for (var i = 0; i < mesh.BlendShapeCount; i++)
                skinned.SetBlendShapeWeight(i, source.GetBlendShapeWeight(i));
            // Centres the bounds on the origin and keeps only the mesh's size: a mesh 2 high
            // centred at height 1 gets bounds from -1 to 1.
            if (rebakeBounds)
                skinned.LocalBounds = new Bounds(Vector3.Zero, mesh.Bounds.Size);
        }
        return skinned;
    }

    private GameObject CopyRigid(GameObject item, Transform parent)
    {
        var copy = Engine.Instantiate(item, parent.Position, parent.Rotation, parent);
        // A copy takes over the item's inactive flag, which would keep a worn item hidden.
        if (!copy.ActiveSelf)
            copy.SetActive(true);
        return copy;
    }

    private void SpawnEffects(VanityParticlesData effects, string type, SkinnedMeshRenderer? firstCopy)
    {
        if (!particles.TryGetValue(type, out var list) || list is null)
            particles[type] = list = new List<GameObject>();
        if (effects.rigParticles is { } rig)
            list.Add(SpawnOnBone(rig));
        foreach (var template in effects.rootTransformParticles)
            if (template is not null)
                list.Add(SpawnUnder(template, root ?? Transform));
        foreach (var template in effects.rigParticlesList)
            if (template is not null)
                list.Add(SpawnOnBone(template));
        // The remaining effects hang under the first copy. They stay out of the list because they
        // are destroyed together with that copy, and without a copy they are not spawned.
        if (firstCopy is null)
            return;
        foreach (var template in effects.meshParticles)
        {
            if (template is null)
            {
                Engine.Log.Error(type);
                continue;
            }
            // Emission from the copy's mesh comes with the runtime's particles; the effect sits on the copy meanwhile.
            SpawnUnder(template, firstCopy.Transform);
        }
        foreach (var template in effects.childParticles)
            if (template is not null)
                SpawnUnder(template, firstCopy.Transform);
    }

    /// <summary>
    /// The name of the template's parent tells which bone carries the effect: a template below an
    /// object named Hand goes on this skeleton's Hand. Without a parent or a matching bone, the
    /// effect is spawned with no parent.
    /// </summary>
    private GameObject SpawnOnBone(GameObject template)
    {
        var boneName = template.Transform.Parent?.Name;
        var bone = boneName is null ? null : FindChildByName(boneName, root);
        return SpawnUnder(template, bone);
    }

    private GameObject SpawnUnder(GameObject template, Transform? parent)
    {
        var copy = Engine.Instantiate(template, parent, false);
        // Gives the copy the template's local placement, so it sits relative to its new parent as
        // the template did to its old one.
        copy.Transform.SetLocalPositionAndRotation(template.Transform.LocalPosition, template.Transform.LocalRotation);
        copy.Transform.LocalScale = template.Transform.LocalScale;
        if (!copy.ActiveSelf)
            copy.SetActive(true);
        return copy;
    }

    private void RemoveEffects(string type)
    {
        if (!particles.TryGetValue(type, out var list) || list is null)
            return;
        foreach (var effect in list)
            DestroyObject(effect);
        // The emptied list stays in the dictionary and is filled again by the slot's next effects.
        list.Clear();
    }

    private void RemoveSlotCopies(string type)
    {
        if (!slotCopies.Remove(type, out var copies))
            return;
        foreach (var copy in copies)
            DestroyObject(copy);
    }

    /// <summary>
    /// Lists the same slots as the cases of ApplySkinnedSlot. A slot added there must be added here
    /// as well, or its copies are not recorded for removal.
    /// </summary>
    private static bool IsKnownSlot(string type) => type is VanitySlotTypes.Hat or VanitySlotTypes.HeadAccessory
        or VanitySlotTypes.LimbAccessory or VanitySlotTypes.Pants or VanitySlotTypes.Shirt or VanitySlotTypes.Shoes
        or VanitySlotTypes.Glove or VanitySlotTypes.FacialHairs or VanitySlotTypes.EyeBrows or VanitySlotTypes.Hair
        or VanitySlotTypes.Head;

    private void ApplySkinnedSlot(GameObject? item, string type, string vanityId, List<SkinnedMeshRenderer> copies)
    {
        var first = copies.FirstOrDefault();
        // False also for an item without an active skinned renderer; most slots then end up empty,
        // as if null had been equipped.
        var has = item is not null && first is not null;
        switch (type)
        {
            case VanitySlotTypes.Hat:
                // RemoveSlotCopies has already taken off skinned copies; this catches a hat worn
                // as a rigid copy, which slotCopies does not hold.
                DestroyObject(hatObject);
                vanityHatData = null;
                hatRenderer = null;
                hatObject = null;
                if (has)
                {
                    hatRenderer = first;
                    hatObject = first!.GameObject;
                    vanityHatData = item!.GetComponent<VanityHatData>();
                    // Must be set before the dependents are updated, because UpdateHairVisibility
                    // writes the hat's placement to it.
                    hatPlacementTarget = item;
                    UpdateHatDependents();
                    ApplyBodySize();
                }
                else
                    UpdateHatDependents();
                break;
            case VanitySlotTypes.HeadAccessory:
                DestroyObject(headAccessory);
                headAccessory = null;
                headAccessoryRenderer = null;
                vanityHeadAccessoryData = null;
                if (has)
                {
                    headAccessoryRenderer = first;
                    headAccessory = first!.GameObject;
                    vanityHeadAccessoryData = item!.GetComponent<VanityHeadAccessoryData>();
                    // A hat already worn may hide the new accessory, so its visibility is worked
                    // out at once.
                    UpdateHeadAccessoryVisibility();
                }
                UpdateHeadAccessoryDependents();
                break;
            case VanitySlotTypes.LimbAccessory:
                DestroyObject(handAccessory);
                handAccessory = null;
                handAccessoryRenderer = null;
                if (has)
                {
                    handAccessory = first!.GameObject;
                    handAccessoryRenderer = first;
                    // The fresh copy still has the item's own weights, so the body size is written
                    // again after each such equip.
                    ApplyBodySize();
                }
                break;
            case VanitySlotTypes.Pants:
                DestroyRenderer(pantsRenderer);
                pantsRenderer = null;
                // Bare legs get no re-posed arms: the record goes with the pants.
                vanityPantsData = null;
                if (has)
                {
                    pantsRenderer = first;
                    first!.RootBone = legsRoot;
                    ApplyBodySize();
                    vanityPantsData = item!.GetComponent<VanityPantsData>();
                }
                // Read after the new record is in place: the bare legs are hidden only by worn
                // pants whose record asks for it, and come back when the pants go.
                SetActive(legsRenderer, !(pantsRenderer is not null && vanityPantsData is { disableLegs: true }));
                break;
            case VanitySlotTypes.Shirt:
                DestroyRenderer(shirtRenderer);
                shirtRenderer = null;
                if (has)
                {
                    shirtRenderer = first;
                    first!.RootBone = chestRoot;
                    ApplyBodySize();
                    var materials = first.SharedMaterials;
                    // The record names which of the shirt's materials shows skin, and that one
                    // becomes the arms' material. With two materials, index 1 replaces the second;
                    // a negative or too large index changes nothing.
                    if (item!.GetComponent<VanityShirtData>() is { } shirt && shirt.skinIndexMaterial >= 0
                        && shirt.skinIndexMaterial < materials.Length && Alive(armsRenderer) is { } arms)
                    {
                        materials[shirt.skinIndexMaterial] = arms.Material;
                        first.SharedMaterials = materials;
                    }
                }
                break;
            case VanitySlotTypes.Shoes:
                DestroyRenderer(shoesRenderer);
                shoesRenderer = null;
                if (has)
                {
                    shoesRenderer = first;
                    first!.RootBone = shoesRoot;
                    // Does nothing until a head has supplied the skin material; putting on the
                    // head then applies it to the shoes already worn.
                    ApplyItemSkin(shoesRenderer);
                    ApplyBodySize();
                }
                break;
            case VanitySlotTypes.Glove:
                DestroyRenderer(glovesRenderer);
                glovesRenderer = null;
                if (has)
                {
                    glovesRenderer = first;
                    first!.RootBone = glovesRoot;
                    ApplyItemSkin(glovesRenderer);
                }
                // Bare hands show only while no gloves are worn, so the two meshes do not poke
                // through each other.
                SetActive(handsRenderer, glovesRenderer is null);
                break;
            case VanitySlotTypes.FacialHairs:
                DestroyRenderer(facialHairRenderer);
                facialHairRenderer = null;
                if (has)
                {
                    facialHairRenderer = first;
                    ApplyOwnColor(facialHairRenderer, currentFacialHairColor);
                    first!.RootBone = headRoot;
                    UpdateFacialHairVisibility();
                }
                break;
            case VanitySlotTypes.EyeBrows:
                DestroyRenderer(eyeBrowsRenderer);
                eyeBrowsRenderer = null;
                if (has)
                {
                    eyeBrowsRenderer = first;
                    ApplyOwnColor(eyeBrowsRenderer, currentEyeBrowsColor);
                    UpdateEyeBrowsVisibility();
                    first!.RootBone = headRoot;
                }
                break;
            case VanitySlotTypes.Hair:
                foreach (var hair in hairRenderers)
                    DestroyRenderer(hair);
                // Hair keeps all its copies: index 0 is the main part and the rest are additional
                // parts, which a hat can hide separately.
                hairRenderers = item is null ? [] : copies.ToArray();
                foreach (var hair in hairRenderers)
                    hair!.RootBone = headRoot;
                if (hairRenderers.Length > 0)
                {
                    // One material is put on all parts, so later colour changes through
                    // currentHairMaterial reach the whole hairstyle.
                    currentHairMaterial = hairRenderers[0]!.Material;
                    for (var i = 1; i < hairRenderers.Length; i++)
                        hairRenderers[i]!.SharedMaterial = currentHairMaterial;
                    currentHairMaterial?.SetColor(hairsColorPropertyId, currentHairColor);
                }
                // Set before the visibility update, which looks up the hat's entry for this
                // hairstyle by the id.
                hairVanityId = vanityId ?? "";
                UpdateHairVisibility();
                break;
            case VanitySlotTypes.Head:
                DestroyRenderer(headRenderer);
                headRenderer = null;
                if (has)
                    WearHead(item!, first!);
                break;
        }
    }

    /// <summary>The object a skinned hat's placement is written to: the hat's own item object.</summary>
    private GameObject? hatPlacementTarget;

    /// <summary>
    /// Makes the new head the source of the body's skin. The order counts: the materials are
    /// settled first, then colour and makeup are written to them, or they would land on a material
    /// no longer in use.
    /// </summary>
    private void WearHead(GameObject item, SkinnedMeshRenderer head)
    {
        headRenderer = head;
        if (head.SharedMesh is { BlendShapeCount: > 0 })
            head.SetBlendShapeWeight(0, 0f);
        head.RootBone = headRoot;
        currentSkinMaterial = head.Material;
        currentSkinMaterial?.EnableKeyword(NormalMapKeyword);
        if (currentSkinMaterial is not null)
        {
            // Copied before the makeup texture is set below, so the hands do not receive it.
            currentHandMaterial = new Material(currentSkinMaterial);
            currentHandMaterial.EnableKeyword(NormalMapKeyword);
        }
        ApplyEyesMaterial();
        ApplySkinMaterial();
        ApplySkinColor();
        if (currentSkinMaterial is not null)
            currentSkinMaterial.SetTexture(secondTexPropertyId, makeupTexture);
        UpdateHeadVisibility();
        UpdateFacialHairVisibility();
        // A head without a record leaves the eye positions as they are.
        if (item.GetComponent<VanityHeadData>() is { } record)
        {
            eyesPosition.Clear();
            eyesPosition.AddRange(record.eyesPosition);
        }
    }

    private void ApplyEyesMaterial()
    {
        foreach (var eye in eyesRenderer)
            if (eye is not null)
                eye.SharedMaterial = currentEyesMaterial;
        // Material 1 of the head shows the eyes. A head with a single material has no such place
        // and is left unchanged.
        if (Alive(headRenderer) is { } head && head.SharedMaterials.Length >= 2)
        {
            var materials = head.SharedMaterials;
            materials[1] = currentEyesMaterial;
            head.SharedMaterials = materials;
        }
    }

    private void ApplySkinMaterial()
    {
        // Takes the material from the renderer again, so the field points to the one the head
        // actually draws with.
        if (Alive(headRenderer) is { } head && head.SharedMaterials.Length > 0)
            currentSkinMaterial = head.SharedMaterials[0];
        if (currentSkinMaterial is { } skin)
        {
            // Arms and legs keep their own materials and receive only the head's maps, so a tattoo
            // on the arms survives a change of head. A map the head lacks leaves theirs in place.
            if (skin.GetTexture(baseMapPropertyId) is { } baseMap)
            {
                armsRenderer?.Material?.SetTexture(baseMapPropertyId, baseMap);
                legsRenderer?.Material?.SetTexture(baseMapPropertyId, baseMap);
            }
            if (skin.GetTexture(normalMapPropertyId) is { } normalMap)
            {
                armsRenderer?.Material?.SetTexture(normalMapPropertyId, normalMap);
                legsRenderer?.Material?.SetTexture(normalMapPropertyId, normalMap);
            }
        }
        // The neck takes the head's own material, while the hands get the separate copy.
        if (neckRenderer is not null)
            neckRenderer.SharedMaterial = currentSkinMaterial;
        if (handsRenderer is not null)
            handsRenderer.SharedMaterial = currentHandMaterial;
        ApplyItemSkin(glovesRenderer);
        ApplyItemSkin(shoesRenderer);
    }

    /// <summary>Gloves and shoes show skin through their material 1.</summary>
    private void ApplyItemSkin(SkinnedMeshRenderer? renderer)
    {
        if (Alive(renderer) is not { } worn || worn.SharedMaterials.Length < 2 || currentSkinMaterial is null)
            return;
        // The array is read, changed and assigned back, so the change reaches the renderer through
        // the property.
        var materials = worn.SharedMaterials;
        materials[1] = currentSkinMaterial;
        worn.SharedMaterials = materials;
    }

    /// <summary>
    /// Four writes cover all skin: arms and legs have their own materials, while neck, gloves and
    /// shoes follow the head's and the bare hands follow the hand material.
    /// </summary>
    private void ApplySkinColor()
    {
        armsRenderer?.Material?.SetColor(baseMapColorPropertyId, currentSkinColor);
        legsRenderer?.Material?.SetColor(baseMapColorPropertyId, currentSkinColor);
        currentSkinMaterial?.SetColor(baseMapColorPropertyId, currentSkinColor);
        currentHandMaterial?.SetColor(baseMapColorPropertyId, currentSkinColor);
    }

    private static void ApplyOwnColor(SkinnedMeshRenderer? renderer, Color color) =>
        Alive(renderer)?.Material?.SetColor(hairsColorPropertyId, color);

    /// <summary>
    /// Body size is blend shape 0 on bare parts and clothes alike, so they grow together and the
    /// body does not show through. Meshes without shapes are skipped, and so are destroyed
    /// renderers.
    /// </summary>
    private void ApplyBodySize()
    {
        foreach (var part in new[] { neckRenderer, armsRenderer, legsRenderer })
            if (Alive(part) is { SharedMesh: { BlendShapeCount: > 0 } } bare)
                bare.SetBlendShapeWeight(0, currentBodySize);
        foreach (var worn in new[] { shirtRenderer, pantsRenderer, shoesRenderer, handAccessoryRenderer, glovesRenderer, hatRenderer })
            if (Alive(worn) is { SharedMesh: { BlendShapeCount: > 0 } } item)
                item.SetBlendShapeWeight(0, currentBodySize);
    }

    /// <summary>
    /// Refreshes what a hat's record can affect. The eyes are left out because only the head
    /// accessory's record hides them.
    /// </summary>
    private void UpdateHatDependents()
    {
        UpdateHairVisibility();
        UpdateHeadAccessoryVisibility();
        UpdateEyeBrowsVisibility();
        UpdateHeadVisibility();
        UpdateFacialHairVisibility();
    }

    /// <summary>
    /// Refreshes what a head accessory's record can affect, including the eyes; the accessory's own
    /// visibility depends on the hat and is updated separately.
    /// </summary>
    private void UpdateHeadAccessoryDependents()
    {
        UpdateEyesVisibility();
        UpdateHeadVisibility();
        UpdateFacialHairVisibility();
        UpdateEyeBrowsVisibility();
        UpdateHairVisibility();
    }

    private void UpdateHeadVisibility() => SetActive(headRenderer, !IsHeadDisabled);

    /// <summary>
    /// Brows can be hidden by the hat's own flag, or along with the head by either item.
    /// </summary>
    private void UpdateEyeBrowsVisibility() =>
        SetActive(eyeBrowsRenderer, vanityHatData is not { disableEyeBrows: true } && !IsHeadDisabled);

    /// <summary>
    /// Only the head accessory has a flag for facial hair; a hat hides it just by hiding the whole
    /// head.
    /// </summary>
    private void UpdateFacialHairVisibility() =>
        SetActive(facialHairRenderer, !IsHeadDisabled && vanityHeadAccessoryData is not { disableFacialHairs: true });

    private void UpdateEyesVisibility()
    {
        foreach (var eye in eyesRenderer)
            SetActive(eye, vanityHeadAccessoryData is not { disableEyes: true });
    }

    private void UpdateHeadAccessoryVisibility()
    {
        if (headAccessory is not { IsAlive: true } accessory)
            return;
        // An accessory that replaces the head stays visible even under a hat that hides
        // accessories, since the head is hidden already and nothing would be left to see. If the
        // hat hides the head too, the accessory goes.
        var visible = vanityHatData is null || !vanityHatData.disableHeadAccessory
            || (vanityHeadAccessoryData is { disableHead: true } && !vanityHatData.disableHead);
        accessory.SetActive(visible);
    }

    private void UpdateHairVisibility()
    {
        // Without hair there is nothing to show or hide, and the hat keeps its current placement
        // as well.
        if (hairRenderers.Length == 0)
            return;
        // Hair hidden by the head accessory also makes the hat ignore its entry for the hairstyle
        // and sit at its default offset.
        var blocked = vanityHeadAccessoryData is { disableHairs: true };
        var main = true;
        var additional = true;
        if (vanityHatData is { } hat)
        {
            var position = hat.defaultHatOffset;
            var rotation = Vector3.Zero;
            var scale = Vector3.One;
            // Hats adjust to certain hairstyles. With a default offset of 0.10 up and 0.02 more in
            // the entry for this hair and sex, the hat sits at 0.12; rotation and scale come from
            // the entry, and without one they stay zero and one.
            var entry = hat.hairsData.FirstOrDefault(h => h is not null && string.Equals(h.hairVanityId, hairVanityId, StringComparison.Ordinal));
            if (entry is not null && !blocked)
            {
                main = entry.mainHairs;
                additional = entry.additionalHairs;
                position += isFemale ? entry.femaleHatOffset : entry.maleHatOffset;
                rotation += isFemale ? entry.femaleHatRotation : entry.maleHatRotation;
                scale = Vector3.One * (isFemale ? entry.femaleHatScale : entry.maleHatScale);
            }
            // A static hat's record sits on its copy; a skinned hat's on its item, whose copies follow the bones.
            var target = hat.IsAlive && hatObject is { IsAlive: true } copy && copy.GetComponent<VanityHatData>() == hat ? copy.Transform : hatPlacementTarget?.Transform;
            if (target is not null)
            {
                target.LocalPosition = position;
                target.LocalEulerAngles = rotation;
                target.LocalScale = scale;
            }
        }
        // Without a hat both flags are still true, so all parts show unless the accessory hides
        // hair.
        for (var i = 0; i < hairRenderers.Length; i++)
            SetActive(hairRenderers[i], !blocked && (i == 0 ? main : additional));
    }

    /// <summary>
    /// Turns a destroyed component into null, because its reference stays non-null and would pass a
    /// plain null check or a ?. call.
    /// </summary>
    private static T? Alive<T>(T? component) where T : Component => component is { IsAlive: true } ? component : null;

    private static void SetActive(Component? component, bool active)
    {
        if (component is { IsAlive: true })
            component.GameObject.SetActive(active);
    }

    private static void DestroyRenderer(Component? component)
    {
        // Destroys the whole object, not just the renderer, because each skinned copy has an
        // object of its own and effects may hang below it.
        if (component is { IsAlive: true })
            GameObject.Destroy(component.GameObject);
    }

    private static void DestroyObject(GameObject? target)
    {
        // Copies can already have been removed through slotCopies, so a null or dead target is
        // passed over.
        if (target is { IsAlive: true })
            GameObject.Destroy(target);
    }
}
