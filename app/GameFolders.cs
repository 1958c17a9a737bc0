using Runtime.Content;
using Runtime.Storage;

namespace Halvessa;

/// <summary>Where the game reads its content and keeps its data, for the help and the first log lines.</summary>
public static class GameFolders
{
    /// <summary>The product name the engine keeps its data under (the engine's default).</summary>
    public const string ProductName = "Halvessa";

    /// <summary>The folder of the levels under the content root.</summary>
    public const string LevelsFolder = Resources.Folder + "/" + Game.Debug.LevelPreview.LevelsFolder;

    /// <summary>The content folder the engine will find (see <see cref="FolderContentSource.FindRoot"/>), or null.</summary>
    public static string? ContentRoot =>
        FolderContentSource.FindRoot(AppContext.BaseDirectory) ?? FolderContentSource.FindRoot(Environment.CurrentDirectory);

    /// <summary>The per-user data folder: preferences, the device id, the embedded server's database.</summary>
    public static string DataFolder => StorageFolders.DefaultPersistentPath(ProductName);

    /// <summary>The names of the levels: the level files of the content, without extension.</summary>
    public static IReadOnlyList<string> Levels(IContentSource content) =>
        content.ListFiles(LevelsFolder, recursive: false)
            .Where(f => ContentPath.Extension(f) == ".json")
            .Select(ContentPath.FileName)
            .ToArray();

    /// <summary>The folders and levels, as the help prints them after the options; <paramref name="levelOptions"/> name the options that take a level.</summary>
    public static string Describe(string levelOptions)
    {
        var root = ContentRoot;
        var levels = root is null ? "none: no content folder was found above the program or the working folder" : Names(Levels(new FolderContentSource(root)));
        return $"levels ({levelOptions}, from content/{LevelsFolder}): {levels}\n" +
            $"data folder: {DataFolder}\n" +
            "  the preferences, the device id and the embedded server's database (backend/); delete the folder to start afresh";
    }

    /// <summary>A list of names for a message: "A, B" or "none".</summary>
    public static string Names(IReadOnlyList<string> names) => names.Count == 0 ? "none" : string.Join(", ", names);
}
