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

    private bool lightsMoved;
    private Transform? lightsHomeParent;
    private System.Numerics.Vector3 lightsHomePosition;
    private System.Numerics.Quaternion lightsHomeRotation;

    public void EnableArenaLights(bool enabled) => lightsObject?.GameObject.SetActive(enabled);

    public void EnableAdditionalArenaProps(bool enabled)
    {
        if (additionalMenuArenaProps is { IsAlive: true } props)
            props.SetActive(enabled);
    }

    public void SetLightsParent(Transform parent)
    {
        if (lightsObject is not { IsAlive: true } lights)
            return;
        if (!lightsMoved)
        {
            lightsMoved = true;
            lightsHomeParent = lights.Parent;
            lightsHomePosition = lights.LocalPosition;
            lightsHomeRotation = lights.LocalRotation;
        }
        lights.SetParent(parent, true);
    }

    /// <summary>Puts the lights back where the scene placed them, after the menu moved them to its camera.</summary>
    public void ResetLights()
    {
        if (!lightsMoved || lightsObject is not { IsAlive: true } lights)
            return;
        lightsMoved = false;
        lights.SetParent(lightsHomeParent is { IsAlive: true } home ? home : Transform, false);
        lights.SetLocalPositionAndRotation(lightsHomePosition, lightsHomeRotation);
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
