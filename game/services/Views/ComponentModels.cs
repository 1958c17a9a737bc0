using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Project.Views;

/// <summary>Where the component views get their 3D models from, by item id.</summary>
public interface IComponentModelLoader
{
    /// <summary>Creates the model of <paramref name="key"/> under <paramref name="parent"/>; ends with the instance, or null and why.</summary>
    void Instantiate(string key, Transform? parent, Action<GameObject?, string?> done);

    /// <summary>Loads the model of <paramref name="key"/> without creating it; ends with whether it loaded.</summary>
    void Load(string key, Action<bool> done);
}

/// <summary>The models of the content packs, downloaded on demand (a model's key is its item id).</summary>
public sealed class PackComponentModelLoader(Engine engine) : IComponentModelLoader
{
    public void Instantiate(string key, Transform? parent, Action<GameObject?, string?> done)
    {
        var operation = engine.Packs.Delivery.InstantiateAsync(key, parent);
        operation.Completed += o => done(operation.Result, o.Error);
    }

    public void Load(string key, Action<bool> done)
    {
        var operation = engine.Packs.Delivery.LoadAssetAsync<Template>(key);
        operation.Completed += o => done(operation.Result is not null && o.Error is null);
    }
}
