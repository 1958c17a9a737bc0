/*
 * Fills a persistent folder with hand-made cache files, runs ClearCache and compares all that is
 * left under AssetBundles and Temp. Files in AssetBundles are judged by whether the configuration
 * claims them, those in Temp by their last access against a retention of seven days. Nothing is
 * downloaded, so the configured server need not exist.
 */
using Downloads.Tests.Support;
using Veltrane.Assets;
using Veltrane.Engine;

namespace Downloads.Tests.Assets;

[Collection("Engine")]
public sealed class CacheCleanUpTests
{
    [Fact]
    public void The_start_up_clean_up_keeps_what_is_claimed_or_recent_and_removes_the_rest()
    {
        using var fixture = new DownloadsFixture();
        fixture.Start([typeof(ICallbackHostService), typeof(IAssetsService)], """
            "CoreAssets": { "temporaryResourcesRetention": 7, "serverConfig": { "url": "http://127.0.0.1:1/" }, "resources": [
              { "identifier": "SeasonArt", "variants": [ { "identifier": "hd", "requiredVersion": 1 } ] },
              { "identifier": "Offer", "defaultVariant": { "requiredVersion": 1 } } ] }
            """);
        // Writes a data file and its meta file, whose name is the path with the extension cut off:
        // "Temp/old_3.png" gets "Temp/old_3.meta", while an empty extension only appends ".meta".
        // Null writes no meta file.
        void Cached(string path, string? extension = "")
        {
            var full = fixture.PersistentFile(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, "data");
            if (extension is not null)
                File.WriteAllText(fixture.PersistentFile(path[..^extension.Length] + ".meta"), $$"""{"fileVersion": 1, "mimeType": null, "fileExtension": "{{extension}}"}""");
        }
        Cached("AssetBundles/SeasonArt/hd");                    // claimed by a configured variant
        Cached("AssetBundles/Old/Deep/gone");                   // claimed by nothing: goes with its empty folders
        Cached("AssetBundles/Offer.png", ".png");               // a configured resource stored with an extension is not claimed
        Cached("AssetBundles/stray.bin", extension: null);      // no meta file: never listed, stays
        Cached("Temp/recent_1.png", ".png");
        Cached("Temp/edge_2.png", ".png");
        Cached("Temp/old_3.png", ".png");
        var now = fixture.Engine.Clock.GetUtcNow().UtcDateTime;
        var retention = TimeSpan.FromDays(7);
        // Set after the files are written, as writing gives them fresh times. An age of exactly
        // seven days is kept; one second more is removed.
        File.SetLastAccessTimeUtc(fixture.PersistentFile("Temp/recent_1.png"), now - TimeSpan.FromDays(1));
        File.SetLastAccessTimeUtc(fixture.PersistentFile("Temp/edge_2.png"), now - retention);
        File.SetLastAccessTimeUtc(fixture.PersistentFile("Temp/old_3.png"), now - retention - TimeSpan.FromSeconds(1));

        ((AssetsService)Veltrane.Core.Assets!).ClearCache();

        // Folders are listed too, so an emptied "AssetBundles/Old" left behind would fail the
        // test. Forward slashes and ordinal order make the list the same on every platform.
        var left = Directory.EnumerateFileSystemEntries(fixture.Persistent, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(fixture.Persistent, p).Replace('\\', '/'))
            .Where(p => p.StartsWith("AssetBundles", StringComparison.Ordinal) || p.StartsWith("Temp", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(
        [
            "AssetBundles", "AssetBundles/SeasonArt", "AssetBundles/SeasonArt/hd", "AssetBundles/SeasonArt/hd.meta", "AssetBundles/stray.bin",
            "Temp", "Temp/edge_2.meta", "Temp/edge_2.png", "Temp/recent_1.meta", "Temp/recent_1.png",
        ], left);
    }
}
