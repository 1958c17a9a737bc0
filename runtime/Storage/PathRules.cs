/*
 * Purely textual checks on path strings, with no disk access. Roots must first pass through
 * NormalizeRoot, because IsInside and Relative compare them as plain prefixes of a full path.
 * TryJoin builds on IsRooted and IsInside, and reports a refusal through its error text.
 */
namespace Runtime.Storage;

/// <summary>
/// The path rules: a name from data is joined to its root only when it is relative, has no ".." part and stays
/// inside the root; a full path from code is accepted only inside a root.
/// </summary>
internal static class PathRules
{
    /// <summary>
    /// Decides whether "/Data/a" counts as inside "/data": yes on Windows and macOS, no elsewhere.
    /// </summary>
    private static readonly StringComparison Comparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static bool TryJoin(string root, string? relative, out string full, out string normalized, out string? error)
    {
        full = normalized = "";
        if (relative is null)
        {
            error = "The path is missing.";
            return false;
        }
        if (relative.Contains('\0'))
        {
            error = $"Path '{relative.Replace("\0", "\\0")}' contains a NUL character.";
            return false;
        }
        if (IsRooted(relative))
        {
            error = $"Path '{relative}' is rooted; a name from data must be relative to its root.";
            return false;
        }
        // Both separators split on every platform, so "a\..\b" is caught on Linux too.
        var parts = relative.Split('/', '\\');
        if (parts.Any(p => p == ".."))
        {
            error = $"Path '{relative}' contains '..'; a name from data must stay inside its root.";
            return false;
        }
        // "a//./b\c" becomes "a/b/c"; "" and "." become empty, which names the root itself.
        normalized = string.Join('/', parts.Where(p => p.Length > 0 && p != "."));
        full = normalized.Length == 0 ? root : System.IO.Path.GetFullPath(System.IO.Path.Join(root, normalized));
        if (!IsInside(root, full))
        {
            error = $"Path '{relative}' resolves outside its root '{root}'.";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// The separator check keeps root "/data" from claiming "/database/x"; a root such as "/"
    /// already ends with one.
    /// </summary>
    public static bool IsInside(string root, string full) =>
        string.Equals(full, root, Comparison)
        || (full.StartsWith(root, Comparison) && (root.EndsWith(System.IO.Path.DirectorySeparatorChar) || full[root.Length] == System.IO.Path.DirectorySeparatorChar));

    /// <summary>
    /// Expects a path that passed IsInside; the root itself gives "".
    /// </summary>
    public static string Relative(string root, string full) =>
        full.Length <= root.Length ? "" : full[root.Length..].TrimStart(System.IO.Path.DirectorySeparatorChar).Replace('\\', '/');

    /// <summary>
    /// A bare "/" keeps its separator.
    /// </summary>
    public static string NormalizeRoot(string path) =>
        System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));

    /// <summary>
    /// IsPathRooted varies by platform; the other tests refuse "\x" and "C:x" everywhere.
    /// </summary>
    private static bool IsRooted(string path) =>
        System.IO.Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length >= 2 && path[1] == ':');
}
