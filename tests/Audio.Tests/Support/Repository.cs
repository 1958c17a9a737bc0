using System.Runtime.CompilerServices;

namespace Audio.Tests;

/// <summary>Paths in the repository, found from this file's own path so any build output works.</summary>
public static class Repository
{
    public static string Root { get; } = Path.GetFullPath(Path.Combine(Here(), "..", "..", ".."));

    public static string Content => Path.Combine(Root, "content");

    public static string Fixtures => Path.Combine(Root, "tests", "Audio.Tests", "Fixtures");

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
