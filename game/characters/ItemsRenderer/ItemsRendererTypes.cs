using Runtime.Rendering;
using Runtime.Scenes;
using Tarvik.Backend;

namespace Controllers;

/// <summary>How a preview's holder shows it.</summary>
public enum CallerType
{
    NONE = 0,

    /// <summary>Drawn live, as an overlay of the main camera.</summary>
    RENDER_3D = 1,

    /// <summary>Rendered into a texture a window shows.</summary>
    RENDER_TEXTURE = 2,
}

public enum ItemsRendererContainerType
{
    GENERIC = 0,
    CHARACTER = 1,
    COMPONENT = 2,
    VANITY = 3,
}

/// <summary>A preview request: its key and, for characters, the look and parameters to dress.</summary>
[Serializable]
public class ItemsRendererData
{
    /// <summary>A cosmetic item id, an equipment component id or a profile key; also the key of the container.</summary>
    public string objectToLoad = "";

    public List<string> additionalObjects = new();

    /// <summary>The character's parameters; null means the player's current ones.</summary>
    public SerializedDictionary<string, string>? customizedParameters;

    /// <summary>Slot to item id; null or empty means the player's current set.</summary>
    public SerializedDictionary<string, string>? vanities;
}

public interface IItemsRendererContainer
{
    ItemsRendererContainerType ContainerType { get; }

    string ContainerKey { get; }

    void PreInit(string containerKey, CallerType callerType);

    void InitItem(GameObject item);

    void DeInit();

    void TriggerEntryAnimation();

    void AddRenderTexture(RenderTexture rt);

    GameObject GetContainerParent();

    GameObject? GetSpawnedItem();

    Camera? GetCamera();

    Light? GetLight();

    bool HasOwnLight();

    RenderTexture? GetRenderTexture();

    CallerType GetCurrentCallerType();

    int PositionIndex { get; set; }
}
