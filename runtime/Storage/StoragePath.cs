namespace Runtime.Storage;

/// <summary>
/// A checked location: the root it lies in, the path relative to that root ('/'-separated) and the full path.
/// Made by <see cref="FileStorage.Path"/> (names from data, confined to their root) or
/// <see cref="FileStorage.FromAbsolute"/> (full paths built by code, accepted inside a root).
/// </summary>
public readonly record struct StoragePath(StorageRoot Root, string RelativePath, string FullPath)
{
    public override string ToString() => FullPath;
}

/// <summary>A path refused by the path rules; the message says which rule and which path.</summary>
public sealed class StoragePathException(string message) : ArgumentException(message);
