using Halvessa;

namespace Desktop.Tests;

/// <summary>What the house-ads picture check reads: the tester's rows and an app's colour in the creatives' manifest.</summary>
public sealed class HouseAdsCaptureTests
{
    [Theory]
    [InlineData("Interstitial default: 4 entries, 4 ready", 4)]
    [InlineData("Banner offline: 2 entries, 0 ready", 0)]
    [InlineData("Banner: no queue", null)]
    public void A_row_gives_its_ready_count(string row, int? ready) => Assert.Equal(ready, HouseAdsCapture.ReadyCount(row));

    [Theory]
    [InlineData("""{ "apps": [ { "productId": "com.nembrik.mosskart", "colour": "#3a9d4f" }, { "productId": "com.nembrik.glintquarry", "colour": "#8a4fd0" } ] }""")]
    [InlineData("""{ "apps": { "com.nembrik.glintquarry": { "name": "Glint Quarry", "color": "#8A4FD0" } }, "files": [] }""")]
    public void The_manifest_gives_the_apps_colour_by_its_package(string manifest)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("halvessa-manifest-").FullName, "manifest.json");
        File.WriteAllText(path, manifest);
        Assert.Equal((0x8a, 0x4f, 0xd0), HouseAdsCapture.ManifestColour(path, "com.nembrik.glintquarry"));
        Assert.Null(HouseAdsCapture.ManifestColour(path, "com.nembrik.nowhere"));
        Assert.Null(HouseAdsCapture.ManifestColour(path + ".missing", "com.nembrik.glintquarry"));
    }
}
