using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Reads and decodes content: the importers by asset type and extension, file lookup in the source, synchronous and
/// background loads (templates bound through the type registry, nested templates included), each kept in the cache.
/// A missing or broken file gives null and a logged error naming the file, never an exception.
/// </summary>
internal sealed class ContentLoader
{
    private readonly Engine engine;
    private readonly AssetCache cache;
    private readonly List<AssetImporter> importers = new();
    private readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);

    // Data assets of every subclass share one reader: the file names its own type.
    private static readonly AssetImporter DataAssets = new(typeof(DataAsset), [".json"],
        (_, _) => throw new NotSupportedException("Data assets are bound by the content manager."), MainThreadOnly: true);

    public ContentLoader(Engine engine, IContentSource source, TypeRegistry types, AssetCache cache)
    {
        this.engine = engine;
        this.cache = cache;
        Source = source;
        Types = types;
        RegisterImporter([".json", ".gltf", ".glb"], (_, _) => throw new NotSupportedException("Templates are bound by the content manager."), typeof(Template));
        RegisterImporter<Texture2D>([".png", ".jpg", ".jpeg"], (path, bytes) => Texture2D.Decode(bytes, ContentPath.FileName(path)));
        RegisterImporter<FontFile>([".ttf", ".otf"], (path, bytes) => new FontFile(ContentPath.FileName(path), path, bytes));
        RegisterImporter<TextAsset>([], (path, bytes) => new TextAsset(ContentPath.FileName(path), path, bytes));
        RegisterImporter<byte[]>([], (_, bytes) => bytes);
        RegisterImporter<Mesh>([".mesh"], PrimitiveMeshImporter.Decode);
        RegisterImporter([".material"], (path, bytes) => MaterialImporter.Decode(path, bytes, texture => LoadAsset<Texture2D>(texture)), typeof(Material), mainThreadOnly: true);
        RegisterImporter([".controller"], (path, bytes) => AnimatorControllerImporter.Decode(path, bytes, Types, engine.Layers, (asset, type) => (LoadAsset(asset, type), null)), typeof(Animation.AnimatorController), mainThreadOnly: true);
    }

    public IContentSource Source { get; }

    public TypeRegistry Types { get; }

    /// <summary>Whether some importer makes assets of this type.</summary>
    public bool CanLoad(Type type) => FindImporter(type) is not null;

    /// <summary>The content path (with extension) that a path with or without extension names for this type, or null.</summary>
    public string? FindFile(string path, Type type)
    {
        if (!ContentPath.TryNormalize(path, out var normalized, out _))
            return null;
        var importer = FindImporter(type);
        if (importer is null)
            return null;
        var extension = ContentPath.Extension(normalized);
        if (extension.Length > 0 && importer.Accepts(extension) && Source.Exists(normalized))
            return normalized;
        foreach (var candidate in importer.Extensions)
            if (Source.Exists(normalized + candidate))
                return normalized + candidate;
        if (importer.Extensions.Count > 0)
            return null;
        var name = ContentPath.FileName(normalized + ".x");
        return Source.ListFiles(ContentPath.Folder(normalized), recursive: false)
            .FirstOrDefault(f => ContentPath.FileName(f) == name && ContentPath.WithoutExtension(f) == normalized);
    }

    /// <summary>
    /// The bytes of the file a path names for this type, read from the source without caching; null when there is
    /// no such file or it cannot be read (a failed read is logged). Safe on any thread.
    /// </summary>
    public byte[]? ReadFile(string path, Type type)
    {
        if (FindFile(path, type) is not { } file)
            return null;
        try
        {
            return Source.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"{Source.Locate(file)}: cannot be read: {e.Message}");
            return null;
        }
    }

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>The asset at a content path (extension optional), from the cache when loaded before.</summary>
    public object? LoadAsset(string path, Type type) => LoadAsset(path, type, null, null, null);

    /// <summary>Loads in the background: reading and decoding off the main thread, completion in a later frame.</summary>
    public ResourceRequest LoadAssetAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        var file = Locate(path, type, out var error);
        if (file is null)
        {
            engine.Log.Error(error!);
            Post(() => request.Finish(null, error, engine.Log));
            return request;
        }
        if (cache.TryGet(file, type, out var cached))
        {
            Post(() => request.Finish(cached, null, engine.Log));
            return request;
        }
        var importer = FindImporter(type)!;
        var location = Source.Locate(file);
        _ = Task.Run(async () =>
        {
            object? decoded = null;
            string? failure = null;
            try
            {
                var bytes = await Source.ReadAsync(file).ConfigureAwait(false);
                request.SetProgress(0.5f);
                if (bytes is null)
                    failure = $"{location}: the file disappeared while loading.";
                else if (type == typeof(Template) && GltfFile.Handles(file))
                    decoded = GltfImporter.Decode(engine, file, location, bytes, Source.Read);
                else if (type == typeof(Template))
                    decoded = WithNestedModels(ContentDocument.Parse(file, location, bytes));
                else if (IsDataAsset(type))
                    decoded = WithNestedModels(ContentDocument.Parse(file, location, bytes));
                else
                    decoded = importer.MainThreadOnly ? new PendingDecode(importer, bytes) : importer.Decode(file, bytes);
            }
            catch (ContentException e)
            {
                failure = e.Message;
            }
            catch (Exception e)
            {
                failure = $"{location}: cannot be loaded as {type.Name}: {e.Message}";
            }
            Post(() => FinishAsync(request, file, type, decoded, failure));
        });
        return request;
    }

    /// <summary>
    /// Decodes on a worker the glTF models a template file is or places, into the cache, so that its load later finds
    /// them decoded (a start warms what its first screen will show). Quiet: a file that is missing or fails is left to
    /// the load that needs it, which reports it as it always did. Returns the task that ends once they are cached.
    /// </summary>
    public Task PrefetchModels(string path)
    {
        var file = Locate(path, typeof(Template), out _);
        if (file is null || cache.TryGet(file, typeof(Template), out _))
            return Task.CompletedTask;
        var cached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(() =>
        {
            List<(string File, object Model)> models = [];
            try
            {
                if (Source.Read(file) is { } bytes)
                {
                    if (GltfFile.Handles(file))
                        models.Add((file, GltfImporter.Decode(engine, file, Source.Locate(file), bytes, Source.Read)));
                    else
                    {
                        using var document = ContentDocument.Parse(file, Source.Locate(file), bytes);
                        if (WithNestedModels(document) is PrefetchedDocument prefetched)
                            models.AddRange(prefetched.Models);
                    }
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported by the load that needs it.
            }
            Post(() =>
            {
                foreach (var (modelFile, model) in models)
                {
                    if (cache.TryGet(modelFile, typeof(Template), out _))
                        (model as IDisposable)?.Dispose();
                    else
                        cache.Add(modelFile, typeof(Template), model);
                }
                cached.SetResult();
            });
        });
        return cached.Task;
    }

    /// <summary>Parses and binds a scene file (for the scene manager); null with the error logged when it cannot be used.</summary>
    public BoundContent? BindScene(ContentDocument document)
    {
        var report = new ContentReport(engine.Log);
        try
        {
            return MakeBinder(document, report).Bind(ContentKind.Scene);
        }
        catch (ContentException e)
        {
            engine.Log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // As for templates: a fault while binding is a content error, so the load ends instead of hanging.
            engine.Log.Error($"{document.Location}: cannot be loaded as a scene: {e.Message}");
            return null;
        }
    }

    public void RegisterImporter<T>(IReadOnlyList<string> extensions, Func<string, byte[], T> decode, bool mainThreadOnly = false) where T : class =>
        RegisterImporter(extensions, (path, bytes) => decode(path, bytes), typeof(T), mainThreadOnly);

    public void RegisterImporter(IReadOnlyList<string> extensions, Func<string, byte[], object> decode, Type type, bool mainThreadOnly = false)
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(decode);
        importers.Insert(0, new AssetImporter(type, extensions.Select(e => e.StartsWith('.') ? e.ToLowerInvariant() : "." + e.ToLowerInvariant()).ToArray(), decode, mainThreadOnly));
    }

    public AssetImporter? FindImporter(Type type) => IsDataAsset(type) ? DataAssets
        : importers.FirstOrDefault(i => i.AssetType == type) ?? importers.FirstOrDefault(i => type.IsAssignableFrom(i.AssetType) && type != typeof(object));

    private static bool IsDataAsset(Type type) => typeof(DataAsset).IsAssignableFrom(type);

    private string? Locate(string path, Type type, out string? error)
    {
        error = null;
        if (!ContentPath.TryNormalize(path, out var normalized, out var pathError))
        {
            error = pathError;
            return null;
        }
        if (type == typeof(GameObject))
        {
            error = $"Content '{normalized}': templates load as {typeof(Template).FullName}; instantiate the template to get objects.";
            return null;
        }
        if (FindImporter(type) is null)
        {
            error = $"Content '{normalized}': no importer makes {type.FullName} assets.";
            return null;
        }
        var file = FindFile(normalized, type);
        if (file is null)
            error = $"Content '{normalized}' ({type.Name}) was not found in {Source.Description}.";
        return file;
    }

    private object? LoadAsset(string path, Type type, ContentReport? outer, string? fromFile, string? jsonPath)
    {
        var file = Locate(path, type, out var error);
        if (file is null)
            return Fail(error!, outer, fromFile, jsonPath);
        if (cache.TryGet(file, type, out var cached))
            return cached;
        var location = Source.Locate(file);
        try
        {
            var bytes = Source.Read(file);
            if (bytes is null)
                return Fail($"Content '{file}' ({type.Name}) was not found in {Source.Description}.", outer, fromFile, jsonPath);
            object asset;
            if (type == typeof(Template))
            {
                if (!loadingTemplates.Add(file))
                    return Fail($"Template '{file}' nests itself; a template cannot contain an instance of itself.", outer, fromFile, jsonPath);
                try
                {
                    if (GltfFile.Handles(file))
                        asset = GltfImporter.Decode(engine, file, location, bytes, Source.Read);
                    else
                    {
                        using var document = ContentDocument.Parse(file, location, bytes);
                        asset = BindTemplate(document);
                    }
                }
                finally
                {
                    loadingTemplates.Remove(file);
                }
            }
            else if (IsDataAsset(type))
            {
                using var document = ContentDocument.Parse(file, location, bytes);
                asset = BindDataAsset(document, type);
            }
            else
            {
                asset = FindImporter(type)!.Decode(file, bytes);
            }
            cache.Add(file, type, asset);
            return asset;
        }
        catch (ContentException e)
        {
            return Fail(e.Message, outer, fromFile, jsonPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An importer's failure (a broken image, a bad number) is a content error, never a crash.
            return Fail($"{location}: cannot be loaded as {type.Name}: {e.Message}", outer, fromFile, jsonPath);
        }
    }

    private Template BindTemplate(ContentDocument document)
    {
        var report = new ContentReport(engine.Log);
        var bound = MakeBinder(document, report).Bind(ContentKind.Template);
        return new Template(engine, document.Path, bound.Roots[0], bound.Assets, bound.Errors);
    }

    private ContentBinder MakeBinder(ContentDocument document, ContentReport report) => new(
        document, report, Types, engine.Layers, AssetLoaderFor(document),
        (path, fromFile, jsonPath) => LoadAsset(path, typeof(Template), report, fromFile, jsonPath) as Template);

    private DataAsset BindDataAsset(ContentDocument document, Type type) =>
        DataAssetBinder.Bind(document, type, new ContentReport(engine.Log), Types, engine.Layers, AssetLoaderFor(document));

    private Func<string, Type, (object? Asset, string? Error)> AssetLoaderFor(ContentDocument document) => (path, type) =>
    {
        // The binder reports a failed asset at the value's own path, with this reason.
        var quiet = new ContentReport(null);
        var asset = LoadAsset(path, type, quiet, document.Location, null);
        return (asset, quiet.Errors.FirstOrDefault()?.Message);
    };

    private void FinishAsync(ResourceRequest request, string file, Type type, object? decoded, string? failure)
    {
        if (failure is not null)
        {
            engine.Log.Error(failure);
            request.Finish(null, failure, engine.Log);
            return;
        }
        if (cache.TryGet(file, type, out var cached))
        {
            (decoded as IDisposable)?.Dispose();
            request.Finish(cached, null, engine.Log);
            return;
        }
        object? asset = decoded;
        if (decoded is PendingDecode pending)
        {
            try
            {
                asset = pending.Importer.Decode(file, pending.Bytes);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var message = $"{Source.Locate(file)}: cannot be loaded as {type.Name}: {e.Message}";
                engine.Log.Error(message);
                request.Finish(null, message, engine.Log);
                return;
            }
        }
        else if (decoded is ContentDocument or PrefetchedDocument)
        {
            var document = decoded as ContentDocument ?? ((PrefetchedDocument)decoded).Document;
            if (decoded is PrefetchedDocument { Models: var models })
                foreach (var (modelFile, model) in models)
                {
                    if (cache.TryGet(modelFile, typeof(Template), out _))
                        (model as IDisposable)?.Dispose();
                    else
                        cache.Add(modelFile, typeof(Template), model);
                }
            using (document)
            {
                try
                {
                    loadingTemplates.Add(file);
                    asset = IsDataAsset(type) ? BindDataAsset(document, type) : BindTemplate(document);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // As in a synchronous load: a fault while binding is a content error, and the request ends.
                    var message = e is ContentException ? e.Message : $"{Source.Locate(file)}: cannot be loaded as {type.Name}: {e.Message}";
                    engine.Log.Error(message);
                    request.Finish(null, message, engine.Log);
                    return;
                }
                finally
                {
                    loadingTemplates.Remove(file);
                }
            }
        }
        cache.Add(file, type, asset!);
        request.Finish(asset, null, engine.Log);
    }

    /// <summary>
    /// The template document with the models (glTF templates) it places decoded beside it, on the worker that parsed
    /// it: decoding a model is most of a character's load, and binding on the main thread then finds it in the cache.
    /// A model that fails here is left to the binding, which loads it again and reports it as it always did.
    /// </summary>
    private object WithNestedModels(ContentDocument document)
    {
        List<(string, object)>? models = null;
        foreach (var path in NestedTemplates(document.Json.RootElement))
        {
            // A model decoded before (one read ahead of its use) is bound from the cache.
            if (FindFile(path, typeof(Template)) is not { } model || !GltfFile.Handles(model) || models?.Exists(m => m.Item1 == model) == true
                || cache.Holds(model, typeof(Template)))
                continue;
            try
            {
                if (Source.Read(model) is { } bytes)
                    (models ??= []).Add((model, GltfImporter.Decode(engine, model, Source.Locate(model), bytes, Source.Read)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported by the binding's own load.
            }
        }
        return models is null ? document : new PrefetchedDocument(document, models);
    }

    /// <summary>The "template" paths of the instances in a template document, at any depth.</summary>
    private static IEnumerable<string> NestedTemplates(System.Text.Json.JsonElement element)
    {
        if (element.ValueKind == System.Text.Json.JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                foreach (var path in NestedTemplates(item))
                    yield return path;
            yield break;
        }
        if (element.ValueKind != System.Text.Json.JsonValueKind.Object)
            yield break;
        foreach (var property in element.EnumerateObject())
        {
            if (property.NameEquals("template") && property.Value.ValueKind == System.Text.Json.JsonValueKind.String)
                yield return property.Value.GetString()!;
            else if (property.NameEquals("root") || property.NameEquals("children"))
                foreach (var path in NestedTemplates(property.Value))
                    yield return path;
        }
    }

    private sealed record PrefetchedDocument(ContentDocument Document, List<(string File, object Model)> Models) : IDisposable
    {
        public void Dispose()
        {
            Document.Dispose();
            foreach (var (_, model) in Models)
                (model as IDisposable)?.Dispose();
        }
    }

    /// <summary>Bytes read on a worker thread for an importer that must run on the main thread.</summary>
    private sealed record PendingDecode(AssetImporter Importer, byte[] Bytes);

    private object? Fail(string error, ContentReport? outer, string? fromFile, string? jsonPath)
    {
        if (outer is not null && fromFile is not null)
            outer.Add(fromFile, jsonPath ?? "$", error);
        else
            engine.Log.Error(error);
        return null;
    }

    private void Post(Action action) => engine.MainThread.Post(static state => ((Action)state!)(), action);
}
