using Runtime;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Vanities;

namespace Game.Tests.Characters;

/// <summary>An engine over the repository's content with a body from the body templates and item objects from the item templates.</summary>
public sealed class BodyRig : IDisposable
{
    public readonly Engine Engine;
    public readonly List<string> Errors;
    private readonly GameObject shelf;

    public BodyRig()
    {
        Engine = RepositoryContent.Engine(out Errors);
        shelf = new GameObject("Items");
        shelf.SetActive(false);
    }

    public void Dispose() => Engine.Dispose();

    public VanityBodyData Body(bool female = true)
    {
        var template = Engine.Resources.Load<Template>("Addressables/Characters/Bodies/" + (female ? "body_female" : "body_male"))
            ?? throw new InvalidOperationException("no body template");
        return template.Instantiate().GetComponent<VanityBodyData>() ?? throw new InvalidOperationException("no body component");
    }

    /// <summary>An item object as the loader hands it over: an instance of the item template on an inactive shelf.</summary>
    public GameObject Item(string key) =>
        (Engine.Resources.Load<Template>("Addressables/Characters/Items/" + key) ?? throw new InvalidOperationException($"no item {key}")).Instantiate(shelf.Transform);

    public static bool Shown(Component? component) => component is { IsAlive: true } && component.GameObject.ActiveInHierarchy;

    public void Frame() => Engine.Frame(1f / 60f);
}
