using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Project.Views;

/// <summary>
/// A place for the 3D model of one equipment type ("bat", "wrap", ...): it holds at most one model, the last one
/// asked for; a model whose load ends after the slot was given another item or cleared is destroyed at once.
/// </summary>
[RegisteredType]
public class Component3DSlot : Component
{
    public const string LoadFailedMessage = "Nie udalo sie zaladowac komponentu: ";

    [SerializeField] private Transform? spawnedObjectParent;
    [SerializeField] private GameObject? shadowSprite;
    [SerializeField] private string componentType = "";

    private string currentComponent = "";
    private GameObject? currentLoadedGOComponent;
    private int request;

    /// <summary>Where models come from; the content packs unless a caller gives another source.</summary>
    public IComponentModelLoader? Loader { get; set; }

    public string ComponentType { get => componentType; set => componentType = value ?? ""; }

    public string CurrentComponent => currentComponent;

    public Transform? SpawnedObjectParent { get => spawnedObjectParent; set => spawnedObjectParent = value; }

    public GameObject? ShadowSprite { get => shadowSprite; set => shadowSprite = value; }

    public GameObject? GetCurrentLoadedComponentGO() => currentLoadedGOComponent is { IsAlive: true } model ? model : null;

    /// <summary>Clears the slot and loads the model of <paramref name="name"/> (an item id) into it.</summary>
    public void SetComponent(string name)
    {
        ClearComponent();
        currentComponent = name;
        var asked = request;
        ModelLoader.Instantiate(name, spawnedObjectParent ?? Transform, (model, _) =>
        {
            if (asked != request || !IsAlive)
            {
                if (model is not null)
                    GameObject.Destroy(model);
                return;
            }
            if (model is null)
            {
                Engine.Log.Error(LoadFailedMessage + name);
                return;
            }
            currentLoadedGOComponent = model;
            EnableShadowSprite(true);
        });
    }

    /// <summary>Destroys the model in the slot; a load still running will not place its model.</summary>
    public void ClearComponent()
    {
        request++;
        if (currentLoadedGOComponent is not null)
            GameObject.Destroy(currentLoadedGOComponent);
        currentLoadedGOComponent = null;
    }

    public void EnableShadowSprite(bool enabled) => shadowSprite?.SetActive(enabled);

    internal IComponentModelLoader ModelLoader => Loader ??= new PackComponentModelLoader(Engine);
}
