/*
 * Finds the repository on disk by walking up from the path of this source file to the folder that
 * holds the solution file, and builds content and test data paths from it.
 */
using System.Runtime.CompilerServices;

namespace Localization.Tests;

/// <summary>Paths of the repository this test project was built from.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Resources => Path.Combine(Root, "content", "Resources");

    public static string TestData(string name) => Path.Combine(Root, "tests", "Localization.Tests", "Data", name);

    /// <summary>
    /// The compiler fills in the path when the call omits it, so the sources must still lie where
    /// they were built.
    /// </summary>
    private static string FindRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Halvessa.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Halvessa.slnx above {here}.");
    }
}
