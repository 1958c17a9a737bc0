/*
 * Serves the repository's content folder with some files replaced or added from memory: Exists,
 * Read and ReadAsync look among the given files first and then in the folder, while ListFiles and
 * Locate ask the folder alone.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Runtime.Content;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>The repository's content with a few files replaced or added by the test.</summary>
internal sealed class OverlayContent : IContentSource
{
    private readonly FolderContentSource folder = new(Repository());
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public OverlayContent(params (string Path, string Text)[] overrides)
    {
        // A path given twice keeps its last text. Keys are compared ordinally, so a path must be
        // spelled, case included, as the reader will ask for it.
        foreach (var (path, text) in overrides)
            files[path] = Encoding.UTF8.GetBytes(text);
    }

    private static string Repository([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "..", "content"));

    public string Description => "overlay of " + folder.Description;

    public bool Exists(string path) => files.ContainsKey(path) || folder.Exists(path);

    public byte[]? Read(string path) => files.TryGetValue(path, out var bytes) ? bytes : folder.Read(path);

    public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult(Read(path));

    public IReadOnlyList<string> ListFiles(string folderPath, bool recursive) => folder.ListFiles(folderPath, recursive);

    public string Locate(string path) => folder.Locate(path);
}
