using Runtime.Net;
using Runtime.Scenes;

namespace Runtime.Content.Packs;

/// <summary>
/// Content by key from the server's catalog, as an addressable-content system gives it: download (and mount) the
/// packs a key needs, ask how much is left to download, load or instantiate the asset named by the key. Packs are
/// cached in "&lt;persistent&gt;/Packs/&lt;id&gt;-&lt;version&gt;.zip"; two operations needing one pack share one transfer.
/// Use on the main thread; operations end on it in later frames (at once when nothing needs fetching).
/// </summary>
public sealed class ContentDelivery
{
    private readonly Dictionary<string, PackFetch> fetches = new(StringComparer.Ordinal);
    private Task<(PackCatalog? Catalog, string? Error)>? catalogLoad;
    private Uri? catalogAddress;

    internal ContentDelivery(Engine engine, ContentPacks packs)
    {
        Engine = engine;
        Packs = packs;
    }

    /// <summary>The catalog's address ("http://127.0.0.1:PORT/Content/catalog.json"); pack files are "Packs/&lt;file&gt;" beside it.</summary>
    public Uri? CatalogAddress
    {
        get => catalogAddress;
        set
        {
            catalogAddress = value;
            catalogLoad = null;
            Catalog = null;
        }
    }

    /// <summary>Milliseconds a connection or one read of a transfer may take (engine clock).</summary>
    public int Timeout { get; set; } = 60000;

    /// <summary>The catalog once read.</summary>
    public PackCatalog? Catalog { get; private set; }

    public string CacheFolder => Path.Combine(Engine.Storage.PersistentDataPath, "Packs");

    internal Engine Engine { get; }

    internal ContentPacks Packs { get; }

    internal Storage.IFileSystem FileSystem => Engine.Storage.FileSystem;

    internal TimeProvider Clock => Engine.Clock;

    /// <summary>Downloads the packs a key needs (or takes them from the cache) and mounts them.</summary>
    public DeliveryOperation DownloadDependenciesAsync(string key) => Download(new DeliveryOperation(key), null);

    /// <summary>Bytes still to download for a key: 0 when every pack it needs is loaded, or cached and verified.</summary>
    public DeliveryOperation<long> GetDownloadSizeAsync(string key)
    {
        var operation = new DeliveryOperation<long>(key);
        WithCatalog(operation, packs =>
        {
            var missing = packs.Where(p => !IsMounted(p)).ToArray();
            _ = Task.Run(() =>
            {
                long size = 0;
                string? error = null;
                try
                {
                    size = missing.Where(p => !Matches(Path.Combine(CacheFolder, p.CacheName), p)).Sum(p => p.Size);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error = $"The download size of '{key}' could not be found: {e.Message}";
                }
                Post(() =>
                {
                    operation.Result = size;
                    operation.End(error, Engine.Log);
                });
            });
        });
        return operation;
    }

    /// <summary>Loads the asset the key names (the file of its packs named after the key) once its packs are here.</summary>
    public DeliveryOperation<T> LoadAssetAsync<T>(string key) where T : class
    {
        var operation = new DeliveryOperation<T>(key);
        return Download(operation, packs =>
        {
            var path = packs.Select(p => Packs.Find(p.Id)).SelectMany(p => p?.Paths ?? [])
                .Where(p => ContentPath.FileName(p) == key)
                .FirstOrDefault(p => Engine.Content.FindFile(ContentPath.WithoutExtension(p), typeof(T)) == p);
            if (path is null)
            {
                operation.End($"The packs of '{key}' hold no {typeof(T).Name} named '{key}'.", Engine.Log);
                return;
            }
            var request = Engine.Content.LoadAssetAsync(path, typeof(T));
            request.Completed += done =>
            {
                operation.Result = done.Asset as T;
                operation.End(done.Asset is null ? done.Error ?? $"'{path}' could not be loaded." : null, Engine.Log);
            };
        });
    }

    /// <summary>Instantiates the template the key names under <paramref name="parent"/> once its packs are here.</summary>
    public DeliveryOperation<GameObject> InstantiateAsync(string key, Transform? parent = null)
    {
        var operation = new DeliveryOperation<GameObject>(key);
        var load = LoadAssetAsync<Template>(key);
        operation.OnRelease = () => Release(load);
        operation.TrackBytes(() => (load.DownloadedBytes, load.TotalBytes));
        load.Completed += done =>
        {
            if (load.Result is { } template)
                operation.Result = template.Instantiate(parent);
            operation.End(done.Error, Engine.Log);
        };
        return operation;
    }

    /// <summary>Lets go of an operation: it reports nothing more, and a download no other operation needs stops.</summary>
    public void Release(DeliveryOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        operation.Release();
    }

    public bool IsValid(DeliveryOperation? operation) => operation is { IsValid: true };

    private T Download<T>(T operation, Action<IReadOnlyList<CatalogPack>>? then) where T : DeliveryOperation
    {
        WithCatalog(operation, packs =>
        {
            var waiting = new List<PackFetch>();
            foreach (var pack in packs.Where(p => !IsMounted(p)))
            {
                if (!fetches.TryGetValue(pack.Id, out var fetch) || fetch.Entry != pack)
                {
                    fetch = new PackFetch(this, pack, new Uri(CatalogAddress!, "Packs/" + Uri.EscapeDataString(pack.File)));
                    fetches[pack.Id] = fetch;
                    fetch.Ended += ended =>
                    {
                        if (fetches.TryGetValue(ended.Entry.Id, out var current) && current == ended)
                            fetches.Remove(ended.Entry.Id);
                    };
                    fetch.Start();
                }
                fetch.Users.Add(operation);
                waiting.Add(fetch);
            }
            operation.TrackBytes(() => (packs.Sum(p => waiting.FirstOrDefault(f => f.Entry == p) is { } f ? f.Received : p.Size), packs.Sum(p => p.Size)));
            if (waiting.Count == 0)
            {
                Finish(operation, packs, then);
                return;
            }
            operation.OnRelease = () =>
            {
                foreach (var fetch in waiting)
                {
                    fetch.Users.Remove(operation);
                    if (fetch.Users.Count == 0 && !fetch.IsDone)
                    {
                        fetch.Cancel();
                        if (fetches.TryGetValue(fetch.Entry.Id, out var current) && current == fetch)
                            fetches.Remove(fetch.Entry.Id);
                    }
                }
            };
            foreach (var fetch in waiting)
            {
                fetch.Ended += ended =>
                {
                    if (operation.IsDone || !ended.Users.Contains(operation))
                        return;
                    if (ended.Error is { } failure)
                        operation.End($"'{operation.Key}': {failure}", Engine.Log);
                    else if (waiting.All(f => f.IsDone))
                        Finish(operation, packs, then);
                };
            }
        });
        return operation;
    }

    private void Finish(DeliveryOperation operation, IReadOnlyList<CatalogPack> packs, Action<IReadOnlyList<CatalogPack>>? then)
    {
        if (then is null)
            operation.End(null, Engine.Log);
        else
            then(packs);
    }

    /// <summary>Runs <paramref name="then"/> with the key's packs once the catalog is read (at once when it was), or fails the operation.</summary>
    private void WithCatalog(DeliveryOperation operation, Action<IReadOnlyList<CatalogPack>> then)
    {
        void With(PackCatalog? catalog, string? error)
        {
            if (!operation.IsValid || operation.IsDone)
                return;
            if (catalog is null)
            {
                operation.End(error, Engine.Log);
                return;
            }
            var packs = catalog.PacksFor(operation.Key);
            if (packs is null)
            {
                operation.End($"No content key '{operation.Key}' in the catalog at {CatalogAddress}.", Engine.Log);
                return;
            }
            then(packs);
        }

        if (Catalog is { } known)
        {
            With(known, null);
            return;
        }
        if (CatalogAddress is null)
        {
            With(null, $"'{operation.Key}' cannot be delivered: no catalog address is set (ContentDelivery.CatalogAddress).");
            return;
        }
        catalogLoad ??= LoadCatalog(CatalogAddress);
        var load = catalogLoad;
        load.ContinueWith(t => Post(() =>
        {
            if (load == catalogLoad)
            {
                Catalog ??= t.Result.Catalog;
                if (t.Result.Catalog is null)
                    catalogLoad = null; // the next operation tries again
            }
            With(t.Result.Catalog, t.Result.Error);
        }), TaskScheduler.Default);
    }

    /// <summary>Fetches the catalog, keeping a copy for runs without the server; the copy serves when the fetch fails.</summary>
    private async Task<(PackCatalog?, string?)> LoadCatalog(Uri address)
    {
        var stored = Path.Combine(CacheFolder, "catalog.json");
        var fresh = stored + ".download";
        string? failure;
        try
        {
            Directory.CreateDirectory(CacheFolder);
            var done = new TaskCompletionSource<TransferCompletion>(TaskCreationOptions.RunContinuationsAsynchronously);
            var transfer = new HttpFileTransfer(FileSystem) { Timeout = Timeout };
            transfer.Completed += c => done.TrySetResult(c);
            transfer.Start(address, fresh, overwrite: true, Clock);
            var completion = await done.Task.ConfigureAwait(false);
            if (completion.Succeeded)
            {
                var catalog = PackCatalog.Parse(File.ReadAllBytes(fresh), address.ToString());
                File.Move(fresh, stored, overwrite: true);
                return (catalog, null);
            }
            failure = $"The catalog could not be downloaded from {address}: {completion.Message}";
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            TryDelete(fresh);
            failure = $"The catalog from {address} cannot be used: {e.Message}";
        }
        try
        {
            if (File.Exists(stored))
            {
                var catalog = PackCatalog.Parse(File.ReadAllBytes(stored), stored);
                Post(() => Engine.Log.Warning($"{failure} The copy kept from an earlier run is used."));
                return (catalog, null);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            failure += $" The kept copy cannot be used either: {e.Message}";
        }
        return (null, failure);
    }

    private bool IsMounted(CatalogPack pack) => Packs.Find(pack.Id) is { } loaded && loaded.Version == pack.Version;

    internal void Post(Action action) => Engine.MainThread.Post(static state => ((Action)state!)(), action);

    /// <summary>Whether the file is there with the catalog's size and SHA-256.</summary>
    internal static bool Matches(string archive, CatalogPack pack)
    {
        var file = new FileInfo(archive);
        if (!file.Exists || file.Length != pack.Size)
            return false;
        return Sha256Of(archive) == pack.Sha256;
    }

    internal static string Sha256Of(string path)
    {
        using var stream = File.OpenRead(path);
        return PackFetch.HashOf(stream);
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
