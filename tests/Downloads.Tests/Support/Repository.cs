namespace Downloads.Tests.Support;

/// <summary>Folders of the repository, found from this source file (builds go to an outside artifacts folder).</summary>
public static class Repository
{
    public static string TestsFolder { get; } = Path.GetDirectoryName(SourceFolder())!;

    public static string Root { get; } = Path.GetFullPath(Path.Combine(TestsFolder, "..", ".."));

    public static string Content => Path.Combine(Root, "content");

    public static string ServedFiles => Path.Combine(Content, "server", "files");

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
