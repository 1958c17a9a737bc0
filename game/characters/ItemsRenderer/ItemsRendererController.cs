/*
 * Gives menus a shared 3D preview for an item key, drawn over the main camera or into a texture.
 * LoadAsync looks the key up among the registered containers or spawns one from a template,
 * registers the caller on it and awaits its content; LoadToRenderTextureAsync builds on that and
 * adds the texture. Camera stacking and post-processing are worked out from the list of spawned
 * containers and the current caller type of each. Initialize comes first, as it fills the services
 * and settings the loads read, and a finished load is paired with one DeleteContainer call that
 * gives its caller back.
 */
using Configs;
using Game.Match;
using Project;
using Project.Services;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.ProfileCustomization;
using Tarvik.Backend.Vanity;
using Tarvik.DIContainer;
using Veltrane;

namespace Controllers;

/// <summary>
/// Serves the menus' 3D previews: one container per key, its content spawned once and its camera drawn either live
/// over the main camera or into a render texture. Callers share a container; it goes when the last one releases it.
/// Made once at start-up and kept across scene loads.
/// </summary>
[RegisteredType]
public class ItemsRendererController : Component
{
    public const string TemplatePath = "Controllers/ItemsRendererController";
    /// <summary>
    /// ChooseContainer sends this key and the next one to the VANITY container without asking the
    /// vanity service, so they preview the whole character.
    /// </summary>
    public const string ProfileViewCharacter = "profileViewCharacter";
    public const string ProfileViewCharacterOwn = "profileViewCharacterOwn";

    /// <summary>The stages of live containers stand this far apart along their up axis, out of each other's sight.</summary>
    public const float ContainerSpacing = 10f;

    /// <summary>
    /// Can be null or point to a destroyed controller after a scene change; code here reads it
    /// through MainCamera, which looks it up again.
    /// </summary>
    public MainCameraController? mainCam;
    public LoadedArenaDataHolder? arenaDataHolder;
    /// <summary>
    /// SpawnContainer takes the first living entry of the wanted type, so with two templates of one
    /// type the later one is not used.
    /// </summary>
    public List<ItemsRendererContainer?> containerTemplates = new();
    public ItemsRendererConfig config = new();
    public ComponentsService? componentsService;
    public IVanityService? vanityService;
    public IProfileCustomizationService? profileCustomizationService;

    private IDIContainer? diContainer;
    /// <summary>
    /// A container is in this list from its spawn until its last release; DeleteContainer ignores
    /// one that is not in it.
    /// </summary>
    private readonly List<IItemsRendererContainer> spawnedContainers = new();

    /// <summary>The live containers in creation order.</summary>
    public IReadOnlyList<IItemsRendererContainer> SpawnedContainers => spawnedContainers;

    public void Initialize(IDIContainer? diContainer)
    {
        this.diContainer = diContainer;
        mainCam = diContainer?.GetReference<MainCameraController>() ?? MainCameraController.Instance;
        arenaDataHolder = diContainer?.GetReference<LoadedArenaDataHolder>();
        // Falls back to default settings when the provider is missing, so the texture sizes can be
        // read without a null check.
        config = Core.GetService<ItemsRendererConfigProviderService>()?.config ?? new ItemsRendererConfig();
        componentsService = Core.GetService<ComponentsService>();
        vanityService = Core.GetService<IVanityService>();
        profileCustomizationService = Core.GetService<IProfileCustomizationService>();
        spawnedContainers.Clear();
        GameObject.KeepAcrossLoads();
    }

    // The main camera comes with the first menu scene, after this controller is made at start-up.
    private Camera? MainCamera
    {
        // Gives null while no living main camera exists; pinning, unpinning and the
        // post-processing update then do nothing.
        get
        {
            if (mainCam is not { IsAlive: true })
                mainCam = diContainer?.GetReference<MainCameraController>() ?? MainCameraController.Instance;
            return mainCam is { IsAlive: true } main ? main.Camera : null;
        }
    }

    public async Task<IItemsRendererContainer> LoadAsync(ItemsRendererData loadData, Action<IItemsRendererContainer>? OnLoad, CallerType callerType)
    {
        var key = loadData.objectToLoad ?? "";
        var container = GetContainer(key);
        if (container is not null)
        {
            // A repeated key registers one more caller on the same container and spawns nothing,
            // so this path returns without awaiting any content.
            container.PreInit(key, callerType);
            FollowCaller(container);
        }
        else
        {
            // The container is spawned and registered before the content is awaited, so a second
            // request for the key in the meantime finds it instead of spawning another.
            var type = ChooseContainer(loadData);
            var spawned = SpawnContainer(type, false)
                ?? throw new InvalidOperationException($"[ItemsRendererController] No container template of type {type} for '{key}'.");
            container = spawned;
            spawned.PreInit(key, callerType);
            FollowCaller(spawned);
            GameObject? content = null;
            try
            {
                content = await SpawnContentAsync(type, loadData);
                if (content is not { IsAlive: true })
                {
                    Engine.Log.Error("No container type for: " + key);
                    throw new InvalidOperationException("No container type for: " + key);
                }
                // The last caller can release the container during the await; the content then has
                // no stage to go on, and the load ends as cancelled.
                if (!spawned.IsAlive)
                    throw new OperationCanceledException($"[ItemsRendererController] The preview '{key}' was released before its content was made.");
                spawned.InitItem(content);
            }
            catch
            {
                // Content made for a destroyed container was not handed to InitItem, so nothing
                // else would destroy it.
                if (content is { IsAlive: true } && !spawned.IsAlive)
                    GameObject.Destroy(content);
                // A failed preview gives back the caller it added, so it does not stay registered.
                DeleteContainer(spawned);
                throw;
            }
        }
        EnableContainerLights(container, true);
        // A container with its own light turns the arena's lights off, so the two do not add up on
        // the item; one without a light keeps them on.
        EnableArenaLights(!container.HasOwnLight());
        OnLoad?.Invoke(container);
        return container;
    }

    public async Task<RenderTexture> LoadToRenderTextureAsync(ItemsRendererData loadData, Action<RenderTexture>? OnLoad, int textureWidth, int textureHeight)
    {
        var key = loadData.objectToLoad ?? "";
        // An existing texture is shared at the size it was made with: if the first window asked
        // for 512 by 512, a later request for 1024 by 1024 still gets the 512 one.
        if (GetContainer(key) is { } existing && existing.GetRenderTexture() is { } shared)
        {
            // Every window showing the texture holds the container, so one closing keeps it for the others.
            existing.PreInit(key, CallerType.RENDER_TEXTURE);
            FollowCaller(existing);
            OnLoad?.Invoke(shared);
            return shared;
        }
        // Null is passed as the callback because the caller's OnLoad takes the texture, which does
        // not exist until the steps below.
        var container = await LoadAsync(loadData, null, CallerType.RENDER_TEXTURE);
        // A request made while the first one waited for its content may have made the texture already.
        if (container.GetRenderTexture() is not { } texture)
        {
            // Each side falls back on its own: a request for 0 by 256 gives the default width and
            // a height of 256.
            var width = textureWidth > 0 ? textureWidth : config.defaultTextureWidth;
            var height = textureHeight > 0 ? textureHeight : config.defaultTextureHeight;
            texture = new RenderTexture(width, height, 0, RenderTextureFormat.ARGB32, key);
            texture.Create();
            container.AddRenderTexture(texture);
        }
        OnLoad?.Invoke(texture);
        return texture;
    }

    public void DeleteContainer(string itemKey)
    {
        if (GetContainer(itemKey) is { } container)
            DeleteContainer(container);
    }

    /// <summary>
    /// Gives back one caller and tears the container down only when none is left. A second release
    /// after the teardown finds the container out of the list and does nothing.
    /// </summary>
    public void DeleteContainer(IItemsRendererContainer containerToDelete)
    {
        if (!spawnedContainers.Contains(containerToDelete))
            return;
        // Must come before the caller type is read below, because that type tells whether anyone
        // still holds the container.
        containerToDelete.DeInit();
        EnableContainerLights(containerToDelete, false);
        EnableArenaLights(true);
        if (containerToDelete.GetCurrentCallerType() == CallerType.NONE)
        {
            // The camera leaves the main camera's stack while its container still exists;
            // destroying first would leave a dead camera stacked.
            Unpin(containerToDelete);
            spawnedContainers.Remove(containerToDelete);
            if (containerToDelete.GetRenderTexture() is { } texture)
                texture.Release();
            GameObject.Destroy(containerToDelete.GetContainerParent());
        }
        else
            FollowCaller(containerToDelete);
        // Runs after the removal, so a live preview that has just gone no longer holds
        // post-processing off.
        UpdatePostProcessing();
    }

    public void DeleteAllContainers()
    {
        // A shared container takes one round per caller, so the first entry is released until it
        // leaves the list. The loop ends only if DeInit finally brings the caller type to NONE.
        while (spawnedContainers.Count > 0)
            DeleteContainer(spawnedContainers[0]);
    }

    /// <summary>
    /// Skips an entry whose object was destroyed from elsewhere, so a new load of that key spawns a
    /// fresh container.
    /// </summary>
    public IItemsRendererContainer? GetContainer(string itemKey) =>
        spawnedContainers.FirstOrDefault(c => c.ContainerKey == itemKey && c.GetContainerParent().IsAlive);

    /// <summary>
    /// Checks in a fixed order: an id known to both the vanity and the components service counts as
    /// VANITY, and an id known to neither becomes GENERIC. CHARACTER is not chosen here.
    /// </summary>
    public ItemsRendererContainerType ChooseContainer(ItemsRendererData loadData)
    {
        var key = loadData.objectToLoad ?? "";
        if (key is "" or ProfileViewCharacter or ProfileViewCharacterOwn || vanityService?.GetVanityData(key) is not null)
            return ItemsRendererContainerType.VANITY;
        if (componentsService?.GetComponent(key) is not null)
            return ItemsRendererContainerType.COMPONENT;
        return ItemsRendererContainerType.GENERIC;
    }

    /// <summary>
    /// Returns null when no living template has the type, which LoadAsync turns into an exception.
    /// LoadAsync passes false for the pin, because its own PreInit and FollowCaller decide how the
    /// camera is drawn.
    /// </summary>
    public ItemsRendererContainer? SpawnContainer(ItemsRendererContainerType containerType, bool immediatePinToMainCam)
    {
        var template = containerTemplates.FirstOrDefault(t => t is { IsAlive: true } && t.containerType == containerType);
        if (template is null)
            return null;
        var instance = Engine.Instantiate(template.GameObject, Transform, false);
        instance.Name = template.GameObject.Name;
        if (!instance.ActiveSelf)
            instance.SetActive(true);
        var container = instance.GetComponent<ItemsRendererContainer>()!;
        if (immediatePinToMainCam)
        {
            container.PrepareForCaller(CallerType.RENDER_3D);
            PinToMainCam(container);
        }
        spawnedContainers.Add(container);
        // Starts from the new count and moves up past taken places. With containers at 1, 2 and 3
        // and the first released, the next one counts 3, finds it taken and gets 4, which puts its
        // stage 40 units up.
        var index = spawnedContainers.Count;
        while (spawnedContainers.Any(c => c != container && c.PositionIndex == index))
            index++;
        container.PositionIndex = index;
        instance.Transform.Position += instance.Transform.Up * (ContainerSpacing * index);
        return container;
    }

    /// <summary>Draws the container's camera over the main camera (once, however often it is asked).</summary>
    public void PinToMainCam(IItemsRendererContainer container)
    {
        // Without a living camera on both sides nothing is stacked, and post-processing keeps its
        // value.
        if (MainCamera is not { } main || container.GetCamera() is not { IsAlive: true } camera)
            return;
        if (!main.CameraStack.Contains(camera))
            main.CameraStack.Add(camera);
        main.RenderPostProcessing = false;
    }

    public void EnableContainerLights(IItemsRendererContainer container, bool enabled)
    {
        if (container.HasOwnLight())
            container.GetLight()!.GameObject.SetActive(enabled);
    }

    /// <summary>
    /// Does nothing when no arena is loaded or its object carries no Arena component.
    /// </summary>
    public void EnableArenaLights(bool enabled) =>
        (arenaDataHolder?.Arena is { IsAlive: true } arena ? arena.GetComponent<Arena>() : null)?.EnableArenaLights(enabled);

    // A container is stacked on the main camera exactly while its latest caller draws it live.
    private void FollowCaller(IItemsRendererContainer container)
    {
        if (container.GetCurrentCallerType() == CallerType.RENDER_3D)
            PinToMainCam(container);
        else if (container.GetCurrentCallerType() == CallerType.RENDER_TEXTURE)
            Unpin(container);
        UpdatePostProcessing();
    }

    private void Unpin(IItemsRendererContainer container)
    {
        // Only null is ruled out here, so a camera that is already destroyed can still be taken
        // off the stack.
        if (MainCamera is { } main && container.GetCamera() is { } camera)
            main.CameraStack.Remove(camera);
    }

    // Post-processing stays off while any live preview is drawn over the main camera.
    private void UpdatePostProcessing()
    {
        if (MainCamera is { } main)
            main.RenderPostProcessing = !spawnedContainers.Any(c => c.GetContainerParent().IsAlive && c.GetCurrentCallerType() == CallerType.RENDER_3D);
    }

    private Task<GameObject?> SpawnContentAsync(ItemsRendererContainerType type, ItemsRendererData loadData) => type switch
    {
        ItemsRendererContainerType.VANITY => SpawnVanityAsync(loadData),
        ItemsRendererContainerType.CHARACTER => SpawnCharacterAsync(),
        ItemsRendererContainerType.COMPONENT => SpawnComponentObjectAsync(loadData),
        _ => SpawnGenericObjectAsync(loadData),
    };

    /// <summary>
    /// Starts from the requested look, or the player's current set when that is null or empty, then
    /// puts the previewed item over its slot. With hat A worn and the key naming hat B, the
    /// character wears B and keeps the rest. A dictionary given in the request is filled in place,
    /// so the requester sees these entries too.
    /// </summary>
    private async Task<GameObject?> SpawnVanityAsync(ItemsRendererData loadData)
    {
        var look = loadData.vanities ?? new SerializedDictionary<string, string>();
        if (look.Count == 0 && vanityService?.GetCurrentSet() is { } current)
            foreach (var (slot, item) in current)
                look[slot] = item;
        var parameters = loadData.customizedParameters ?? profileCustomizationService?.GetCurrentParameters();
        var key = loadData.objectToLoad ?? "";
        if (key.Length > 0 && vanityService?.GetVanityData(key) is { } preview)
        {
            look[preview.itemType] = preview.itemId;
            // A hair colour is previewed on brows and beard as well, so both slots get the same
            // item id.
            if (preview.itemType == "hairColor")
            {
                look["eyeBrowsColor"] = preview.itemId;
                look["FacialHairColor"] = preview.itemId;
            }
        }
        return await SpawnCharacterWith(look, parameters);
    }

    private Task<GameObject?> SpawnCharacterAsync() =>
        SpawnCharacterWith(vanityService?.GetCurrentSet() ?? new SerializedDictionary<string, string>(), profileCustomizationService?.GetCurrentParameters());

    private static async Task<GameObject?> SpawnCharacterWith(SerializedDictionary<string, string> look, SerializedDictionary<string, string>? parameters)
    {
        var factory = new CharacterFactory();
        var character = await factory.GetCharacterController(look, parameters, false);
        factory.Clear();
        var content = character.GameObject;
        // Turned to face the container's camera.
        content.Transform.LocalRotation = Runtime.Maths.Rotations.Euler(0, -180, 0);
        return content;
    }

    private static Task<GameObject?> SpawnGenericObjectAsync(ItemsRendererData loadData) =>
        Task.FromException<GameObject?>(new NotImplementedException($"[ItemsRendererController] No preview can be made of the object '{loadData.objectToLoad}'."));

    private static Task<GameObject?> SpawnComponentObjectAsync(ItemsRendererData loadData) =>
        Task.FromException<GameObject?>(new NotImplementedException($"[ItemsRendererController] No preview can be made of the equipment component '{loadData.objectToLoad}'."));
}
