using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>
/// Puts items on a body the way the game's bodies do: each skinned renderer of an item is copied under the
/// body's object with its bones found by name in the body's skeleton, sharing the item's mesh and materials;
/// a rigid item is placed on an attachment point.
/// </summary>
public static class CharacterDresser
{
    public static List<SkinnedMeshRenderer> WearSkinned(GameObject body, Template item)
    {
        var skeleton = body.Transform.Find("Root") ?? throw new InvalidOperationException($"Body '{body.Name}' has no 'Root' bone.");
        var source = item.Instantiate();
        var copies = new List<SkinnedMeshRenderer>();
        try
        {
            foreach (var renderer in source.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                var copy = new GameObject(renderer.Name) { Layer = body.Layer };
                copy.Transform.SetParent(body.Transform, false);
                var skinned = copy.AddComponent<SkinnedMeshRenderer>();
                skinned.Bones = renderer.Bones.Select(b => b is null ? null : FindChildByName(skeleton, b.Name)).ToArray();
                skinned.RootBone = renderer.RootBone is { } root ? FindChildByName(skeleton, root.Name) : null;
                skinned.SharedMesh = renderer.SharedMesh;
                skinned.SharedMaterials = renderer.SharedMaterials;
                skinned.ShadowCastingMode = ShadowCastingMode.Off;
                skinned.ReceiveShadows = false;
                skinned.LightProbeUsage = LightProbeUsage.Off;
                skinned.ReflectionProbeUsage = ReflectionProbeUsage.Off;
                skinned.MotionVectorGenerationMode = MotionVectorGenerationMode.ForceNoMotion;
                copies.Add(skinned);
            }
        }
        finally
        {
            GameObject.Destroy(source);
        }
        return copies;
    }

    public static GameObject WearRigid(GameObject body, Template item, string point)
    {
        var parent = FindChildByName(body.Transform, point) ?? throw new InvalidOperationException($"Body '{body.Name}' has no attachment point '{point}'.");
        var copy = item.Instantiate(parent);
        SetLayer(copy, body.Layer);
        return copy;
    }

    /// <summary>The first descendant with that name: direct children first, then each child's subtree in order.</summary>
    public static Transform? FindChildByName(Transform parent, string name)
    {
        foreach (var child in parent.Children)
            if (child.Name == name)
                return child;
        foreach (var child in parent.Children)
            if (FindChildByName(child, name) is { } found)
                return found;
        return null;
    }

    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
            SetLayer(child.GameObject, layer);
    }
}
