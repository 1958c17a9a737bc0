/*
 * Loads the templates characters are built from, then copies, dresses and starts them. A factory
 * owns one loader, which fetches assets and counts attempts, and one spawner, which builds; the
 * character factory passes its loader into the spawner. A plain or podium character is a single
 * build without a parent. A menu character first gets a holder spawned from a packed resource,
 * then a character built under that holder, and the factory's proxy ties the two together. Loaded
 * templates are kept in static tables keyed by the running engine, so factories share them.
 */
using Configs;
using Project.Services;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;
using Systems.Game;
using Tarvik.Backend;
using Vanities;
using Veltrane;

namespace Controllers;

/// <summary>Loads what a factory builds from: packed resources and addressable assets, counting its attempts.</summary>
public class BaseLoader
{
    public float progress;
    public int loaderAttempts;

    public virtual void Report(float value) => progress = value;

    public void Clear()
    {
        progress = 0f;
        loaderAttempts = 0;
    }

    /// <summary>
    /// The token only ends the wait with an exception; the load already started is not told to
    /// stop. A missing asset or one of the wrong type is logged and comes back as null, so callers
    /// must handle null.
    /// </summary>
    public async Task<T?> LoadResourcesAsync<T>(string path, CancellationToken ct) where T : class
    {
        loaderAttempts++;
        var engine = Engine.Current;
        var request = engine.Resources.LoadAsync(path, ResourceTypeOf<T>());
        var asset = await request.AsTask().WaitAsync(ct);
        return Take<T>(asset, engine, $"[BaseLoader] The resource '{path}' is missing or is no {typeof(T).Name}.");
    }

    public async Task<T?> LoadResourcesAsync<T>(string path, Action<T?> onLoad, CancellationToken ct) where T : class
    {
        var result = await LoadResourcesAsync<T>(path, ct);
        onLoad?.Invoke(result);
        return result;
    }

    public T? LoadResources<T>(string path) where T : class
    {
        loaderAttempts++;
        var engine = Engine.Current;
        return Take<T>(engine.Resources.Load(path, ResourceTypeOf<T>()), engine, $"[BaseLoader] The resource '{path}' is missing or is no {typeof(T).Name}.");
    }

    /// <summary>
    /// Asks the addressable assets for T itself, so a component type gets no template lookup here.
    /// The error text adds the handle's own error when there is one.
    /// </summary>
    public async Task<T?> LoadAssetByKeyAsync<T>(string path, CancellationToken ct) where T : class
    {
        loaderAttempts++;
        var engine = Engine.Current;
        var handle = AddressableAssets.LoadAssetAsync<T>(path);
        await handle.Task.WaitAsync(ct);
        if (handle.Result is T result)
            return result;
        engine.Log.Error($"[BaseLoader] The asset '{path}' is missing or is no {typeof(T).Name}{(handle.Error is { } e ? ": " + e : "")}.");
        return null;
    }

    public async Task<T?> LoadAssetByKeyAsync<T>(string path, Action<T?> onLoad, CancellationToken ct) where T : class
    {
        var result = await LoadAssetByKeyAsync<T>(path, ct);
        onLoad?.Invoke(result);
        return result;
    }

    // A component is asked for through the template that carries it.
    private static Type ResourceTypeOf<T>() => typeof(Component).IsAssignableFrom(typeof(T)) ? typeof(Template) : typeof(T);

    /// <summary>
    /// Tries the asset as T first. When T is a component, for example MenuCharacterController, a
    /// loaded Template fails that cast and the component is taken from the template's prototype.
    /// Spawn from that component rather than change it, since later loads share the prototype.
    /// </summary>
    private static T? Take<T>(object? asset, Engine engine, string error) where T : class
    {
        var result = asset as T ?? (asset is Template template && typeof(Component).IsAssignableFrom(typeof(T)) ? TemplateComponents.Of<T>(template) : null);
        if (result is null)
            engine.Log.Error(error);
        return result;
    }
}

/// <summary>The component templates of packed resources: one inactive copy per template, the way a loaded prefab's component is held.</summary>
internal static class TemplateComponents
{
    public static T? Of<T>(Template template) where T : class => VanityPrototypes.Of(template)?.GetComponent<T>();
}

public class BaseSpawner
{
    /// <summary>A new instance, at the top level, of the object that carries <paramref name="obj"/>; its component of the same type.</summary>
    public virtual T? Spawn<T>(T obj) where T : Component
    {
        var instance = Engine.Current.Instantiate(obj.GameObject);
        instance.Transform.SetParent(null, true);
        // At the top level local and world pose are the same, so setting it after detaching places
        // the copy at the source's local pose, whatever parent Instantiate gave it.
        instance.Transform.SetPositionAndRotation(obj.Transform.LocalPosition, obj.Transform.LocalRotation);
        if (!instance.ActiveSelf)
            instance.SetActive(true);
        return instance.GetComponent<T>();
    }
}

public abstract class BaseFactory<T1, T2> where T1 : BaseLoader, new() where T2 : BaseSpawner, new()
{
    public T1 loader = new();
    public T2 spawner = new();
    /// <summary>
    /// Read once when the factory is created; without the service, or without a config in it,
    /// default parameters are used.
    /// </summary>
    public GameplayParametersConfig gameplayParameters = Core.GetService<GameplayConfigsProviderService>()?.gameplayParametersConfig ?? new GameplayParametersConfig();

    public abstract string GetControllerPath();

    public abstract string GetObjectPath();

    public virtual void Clear() => loader.Clear();

    public float GetCurrentProgress() => loader.progress;
}

public class CharacterLoader : BaseLoader;

/// <summary>Builds one character at a time: the "CharacterController" template, dressed and started.</summary>
public class CharacterSpawner : BaseSpawner
{
    public const string CharacterTemplateKey = "CharacterController";

    private static readonly Dictionary<Engine, Task<Template>> keptTemplates = new();

    public GameCharacterController? characterController;
    public Transform? characterParent;
    public CharacterLoader? characterLoader;

    /// <summary>
    /// Copies the kept template, dresses the copy and returns its controller. Finish one call
    /// before starting the next on the same spawner, because characterController is a field and is
    /// read again after the dressing has been awaited.
    /// </summary>
    public async Task<GameCharacterController> SpawnCharacter(SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters,
        Transform? characterParent, CharacterLoader characterLoader, bool menuController, bool podiumController)
    {
        this.characterParent = characterParent;
        this.characterLoader = characterLoader;
        var template = await CharacterTemplate(characterLoader);
        var instance = template.Instantiate();
        try
        {
            instance.Name = template.Name;
            instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            instance.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            instance.Transform.LocalScale = System.Numerics.Vector3.One;
            characterController = instance.GetComponent<GameCharacterController>()
                ?? throw new InvalidOperationException($"The template '{CharacterTemplateKey}' has no {nameof(GameCharacterController)}.");
            if (characterParent is not null)
            {
                instance.Transform.SetParent(characterParent, true);
                instance.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            }
            var dressing = instance.GetComponent<VanityController>()
                ?? throw new InvalidOperationException($"The template '{CharacterTemplateKey}' has no {nameof(VanityController)}.");
            dressing.MenuController = menuController;
            dressing.PodiumController = podiumController;
            await dressing.OnVanityChange(vanities);
            dressing.OnPlayerParametersChange(parameters);
            // Initialize comes last because it triggers the idle animation on the worn body's
            // animator, and without a body that call silently does nothing.
            characterController.Initialize(characterLoader, this);
            return characterController;
        }
        catch
        {
            // A half-built character must not stay behind.
            GameObject.Destroy(instance);
            throw;
        }
    }

    /// <summary>The character template, loaded once per run and kept (creations started together share the load).</summary>
    private static Task<Template> CharacterTemplate(CharacterLoader loader)
    {
        var engine = Engine.Current;
        // A kept task is reused even while it is still running; a faulted or cancelled one is
        // skipped, so the next call tries the load again.
        if (keptTemplates.TryGetValue(engine, out var kept) && !kept.IsFaulted && !kept.IsCanceled)
            return kept;
        // Entries of other engines are dropped so that the table does not hold on to them and
        // their templates. The keys are copied first because the loop changes the table.
        foreach (var stale in keptTemplates.Keys.Where(e => e != engine).ToArray())
            keptTemplates.Remove(stale);
        var load = Load();
        keptTemplates[engine] = load;
        return load;

        // The shared load takes no caller's token, since one caller's cancellation would fail it
        // for the others. A null result becomes an exception here, which faults the task and so
        // allows a retry.
        async Task<Template> Load() =>
            await loader.LoadAssetByKeyAsync<Template>(CharacterTemplateKey, CancellationToken.None)
            ?? throw new InvalidOperationException($"The character template '{CharacterTemplateKey}' could not be loaded.");
    }
}

/// <summary>Builds dressed characters: plain, podium and menu ones.</summary>
public class CharacterFactory : BaseFactory<CharacterLoader, CharacterSpawner>
{
    private static readonly Dictionary<Engine, MenuCharacterController> keptMenuTemplates = new();

    public GamePlayerCharactersProxy charactersProxy = new();

    public override string GetControllerPath() => gameplayParameters.CharacterControllerTemplate;

    public override string GetObjectPath() => gameplayParameters.CharacterPath;

    public string GetMenuControllerPath() => gameplayParameters.MenuCharacterControllerTemplate;

    public Task<GameCharacterController> GetCharacterController(SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters, bool premiumPlayer = false, CancellationToken ct = default) =>
        spawner.SpawnCharacter(vanities, parameters, null, loader, false, false);

    public Task<GameCharacterController> GetPodiumCharacterController(SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters, bool premiumPlayer = false, CancellationToken ct = default) =>
        spawner.SpawnCharacter(vanities, parameters, null, loader, false, true);

    public async Task<MenuCharacterController> GetMenuCharacterController(SerializedDictionary<string, string>? vanities, SerializedDictionary<string, string>? parameters, bool premiumPlayer = false, CancellationToken ct = default)
    {
        var engine = Engine.Current;
        if (!keptMenuTemplates.TryGetValue(engine, out var template) || !template.IsAlive)
        {
            template = await loader.LoadResourcesAsync<MenuCharacterController>(GetMenuControllerPath(), ct)
                ?? throw new InvalidOperationException($"The menu character controller '{GetMenuControllerPath()}' could not be loaded.");
            keptMenuTemplates[engine] = template;
        }
        // With a kept template nothing has looked at the token yet. From here on the build can no
        // longer be cancelled, as SpawnCharacter takes no token.
        ct.ThrowIfCancellationRequested();
        var menu = spawner.Spawn(template) ?? throw new InvalidOperationException($"'{GetMenuControllerPath()}' has no {nameof(MenuCharacterController)}.");
        try
        {
            charactersProxy.playerCharacter = await spawner.SpawnCharacter(vanities, parameters, menu.charactersParent, loader, true, false);
        }
        catch
        {
            // SpawnCharacter cleans up its own copy, so only the holder is left to remove.
            GameObject.Destroy(menu.GameObject);
            throw;
        }
        // Needs playerCharacter to be set, since it makes that character the active one. The menu
        // then holds the factory's own proxy, not a copy, so both see later changes.
        charactersProxy.InitMenuCharacter();
        menu.charactersProxy = charactersProxy;
        return menu;
    }
}
