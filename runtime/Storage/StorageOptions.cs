/*
 * Turns engine options into the four storage paths, using a default only where an option is null,
 * so an empty string is kept.
 */
using Runtime.Content;

namespace Runtime.Storage;

/// <summary>The engine's roots from its options.</summary>
internal static class StorageOptions
{
    public static StorageFolders Folders(EngineOptions options, IContentSource content)
    {
        var data = options.DataRoot ?? AppContext.BaseDirectory;
        // Streaming assets follow a folder source's root; with any other content source, changing
        // DataRoot moves them too.
        var contentRoot = content is FolderContentSource folder ? folder.Root : data;
        return new StorageFolders(
            data,
            options.PersistentDataRoot ?? StorageFolders.DefaultPersistentPath(options.ProductName),
            options.TemporaryCacheRoot ?? StorageFolders.DefaultCachePath(options.ProductName),
            Path.Combine(contentRoot, "StreamingAssets"));
    }
}
