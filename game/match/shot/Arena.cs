using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// The root of a loaded arena: its lights (moved about by the loading steps and the item preview), props shown only
/// behind the menu, and the see-through material obstacles take while they hide the ball.
/// </summary>
public sealed class Arena : Component
{
    public GameObject? additionalMenuArenaProps;
    public Transform? lightsObject;
    public Material? hiddenObjectMaterial;

    public void EnableArenaLights(bool enabled) => lightsObject?.GameObject.SetActive(enabled);

    public void EnableAdditionalArenaProps(bool enabled)
    {
        if (additionalMenuArenaProps is { IsAlive: true } props)
            props.SetActive(enabled);
    }

    public void SetLightsParent(Transform parent)
    {
        if (lightsObject is { IsAlive: true } lights)
            lights.SetParent(parent, true);
    }

    public void SetLightsRotation(System.Numerics.Vector3 rotation)
    {
        if (lightsObject is { IsAlive: true } lights)
            lights.LocalEulerAngles = rotation;
    }

    public Material? GetHiddenObjectMaterial() => hiddenObjectMaterial;

    /// <summary>The lights may have been moved out of the arena's hierarchy, so they go with it explicitly.</summary>
    protected override void OnDestroy()
    {
        if (lightsObject is { IsAlive: true } lights)
            GameObject.Destroy(lights.GameObject);
    }
}
