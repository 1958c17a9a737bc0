/*
 * Maps an extensionless resource path to a file under the root through Find, then returns its raw
 * bytes or its UTF-8 text; null means no file matched.
 */
using System.Text;

namespace Veltrane.Platform;

/// <summary>Resources read from a folder: "Core/config" finds "Core/config.json", "Core/config.txt" or any single extension.</summary>
public sealed class FolderResourceProvider(string root) : IResourceProvider
{
    public string Root { get; } = Path.GetFullPath(root);

    public string? LoadText(string path) => Find(path) is { } file ? Encoding.UTF8.GetString(StripBom(File.ReadAllBytes(file))) : null;

    public byte[]? LoadBytes(string path) => Find(path) is { } file ? File.ReadAllBytes(file) : null;

    private string? Find(string path)
    {
        // Empty, rooted and parent-climbing paths count as missing, so they give null rather than
        // an exception.
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder) || !full.StartsWith(Root, StringComparison.Ordinal))
            return null;
        var name = Path.GetFileName(full);
        // The wildcard also finds "config.min.json" for "config"; the name comparison drops it.
        // Ordinal order makes "config.json" win over "config.txt".
        return Directory.EnumerateFiles(folder, name + ".*").Order(StringComparer.Ordinal).FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == name);
    }

    /// <summary>
    /// UTF8.GetString would keep the mark as a leading U+FEFF character.
    /// </summary>
    private static byte[] StripBom(byte[] bytes) =>
        bytes is [0xEF, 0xBB, 0xBF, ..] ? bytes[3..] : bytes;
}
