namespace Veltrane.Platform;

/// <summary>
/// What the framework core needs from the engine underneath: resources, preferences, file roots and the file system.
/// An engine host replaces the defaults at start; the defaults keep the framework usable on its own (resources from
/// the content folder next to the application, preferences in memory, roots in a temporary folder).
/// </summary>
public static class PlatformServices
{
    private static IResourceProvider? resources;
    private static IPreferences? preferences;
    private static IFileRoots? roots;
    private static IFileSystem fileSystem = new PhysicalFileSystem();

    public static IResourceProvider Resources
    {
        get => resources ??= new FolderResourceProvider(FindContentResources());
        set => resources = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IPreferences Preferences
    {
        get => preferences ??= new MemoryPreferences();
        set => preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IFileRoots Roots
    {
        get => roots ??= FolderRoots.Under(Path.Combine(Path.GetTempPath(), "halvessa-framework"));
        set => roots = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IFileSystem FileSystem
    {
        get => fileSystem;
        set => fileSystem = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The "content/Resources" folder found by walking up from the application folder.</summary>
    private static string FindContentResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (Directory.Exists(candidate))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content", "Resources");
    }
}
