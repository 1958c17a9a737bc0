namespace Veltrane.Assets;

/// <summary>Cache names of configured and temporary resources, and the joining of server URLs.</summary>
public static class AssetsUtility
{
    public const string ResourcesRelativePath = "AssetBundles";
    public const string TemporaryFilesRelativePath = "Temp";
    public const string Separator = "/";

    /// <summary>The base with its trailing "/" removed, one "/", and the path without its leading "/".</summary>
    public static string CombineUri(string? baseUri, string relativeUri)
    {
        if (string.IsNullOrEmpty(baseUri))
            throw new ArgumentException("Server url cannot be empty.");
        return baseUri.TrimEnd('/') + "/" + (relativeUri ?? "").TrimStart('/');
    }

    /// <summary>"AssetBundles/" and the path without leading separators.</summary>
    public static string GetFilePathInCache(string relativePath) =>
        ResourcesRelativePath + Separator + (relativePath ?? "").TrimStart('/', '\\');

    /// <summary>The cache path of a configured variant: the resource identifier, with the variant's identifier as one more level when it has one.</summary>
    public static string GetVariantCachePath(Config.AssetsResource resource, Config.AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier)
            ? GetFilePathInCache(resource.identifier)
            : GetFilePathInCache(resource.identifier + Separator + variant.identifier);

    /// <summary>
    /// The cache name of a temporary resource: "Temp/", the URL's cleaned file name without extension, "_" and the
    /// URL's hash; with the extension its meta file stores (then read into <paramref name="metadata"/>) when there is one.
    /// </summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        var name = UrlNames.Clean(UrlNames.WithoutExtension(UrlNames.LastSegment(url)));
        var baseName = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}{2}_{3}", TemporaryFilesRelativePath, Separator, name, UrlNames.HashText(url));
        metadata = null;
        var metaPath = baseName + Cache.MetaExtension;
        if (!Cache.Exists(metaPath))
            return baseName;
        metadata = Cache.LoadFileMeta(metaPath, Cache.CacheTargetDirectory);
        return baseName + Cache.SafeExtension(metadata?.fileExtension);
    }
}
