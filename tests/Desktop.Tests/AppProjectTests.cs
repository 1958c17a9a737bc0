/*
 * Guards the direction of project dependencies by reading the project files as XML, and for the
 * game its compiled assembly too. Each test gathers the offending references into a list, so a
 * failure names them.
 */
using System.Xml.Linq;

namespace Desktop.Tests;

/// <summary>The game's executable holds only the game: the showcase references it, never the other way round.</summary>
public sealed class AppProjectTests
{
    [Fact]
    public void The_game_references_neither_the_showcase_nor_the_samples()
    {
        var project = Path.Combine(Localization.Tests.Repository.Root, "app", "Halvessa.csproj");
        // Looks in two places: the project file shows what is declared, while the assembly lists
        // what the compiled code uses, including anything that arrived through another project.
        // Backslashes are normalised because project files may use either separator.
        var references = XDocument.Load(project).Descendants("ProjectReference").Select(r => (string)r.Attribute("Include")!)
            .Where(r => r.Replace('\\', '/').Contains("samples/", StringComparison.OrdinalIgnoreCase))
            .Concat(typeof(Halvessa.Program).Assembly.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n is "Samples" or "Showcase"))
            .ToList();

        Assert.True(references.Count == 0, $"the game's executable reaches into the showcase's folder: {string.Join(", ", references)}; move what it needs into app/ or the showcase");
    }

    [Fact]
    public void Only_the_games_host_and_tests_install_the_desktops_Java_bridge()
    {
        var root = Localization.Tests.Repository.Root;
        var holders = Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}artifacts{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(p => XDocument.Load(p).Descendants("ProjectReference").Any(r => ((string)r.Attribute("Include")!).Replace('\\', '/').EndsWith("Vendors.AndroidModules.csproj", StringComparison.Ordinal)))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("tests/", StringComparison.Ordinal))
            .ToList();
        // Compared with the exact list, so the test also fails if the game itself drops the
        // bridge.
        Assert.Equal(["app/Halvessa.csproj"], holders);
    }
}
