namespace Runtime.Content;

/// <summary>
/// Paths inside the content tree: relative to the content root, '/'-separated, never rooted and never with ".."
/// parts, so a path written in a content file or a downloaded pack cannot reach outside the tree.
/// </summary>
public static class ContentPath
{
    public static bool TryNormalize(string? path, out string normalized, out string? error)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "The content path is empty.";
            return false;
        }
        if (path.Contains('\0') || path.Contains('\\') || path.Contains(':'))
        {
            error = $"Content path '{path}' has a character paths may not hold ('\\', ':' or NUL); write it with '/' relative to the content root.";
            return false;
        }
        if (path.StartsWith('/'))
        {
            error = $"Content path '{path}' is rooted; write it relative to the content root.";
            return false;
        }
        var parts = path.Split('/');
        if (parts.Any(p => p == ".."))
        {
            error = $"Content path '{path}' contains '..'; content paths stay inside the content root.";
            return false;
        }
        normalized = string.Join('/', parts.Where(p => p.Length > 0 && p != "."));
        if (normalized.Length == 0)
        {
            error = $"Content path '{path}' names no file.";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>The extension in lower case with its dot ("" when there is none).</summary>
    public static string Extension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[dot..].ToLowerInvariant() : "";
    }

    public static string WithoutExtension(string path)
    {
        var extension = Extension(path);
        return extension.Length == 0 ? path : path[..^extension.Length];
    }

    /// <summary>The last part of the path without its extension ("Kit/Wall.json" gives "Wall").</summary>
    public static string FileName(string path)
    {
        var name = WithoutExtension(path);
        return name[(name.LastIndexOf('/') + 1)..];
    }

    public static string Folder(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
