using System.Text.Json;
using Runtime;
using Runtime.Content.Packs;

namespace Controllers;

/// <summary>Where addressable assets come from: the game's content by the key map, or downloaded packs.</summary>
public interface IAddressableAssetSource
{
    /// <summary>Starts a load; throws when the load cannot be started.</summary>
    AssetLoadHandle Load(string key, Type type);
}

/// <summary>
/// Addressable assets by key. Keys of the game's own content are listed in "Addressables/addresses.json" (key to
/// resource path); any other key is delivered from the packs of the server's catalog, which name their files by key.
/// </summary>
public static class AddressableAssets
{
    public const string AddressesPath = "Addressables/addresses.json";

    private static IAddressableAssetSource? source;

    /// <summary>The source loads go to; tests put a fake here. Reset by setting null.</summary>
    public static IAddressableAssetSource Source
    {
        get => source ??= new ContentAddressableSource();
        set => source = value;
    }

    public static AssetLoadHandle LoadAssetAsync<T>(string key) where T : class => Source.Load(key, typeof(T));

    /// <summary>
    /// Decodes the models of a key of the game's own content on a worker, so its load later finds them decoded; keys
    /// of packs and other sources are left to their load. Quiet: a fault is reported by the load that meets it.
    /// </summary>
    public static Task Prefetch(string key) => Source is ContentAddressableSource content ? content.Prefetch(key) : Task.CompletedTask;

    /// <summary>Whether the source can name the key without asking the network: listed in the game's key map, or any key for another source.</summary>
    public static bool IsKnown(string key) => Source is not ContentAddressableSource content || content.Lists(key);
}

/// <summary>The key map over the game's content, then the packs.</summary>
public sealed class ContentAddressableSource : IAddressableAssetSource
{
    private Engine? mapEngine;
    private Dictionary<string, string> addresses = new(StringComparer.Ordinal);

    public AssetLoadHandle Load(string key, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var engine = Engine.Current;
        if (Addresses(engine).TryGetValue(key, out var path))
        {
            var handle = new AssetLoadHandle(key);
            var request = engine.Resources.LoadAsync(path, type);
            request.Completed += r => handle.Complete(r.Asset, r.Asset is null ? r.Error ?? $"'{path}' did not load as {type.Name}." : null);
            return handle;
        }
        var delivery = engine.Packs.Delivery;
        var operation = (DeliveryOperation)typeof(ContentDelivery).GetMethod(nameof(ContentDelivery.LoadAssetAsync))!.MakeGenericMethod(type).Invoke(delivery, [key])!;
        var packed = new AssetLoadHandle(key, () => delivery.Release(operation));
        operation.Completed += o => packed.Complete(ResultOf(o), o.Status == DeliveryStatus.Succeeded ? null : o.Error ?? "failed");
        return packed;
    }

    /// <summary>Decodes the models of a key the map lists (see <see cref="AddressableAssets.Prefetch"/>).</summary>
    public Task Prefetch(string key)
    {
        var engine = Engine.Current;
        if (engine.Resources.ReadText(AddressableAssets.AddressesPath) is null || !Addresses(engine).TryGetValue(key, out var path))
            return Task.CompletedTask;
        return engine.Resources.PrefetchModels(path);
    }

    private static object? ResultOf(DeliveryOperation operation) => operation.GetType().GetProperty("Result")?.GetValue(operation);

    /// <summary>Whether the key map lists the key (no error when the map is missing).</summary>
    public bool Lists(string key)
    {
        var engine = Engine.Current;
        return engine.Resources.ReadText(AddressableAssets.AddressesPath) is not null && Addresses(engine).ContainsKey(key);
    }

    private Dictionary<string, string> Addresses(Engine engine)
    {
        if (mapEngine == engine)
            return addresses;
        mapEngine = engine;
        addresses = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = engine.Resources.ReadText(AddressableAssets.AddressesPath);
        if (text is null)
        {
            engine.Log.Error($"[AddressableAssets] {AddressableAssets.AddressesPath} is missing: only packed keys can load.");
            return addresses;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            foreach (var entry in document.RootElement.GetProperty("addresses").EnumerateObject())
                if (entry.Value.GetString() is { Length: > 0 } path)
                    addresses[entry.Name] = path;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            engine.Log.Error($"[AddressableAssets] {AddressableAssets.AddressesPath} cannot be read: {e.Message}");
        }
        return addresses;
    }
}
