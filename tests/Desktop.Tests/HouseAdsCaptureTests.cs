/*
 * Checks the two readers behind the house-ads picture check, ReadyCount for a row of text and
 * ManifestColour for a package's colour. They run on sample rows, a manifest written to a
 * temporary folder and the manifest in the repository, and need no window.
 */
using Halvessa;

namespace Desktop.Tests;

/// <summary>What the house-ads picture check reads: the tester's rows and an app's colour in the creatives' manifest.</summary>
public sealed class HouseAdsCaptureTests
{
    /// <summary>
    /// Zero and null differ: a queue with nothing ready gives 0, a row without counts gives null.
    /// </summary>
    [Theory]
    [InlineData("Interstitial default: 4 entries, 4 ready", 4)]
    [InlineData("Banner offline: 2 entries, 0 ready", 0)]
    [InlineData("Banner: no queue", null)]
    public void A_row_gives_its_ready_count(string row, int? ready) => Assert.Equal(ready, HouseAdsCapture.ReadyCount(row));

    [Fact]
    public void The_manifest_gives_the_apps_colour_by_its_package()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("halvessa-manifest-").FullName, "manifest.json");
        File.WriteAllText(path, """{ "apps": [ { "productId": "com.nembrik.mosskart", "colour": "#3a9d4f" }, { "productId": "com.nembrik.glintquarry", "colour": "#8a4fd0" } ], "files": [] }""");
        Assert.Equal((0x8a, 0x4f, 0xd0), HouseAdsCapture.ManifestColour(path, "com.nembrik.glintquarry"));
        // An unknown package and a missing file both give null, not an exception.
        Assert.Null(HouseAdsCapture.ManifestColour(path, "com.nembrik.nowhere"));
        Assert.Null(HouseAdsCapture.ManifestColour(path + ".missing", "com.nembrik.glintquarry"));
    }

    [Fact]
    public void The_shipped_manifest_gives_every_promoted_app_its_colour()
    {
        var path = Path.Combine(RepositoryRoot(), "content", "server", "files", "CrossPromo", "manifest.json");
        Assert.Equal((0x2c, 0x83, 0x76), HouseAdsCapture.ManifestColour(path, "com.nembrik.tidewatertiles"));
        foreach (var app in new[] { "com.nembrik.orbitbakery", "com.nembrik.mosskart", "com.nembrik.glintquarry" })
            Assert.NotNull(HouseAdsCapture.ManifestColour(path, app));
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds the solution file; Parent is null
    /// above the top folder, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Halvessa.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
