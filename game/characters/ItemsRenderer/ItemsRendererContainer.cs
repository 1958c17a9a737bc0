/*
 * Stages one preview item and switches its camera between drawing live and drawing into a texture.
 * PreInit pushes a caller and sets up the camera and blobs for it; DeInit pops one and restores
 * the caller below. The render texture in rt is shared by the texture callers and is given with
 * AddRenderTexture, which may come after PreInit.
 */
using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Systems.Game;

namespace Controllers;

/// <summary>
/// A small stage for one preview: its camera, an optional light, two decoration objects and the content. It remembers
/// its callers in a stack, so releasing it for one caller hands it back to the previous one.
/// </summary>
[RegisteredType]
public class ItemsRendererContainer : Component, IItemsRendererContainer
{
    public Camera? cam;
    public Light? lights;
    public ItemsRendererContainerType containerType;

    /// <summary>Shown while drawn live.</summary>
    public GameObject? blob3D;

    /// <summary>Shown while rendered into a texture.</summary>
    public GameObject? blobUI;

    private readonly Stack<CallerType> callerTypeStack = new();
    private GameObject? spawnedItem;
    private RenderTexture? rt;

    public string ContainerKey { get; private set; } = "";

    public ItemsRendererContainerType ContainerType => containerType;

    public int PositionIndex { get; set; }

    /// <summary>The callers holding the container, latest first.</summary>
    public IReadOnlyCollection<CallerType> Callers => callerTypeStack;

    public void PreInit(string containerKey, CallerType callerType)
    {
        ContainerKey = containerKey;
        callerTypeStack.Push(callerType);
        PrepareForCaller(callerType);
        SwitchBlob(callerType);
    }

    /// <summary>
    /// Does nothing without a living camera, and leaves it unchanged for a caller type other than
    /// the two handled. While rt is still null, the texture case gives the camera no target until
    /// AddRenderTexture sets it.
    /// </summary>
    public void PrepareForCaller(CallerType callerType)
    {
        if (cam is not { IsAlive: true } camera)
            return;
        switch (callerType)
        {
            case CallerType.RENDER_TEXTURE:
                camera.RenderType = CameraRenderType.Base;
                camera.TargetTexture = rt;
                camera.RenderPostProcessing = false;
                // A texture freed while only live callers held it is made again.
                rt?.Create();
                break;
            case CallerType.RENDER_3D:
                camera.RenderType = CameraRenderType.Overlay;
                camera.TargetTexture = null;
                camera.RenderPostProcessing = true;
                break;
        }
    }

    public void SwitchBlob(CallerType callerType)
    {
        if (blob3D is not { IsAlive: true } live || blobUI is not { IsAlive: true } ui)
            return;
        // A caller type that is neither of the two hides both objects.
        live.SetActive(callerType == CallerType.RENDER_3D);
        ui.SetActive(callerType == CallerType.RENDER_TEXTURE);
    }

    public void InitItem(GameObject item)
    {
        spawnedItem = item;
        item.Transform.SetParent(Transform, false);
        item.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// With RENDER_3D pushed above RENDER_TEXTURE, one call pops RENDER_3D, keeps the texture
    /// because a holder remains, and points the camera back at it. In the opposite order the
    /// texture is released and the camera goes live.
    /// </summary>
    public void DeInit()
    {
        if (callerTypeStack.Count == 0)
            return;
        var popped = callerTypeStack.Pop();
        // After the last caller leaves, camera, blobs and texture stay as they were.
        if (callerTypeStack.Count == 0)
            return;
        if (!callerTypeStack.Contains(CallerType.RENDER_TEXTURE))
            rt?.Release();
        var top = callerTypeStack.Peek();
        // Two callers of the same type in a row need no switch.
        if (top != popped)
        {
            PrepareForCaller(top);
            SwitchBlob(top);
        }
    }

    public void AddRenderTexture(RenderTexture texture)
    {
        // Kept in rt because a live caller clears the camera's target, and PrepareForCaller needs
        // the texture to set it again.
        rt = texture;
        if (cam is { IsAlive: true } camera)
            camera.TargetTexture = texture;
    }

    public void TriggerEntryAnimation()
    {
        if (containerType == ItemsRendererContainerType.CHARACTER && spawnedItem is { IsAlive: true } item)
            item.GetComponentInChildren<GameCharacterController>()?.TriggerHelloAnim();
    }

    public GameObject GetContainerParent() => GameObject;

    public GameObject? GetSpawnedItem() => spawnedItem is { IsAlive: true } ? spawnedItem : null;

    public Camera? GetCamera() => cam;

    public Light? GetLight() => lights;

    public bool HasOwnLight() => lights is { IsAlive: true };

    public RenderTexture? GetRenderTexture() => rt;

    public CallerType GetCurrentCallerType() => callerTypeStack.Count > 0 ? callerTypeStack.Peek() : CallerType.NONE;
}
