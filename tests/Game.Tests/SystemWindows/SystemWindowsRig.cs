/*
 * Builds a match rig whose content folder also receives the repository's window and UI resource
 * trees; the caller's own content callback runs last, so it can overwrite a copied file.
 */
using Game.Tests.Match.Support;

namespace Game.Tests.SystemWindows;

/// <summary>A match rig with every window template of the repository, for the overlays and small windows.</summary>
internal static class SystemWindowsRig
{
    public static MatchRig Create(Type[]? services = null, string nodes = "", Action<string>? content = null) =>
        new([.. MatchRig.Presentation, .. services ?? []], nodes: nodes, content: c =>
        {
            CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows"));
            CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "UI"), Path.Combine(c, "Resources", "UI"));
            content?.Invoke(c);
        });

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // GetFiles returns files from nested folders too, and File.Copy creates no folder, so
            // the target's parent must exist before each copy.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
