using Runtime.Content;

namespace States.Tests;

/// <summary>The test fixtures over the game's content folder: a file of the fixtures hides the game's file of that path.</summary>
public sealed class LayeredContentSource(params IContentSource[] layers) : IContentSource
{
    public string Description => string.Join(" over ", layers.Select(l => l.Description));

    public static LayeredContentSource FixturesOverContent()
    {
        // Builds go to an outside artifacts folder, so the folders are found from this source file.
        var here = SourceFolder();
        var fixtures = Path.Combine(here, "Fixtures");
        var content = FolderContentSource.FindRoot(here)
            ?? throw new InvalidOperationException("The game's content folder was not found above " + here);
        return new LayeredContentSource(new FolderContentSource(fixtures), new FolderContentSource(content));
    }

    public bool Exists(string path) => layers.Any(l => l.Exists(path));

    public byte[]? Read(string path) => Layer(path)?.Read(path);

    public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) =>
        Layer(path)?.ReadAsync(path, cancellation) ?? Task.FromResult<byte[]?>(null);

    public IReadOnlyList<string> ListFiles(string folder, bool recursive) =>
        layers.SelectMany(l => l.ListFiles(folder, recursive)).Distinct(StringComparer.Ordinal).ToList();

    public string Locate(string path) => (Layer(path) ?? layers[0]).Locate(path);

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    private IContentSource? Layer(string path) => layers.FirstOrDefault(l => l.Exists(path));
}
