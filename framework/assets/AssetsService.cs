/*
 * Finds, downloads and loads remote files for the game, preferring a shipped copy, then a cached
 * one, then the server. Calls by resource identifier pass through Find, which joins resource,
 * variant and server into a Located; calls by URL use the temporary folder instead. Loads attach
 * the caller's handlers to a request and then run LoadConfigured or LoadTemporary, while plain
 * downloads go through Download or DownloadTemporaryResource. A running configured download is
 * recorded on its variant and a running temporary one in temporaryDownloads, which is how a second
 * call notices it. Initialize must run first, as the configuration exists only between it and
 * Deinitialize.
 */
using Veltrane.Assets.Config;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.Assets;

/// <summary>
/// Delivers files that are not in the installed package: the configured resources of "CoreAssets" (with variants,
/// an optional shipped copy and a required version) and temporary resources by URL kept for a retention period.
/// It caches them under the persistent folder, tells whether a copy is up to date, loads them as textures or packs
/// through requests, and tidies the cache when it starts.
/// </summary>
[RequiredServices(typeof(ICallbackHostService))]
public class AssetsService : CoreService, IAssetsService
{
    private AssetsConfigNode? configNode;
    /// <summary>
    /// Consulted by lookups that name no variant. Initialize and Deinitialize empty it, so entries
    /// have to be added after the start.
    /// </summary>
    private readonly List<string> defaultVariants = [];

    /// <summary>
    /// Find goes through here, so calls by resource identifier throw before the start and after the
    /// stop.
    /// </summary>
    private AssetsConfigNode Node => configNode ?? throw new InvalidOperationException("The assets service has not started.");

    private int Timeout => Node.timeout;

    /// <summary>
    /// The configuration is stored before ClearCache, which reads it through Node. When the
    /// property tree gives none, a default AssetsConfig stands in, so the service still starts.
    /// </summary>
    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<AssetsConfig>(AssetsConfigNode.NodeKey) ?? new AssetsConfig();
        defaultVariants.Clear();
        ClearCache();
    }

    /// <summary>
    /// Cancels the variants' running downloads while the configuration that lists them is still
    /// held, and drops it last. The null check covers a service that never got its configuration.
    /// </summary>
    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        if (configNode is not null)
        {
            foreach (var resource in configNode.resources)
                foreach (var variant in resource.GetVariants())
                    if (variant.DownloadRequest is { State: AssetRequestState.Downloading } running)
                        running.CancelDownload();
        }
        configNode = null;
    }

    /// <summary>
    /// Appends without a duplicate check, and affects the next lookup that names no variant.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// Hands out the live list, not a copy: a caller's edits change which variant later lookups
    /// choose.
    /// </summary>
    public List<string> GetDefaultVariants() => defaultVariants;

    /// <summary>
    /// Without a variant name the default variants decide at the time of the call. If they changed
    /// since a download began, this may ask about a different variant; the overload with a variant
    /// name avoids that.
    /// </summary>
    public bool IsDownloadingResource(string resourceIdentifier) => Find(resourceIdentifier).Variant.IsDownloading;

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.IsDownloading;

    /// <summary>
    /// Null when the variant has no download recorded. The object is the live request, so its
    /// progress and state go on changing.
    /// </summary>
    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => Find(resourceIdentifier).Variant.DownloadRequest;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;

    public void CancelDownload(string resourceIdentifier) => Cancel(Find(resourceIdentifier).Variant);

    public void CancelDownload(string resourceIdentifier, string variantIdentifier) => Cancel(Find(resourceIdentifier, variantIdentifier).Variant);

    public bool IsResourceUpToDate(string resourceIdentifier) => IsUpToDate(Find(resourceIdentifier));

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) => IsUpToDate(Find(resourceIdentifier, variantIdentifier));

    /// <summary>
    /// Targets the cache path only. A shipped copy that meets the required version remains, so the
    /// resource can still count as up to date afterwards.
    /// </summary>
    public void DeleteCachedResource(string resourceIdentifier) => Cache.DeleteFile(Find(resourceIdentifier).CachePath, true);

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) => Cache.DeleteFile(Find(resourceIdentifier, variantIdentifier).CachePath, true);

    public void DownloadResource(string resourceIdentifier) => Download(Find(resourceIdentifier), null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => Download(Find(resourceIdentifier, variantIdentifier), null, null, null);

    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resourceIdentifier), progressChangedTo, succeeded, failed);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resourceIdentifier, variantIdentifier), progressChangedTo, succeeded, failed);

    /// <summary>
    /// Ends in one of three ways: an empty URL fails at once, an up-to-date cached file succeeds at
    /// once, and anything else starts or joins a transfer. In the first two cases the callbacks run
    /// before this method returns, with progress 1 reported first.
    /// </summary>
    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(new FailedProcessingAssetFileDownloadRequest(url ?? ""));
            return;
        }
        if (Cache.GetCachedFilePathForUrl(url, resourceVersion, out var upToDate) is { } cached && upToDate)
        {
            progressChangedTo?.Invoke(1f);
            // This request is never started; it exists so that the success callback gets the same
            // kind of object as after a real download.
            var done = new AssetFileDownloadRequest(url, cached, resourceVersion, Timeout);
            done.FinalizeAsCached(cached);
            succeeded?.Invoke(done);
            return;
        }
        // A second call while this URL downloads joins that transfer, so one file is never written twice.
        if (temporaryDownloads.TryGetValue(url, out var running))
        {
            running.Join(progressChangedTo, succeeded, failed, url);
            return;
        }
        var savePath = FreshTemporaryPath(url);
        var download = new AssetFileDownloadRequest(url, savePath, resourceVersion, Timeout);
        var shared = new SharedTemporaryDownload(download);
        // Registered before StartDownload, so the entry is already there for a callback that asks
        // for the same URL or for a transfer that ends at once.
        temporaryDownloads[url] = shared;
        shared.Join(progressChangedTo, succeeded, failed, url);
        download.StartDownload(shared.Progress, request =>
        {
            // Removed before the callbacks run. A callback that asks for the URL again then gets
            // the cached file or a new transfer, rather than joining one that is over.
            temporaryDownloads.Remove(url);
            shared.Succeed(request);
        }, request =>
        {
            temporaryDownloads.Remove(url);
            shared.Fail(request);
        });
    }

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion) =>
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var upToDate) is not null && upToDate;

    public void DeleteTemporaryResource(string url) => Cache.DeleteFile(AssetsUtility.GetTemporaryCachePathForUrl(url, out _), true);

    /// <summary>
    /// Computes where the file belongs without checking that it is there or current.
    /// </summary>
    public string GetCachedResourcePath(string resourceIdentifier) => GlobalPath(Find(resourceIdentifier).CachePath);

    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) => GlobalPath(Find(resourceIdentifier, variantIdentifier).CachePath);

    /// <summary>
    /// Null only when the lookup gives no metadata and the base meta file is missing too. The
    /// version is not compared; IsTemporaryResourceUpToDate does that.
    /// </summary>
    public string? GetCachedTemporaryResourcePath(string url)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        return metadata is null && !Cache.Exists(BaseMeta(url)) ? null : GlobalPath(path);
    }

    /// <summary>
    /// The cast picks the overload: a bare null would fit both the variant name and the callback,
    /// and the call would not compile.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTexture(resourceIdentifier, (Action<ITextureRequest>?)null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, ended, null);

    /// <summary>
    /// The lookup runs inside the start callback, after the handlers are attached.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureRequest(), ended, progressUpdated, request => LoadConfigured(request, Find(resourceIdentifier)));

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTexture(resourceIdentifier, variantIdentifier, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, variantIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureRequest(), ended, progressUpdated, request => LoadConfigured(request, Find(resourceIdentifier, variantIdentifier)));

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion) => LoadTemporaryTexture(url, resourceVersion, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, int mipCount, bool linear) =>
        LoadTemporaryTexture(url, resourceVersion, format, mipCount, linear, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureRequest(), ended, progressUpdated, request => LoadTemporary(request, url, resourceVersion));

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureRequest(new TextureLoadArgs(format)), ended, progressUpdated, request => LoadTemporary(request, url, resourceVersion));

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, int mipCount, bool linear, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        StartTexture(new TextureRequest(new TextureLoadArgs(format, mipCount, linear)), ended, progressUpdated, request => LoadTemporary(request, url, resourceVersion));

    /// <summary>
    /// Packs share the paths and versions of other resources, so this checks the file, not whether
    /// the pack is loaded.
    /// </summary>
    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier);

    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// The cast is needed for the same reason as in LoadTexture: null also fits the string
    /// overload.
    /// </summary>
    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundle(resourceIdentifier, (Action<IBundleRequest>?)null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        StartBundle(ended, progressUpdated, request => LoadConfiguredBundle(request, Find(resourceIdentifier)));

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundle(resourceIdentifier, variantIdentifier, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, variantIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        StartBundle(ended, progressUpdated, request => LoadConfiguredBundle(request, Find(resourceIdentifier, variantIdentifier)));

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion) => LoadTemporaryBundle(url, resourceVersion, null, null);

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        StartBundle(ended, progressUpdated, request => LoadTemporary(request, url, resourceVersion));

    /// <summary>
    /// Only the cached file is the target. LoadConfiguredBundle looks among the loaded packs first,
    /// so a pack found there is still handed out.
    /// </summary>
    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier);

    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCachedResource(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// Fetches the file into the cache without opening the pack; LoadBundle does that.
    /// </summary>
    public void DownloadBundle(string resourceIdentifier) => DownloadResource(resourceIdentifier);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier);

    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, progressChangedTo, succeeded, failed);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    /// <summary>
    /// The start-up clean-up: every cached configured file that no configured variant claims goes, with its meta file
    /// and the folders it leaves empty; temporary files not accessed for longer than the retention go too.
    /// </summary>
    public void ClearCache()
    {
        var node = Node;
        // Starts from every file found and strikes out those still claimed, so what remains is the
        // list to delete. The comparison is by path, so both sides must use the same relative
        // form. A null list skips the step.
        if (Cache.GetFilesInDirectory(AssetsUtility.ResourcesRelativePath) is { } configured)
        {
            foreach (var resource in node.resources)
            {
                // A resource without variants is stored under its default variant, so that one
                // path has to be struck out instead.
                if (resource.HasVariants)
                    foreach (var variant in resource.variants)
                        configured.Remove(AssetsUtility.GetVariantCachePath(resource, variant));
                else
                    configured.Remove(AssetsUtility.GetVariantCachePath(resource, resource.defaultVariant));
            }
            foreach (var path in configured)
                Cache.DeleteFile(path, true);
        }
        if (Cache.GetFilesInDirectory(AssetsUtility.TemporaryFilesRelativePath) is { } temporary)
        {
            // Subtracting DateTime values ignores their time zones, so this UTC time needs an
            // access time in UTC as well.
            var now = EngineBinding.Clock.GetUtcNow().UtcDateTime;
            foreach (var path in temporary)
            {
                // Deleting a file takes its meta file along, so a path from the list may be gone
                // by the time the loop reaches it.
                if (!Cache.Exists(path))
                    continue;
                // Strictly longer: with a retention of 3 days, a file last read exactly 72 hours
                // ago stays, and one second later it goes.
                if (now - Cache.GetLastAccessTimeToFile(path) > node.TemporaryResourcesRetentionTimeSpan)
                    Cache.DeleteFile(path, false);
            }
        }
    }

    /// <summary>
    /// Keyed by the exact URL text. An entry lives from just before the transfer starts until it
    /// succeeds or fails.
    /// </summary>
    private readonly Dictionary<string, SharedTemporaryDownload> temporaryDownloads = new(StringComparer.Ordinal);

    /// <summary>
    /// One lookup's result, passed along so that its users agree on variant and server. The paths
    /// are worked out again on each access.
    /// </summary>
    private sealed record Located(AssetsResource Resource, AssetsResourceVariant Variant, AssetsServerConfig? Server)
    {
        public string CachePath => AssetsUtility.GetVariantCachePath(Resource, Variant);

        public string LegacyPath => AssetsUtility.GetFilePathInCache(Variant.serverRelativePath);

        /// <summary>
        /// Needs both a shipped path and a sufficient version: a shipped 3 serves a required 3, but
        /// for a required 4 the cache or the server is used.
        /// </summary>
        public bool ShippedUpToDate => !string.IsNullOrEmpty(Variant.streamingAssetsPath) && Variant.versionInStreamingAssets >= Variant.requiredVersion;
    }

    private Located Find(string resourceIdentifier)
    {
        var resource = Node.FindResource(resourceIdentifier);
        return Locate(resource, resource.GetVariant(defaultVariants));
    }

    private Located Find(string resourceIdentifier, string variantIdentifier)
    {
        var resource = Node.FindResource(resourceIdentifier);
        return Locate(resource, resource.GetVariant(variantIdentifier));
    }

    /// <summary>
    /// The node's server is passed as the fallback for the variant. The result can still be null,
    /// which the record allows.
    /// </summary>
    private Located Locate(AssetsResource resource, AssetsResourceVariant variant) => new(resource, variant, variant.ServerOr(Node.serverConfig));

    /// <summary>
    /// Does not look at the legacy path: a copy that is only there counts as missing until a load
    /// or download moves it.
    /// </summary>
    private static bool IsUpToDate(Located at) => at.ShippedUpToDate || Cache.IsCachedVersionUpToDate(at.CachePath, at.Variant.requiredVersion);

    /// <summary>A file at the legacy path that is up to date moves to the cache path; true when the cache path then holds an up-to-date file.</summary>
    private static bool AdoptLegacy(Located at)
    {
        // Skipped when both paths are the same, or when the old copy is outdated and not worth
        // moving.
        if (at.LegacyPath != at.CachePath && Cache.IsCachedVersionUpToDate(at.LegacyPath, at.Variant.requiredVersion))
            Cache.MoveFile(at.LegacyPath, at.CachePath);
        // Checked after the move rather than assumed, so a move that left no usable file gives
        // false and the caller goes on to download.
        return Cache.IsCachedVersionUpToDate(at.CachePath, at.Variant.requiredVersion);
    }

    /// <summary>
    /// Does nothing when the variant has no request or the request is not in the Downloading state.
    /// </summary>
    private static void Cancel(AssetsResourceVariant variant)
    {
        if (variant.DownloadRequest is { State: AssetRequestState.Downloading } running)
            running.CancelDownload();
    }

    /// <summary>
    /// Handlers are attached before the start because a request can finish inside it, for example
    /// when it is refused. The ended callback may thus run before the caller has the returned
    /// request, and should use its argument.
    /// </summary>
    private static ITextureRequest StartTexture(TextureRequest request, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated, Action<TextureRequest> start)
    {
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        start(request);
        return request;
    }

    private static IBundleRequest StartBundle(Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated, Action<BundleRequest> start)
    {
        var request = new BundleRequest();
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        start(request);
        return request;
    }

    private void LoadConfiguredBundle(BundleRequest request, Located at)
    {
        var name = at.Variant.resourceName;
        // A loaded pack with the variant's name is used as it is, without a version check or file
        // access. An empty name skips the search.
        if (!string.IsNullOrEmpty(name) && EngineBinding.Engine.Packs.Find(name) is { } loaded)
        {
            // Set before Finish, so the pack is in place when the request is reported as done.
            request.Bundle = loaded;
            request.Finish(true);
            return;
        }
        LoadConfigured(request, at);
    }

    /// <summary>
    /// Tries the sources in order of cost: the shipped file, the cache including a legacy copy,
    /// then the server. Only the last can collide with a running download, so a usable local copy
    /// is served even while one runs.
    /// </summary>
    private void LoadConfigured(AssetRequest request, Located at)
    {
        if (at.ShippedUpToDate)
        {
            AssetsResourcesLoader.LoadResourceFromFile(request, at.Variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }
        if (AdoptLegacy(at))
        {
            AssetsResourcesLoader.LoadResourceFromFile(request, at.CachePath, Cache.CacheTargetDirectory);
            return;
        }
        // Refused rather than joined. Error, status and state are set before Finish, so that they
        // are complete when the request ends.
        if (at.Variant.DownloadRequest is not null)
        {
            request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
            request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
            request.State = AssetRequestState.Idle;
            request.Finish(false);
            return;
        }
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, at.Server, at.Resource, at.Variant, Timeout);
    }

    /// <summary>
    /// Asks the cache with the wanted version first; a missing or outdated copy leads to a new
    /// download under a fresh path.
    /// </summary>
    private void LoadTemporary(AssetRequest request, string url, uint resourceVersion)
    {
        if (Cache.GetCachedFilePathForUrl(url, resourceVersion, out var upToDate) is { } cached && upToDate)
        {
            AssetsResourcesLoader.LoadResourceFromFile(request, cached, Cache.CacheTargetDirectory);
            return;
        }
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, FreshTemporaryPath(url), url, resourceVersion, Timeout);
    }

    /// <summary>The base name a new download of a URL is saved under; an outdated copy and its meta file go first, so the new meta file replaces them.</summary>
    private static string FreshTemporaryPath(string url)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        // The old copy may be known by its metadata or only by the base meta file; either is
        // enough to delete it.
        if (metadata is not null || Cache.Exists(BaseMeta(url)))
            Cache.DeleteFile(path, false);
        // Cuts the meta extension off the end: "icon_HASH" plus the extension becomes "icon_HASH"
        // again. The name carries no file extension.
        var baseName = BaseMeta(url)[..^Cache.MetaExtension.Length];
        return baseName;
    }

    /// <summary>
    /// The readable part comes from the last URL segment and the hash from the whole URL. So
    /// "a/icon.png" and "b/icon.png" both begin with "icon" but differ in the hash and do not
    /// overwrite each other.
    /// </summary>
    private static string BaseMeta(string url)
    {
        var name = UrlNames.Clean(UrlNames.WithoutExtension(UrlNames.LastSegment(url)));
        return $"{AssetsUtility.TemporaryFilesRelativePath}{AssetsUtility.Separator}{name}_{UrlNames.HashText(url)}{Cache.MetaExtension}";
    }

    /// <summary>
    /// Succeeds at once when a shipped, cached or legacy copy will do, fails at once when the
    /// variant is already downloading, and otherwise starts a transfer. Unlike the temporary
    /// downloads, a second call does not join the first.
    /// </summary>
    private void Download(Located at, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var url = AssetsUtility.CombineUri(at.Server?.url, at.Variant.serverRelativePath);
        // Created before the checks because each outcome hands the callbacks a request that
        // describes this file.
        var download = new AssetFileDownloadRequest(url, at.CachePath, at.Variant.requiredVersion, Timeout) { ExpectedSha256 = at.Variant.sha256, KeepSavePath = true };
        // The order matters: the legacy move is tried only when neither the shipped nor the cached
        // copy is good enough.
        if (IsUpToDate(at) || AdoptLegacy(at))
        {
            progressChangedTo?.Invoke(1f);
            download.FinalizeAsCached(at.CachePath);
            succeeded?.Invoke(download);
            return;
        }
        if (at.Variant.DownloadRequest is not null)
        {
            // Reported as the second download of the variant it is, not as a success.
            download.Finalize(false);
            // Has to be set before the wrapper is created, since RefusedDownload copies the status
            // code in its initializer.
            download.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(new RefusedDownload(download, AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.AlreadyDownloading)!));
            return;
        }
        var request = new AssetRequest { State = AssetRequestState.Downloading, FileDownloadRequest = download };
        // Recorded before the transfer starts. Other calls then see the variant as busy, and a
        // transfer that fails at once clears this entry instead of leaving a finished one behind.
        at.Variant.DownloadRequest = request;
        var transfer = download.Transfer;
        transfer.DownloadProgressChangedTo += progress => request.Progress = progress;
        transfer.Succeded += () =>
        {
            request.StatusCode = AssetsRequestStatusCode.Success;
            request.Finish(true);
            request.State = AssetRequestState.Idle;
            at.Variant.DownloadRequest = null;
        };
        transfer.Failed += () =>
        {
            // Cleared before the early return, so the variant can be downloaded again however the
            // request ended.
            at.Variant.DownloadRequest = null;
            // A request that is already done keeps its result; going on would replace its error
            // and status and finish it a second time.
            if (request.IsDone)
                return;
            request.Error = transfer.Error;
            request.StatusCode = AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(transfer.StatusCode);
            request.State = AssetRequestState.Idle;
            request.Finish(false);
        };
        download.StartDownload(progressChangedTo, succeeded, failed);
    }

    /// <summary>
    /// A null from FileUtility becomes an exception here, so callers get a usable path or an
    /// ArgumentException, never null.
    /// </summary>
    private static string GlobalPath(string relativePath) =>
        FileUtility.GetGlobalPathToFile(relativePath, Cache.CacheTargetDirectory) ?? throw new ArgumentException($"The cache path '{relativePath}' leaves the persistent folder.");

    /// <summary>A download that was refused before it started, with the reason as its error.</summary>
    private sealed class RefusedDownload(AssetFileDownloadRequest inner, string error) : IAssetFileDownloadRequest
    {
        public bool IsDone => true;

        public bool IsSuccessful => false;

        /// <summary>
        /// Copied once at creation; later changes to the inner request do not show here.
        /// </summary>
        public int StatusCode { get; set; } = inner.StatusCode;

        public string? Error => error;

        public string? DestinationPath => inner.DestinationPath;

        /// <summary>
        /// Null because nothing was transferred, while DestinationPath still tells where the file
        /// would have gone.
        /// </summary>
        public string? DownloadedFileLocation => null;

        public string FileUrl => inner.FileUrl;

        /// <summary>
        /// Only logs. The callbacks passed in are not invoked, as the refusal was already reported
        /// to the failed callback.
        /// </summary>
        public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed) =>
            Log.Error("The download process has already been finalized.");

        public void StartDownload() => Log.Error("The download process has already been finalized.");

        /// <summary>
        /// Empty because no transfer of its own is running; the variant's actual download is
        /// cancelled through the service.
        /// </summary>
        public void CancelDownload()
        {
        }
    }
}
