using System.Numerics;
using Runtime;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>What a see-through object had before: its renderer's shared materials.</summary>
public sealed class OriginalMaterialData(Material?[] materials, Renderer renderer)
{
    public Material?[] originalMaterials = materials;
    public Renderer renderer = renderer;
}

/// <summary>
/// The visibility test of obstacle hiding: one ray from two units behind the camera to the ball (its length is the
/// distance plus those two units) collects what lies between; objects tagged "HideFromCamera" on "Default" or "Level" get the see-through material
/// in every slot of their own renderer, and get their materials back once a later test no longer finds them.
/// </summary>
public sealed class ObstacleHiding
{
    public const string HideTag = "HideFromCamera";
    public const int BufferSize = 50;

    private readonly Dictionary<GameObject, OriginalMaterialData> transparentObjects = new();
    private readonly List<GameObject> toRemove = new();
    private readonly HashSet<GameObject> blocking = new();
    private readonly RaycastHit[] raycastBuffer = new RaycastHit[BufferSize];
    private readonly int defaultLayer;
    private readonly int levelLayer;

    public ObstacleHiding(Engine engine)
    {
        defaultLayer = engine.Layers.NameToLayer("Default");
        levelLayer = engine.Layers.NameToLayer("Level");
    }

    /// <summary>Every layer.</summary>
    public int cullingLayers = -1;

    public IReadOnlyDictionary<GameObject, OriginalMaterialData> TransparentObjects => transparentObjects;

    public bool ShouldObjectBeHidden(GameObject target) =>
        target.Tag == HideTag && (target.Layer == defaultLayer || target.Layer == levelLayer);

    /// <summary>One test between the camera and the ball.</summary>
    public void Test(Engine engine, Vector3 camera, Vector3 ball, Material hiddenMaterial)
    {
        FindBlocking(engine, camera, ball);
        RestoreNonBlockingObjects();
        ApplyTransparencyToBlockingObjects(hiddenMaterial);
    }

    /// <summary>The obstacles that stand between the camera and the ball (or around the camera itself), which a test hides.</summary>
    public IReadOnlyCollection<GameObject> FindBlocking(Engine engine, Vector3 camera, Vector3 ball)
    {
        var offset = ball - camera;
        var dist = offset.Length();
        var dir = dist > 0.00001f ? offset / dist : Vector3.Zero;
        blocking.Clear();
        var count = dir == Vector3.Zero ? 0 : engine.Physics.RaycastNonAlloc(camera - 2f * dir, dir, raycastBuffer, dist + 2f, cullingLayers);
        for (var i = 0; i < count; i++)
        {
            if (raycastBuffer[i].Collider?.GameObject is { IsAlive: true } hit && ShouldObjectBeHidden(hit))
            {
                blocking.Add(hit);
                // An obstacle of several pieces (an arch's posts and lintel) fades as one: a solid post left beside a
                // see-through lintel still walls the view in.
                if (hit.Transform.Parent is { } parent)
                    foreach (var piece in parent.Children)
                        if (piece.GameObject.IsAlive && ShouldObjectBeHidden(piece.GameObject))
                            blocking.Add(piece.GameObject);
            }
            raycastBuffer[i] = default;
        }
        return blocking;
    }

    private void RestoreNonBlockingObjects()
    {
        toRemove.Clear();
        foreach (var (target, original) in transparentObjects)
        {
            if (!target.IsAlive)
            {
                toRemove.Add(target);
                continue;
            }
            if (blocking.Contains(target))
                continue;
            RestoreObjectMaterials(target, original);
            toRemove.Add(target);
        }
        foreach (var target in toRemove)
            transparentObjects.Remove(target);
    }

    private static void RestoreObjectMaterials(GameObject target, OriginalMaterialData original)
    {
        if (target.IsAlive && original.renderer is { IsAlive: true } renderer && original.originalMaterials is { } materials)
            renderer.SharedMaterials = materials;
    }

    private void ApplyTransparencyToBlockingObjects(Material hiddenMaterial)
    {
        foreach (var target in blocking)
            if (!transparentObjects.ContainsKey(target))
                ApplyTransparencyToObject(target, hiddenMaterial);
    }

    private void ApplyTransparencyToObject(GameObject target, Material hiddenMaterial)
    {
        if (target.GetComponent<Renderer>() is not { } renderer)
            return;
        var kept = renderer.SharedMaterials;
        var swapped = new Material?[kept.Length];
        Array.Fill(swapped, hiddenMaterial);
        renderer.SharedMaterials = swapped;
        transparentObjects[target] = new OriginalMaterialData(kept, renderer);
    }
}
