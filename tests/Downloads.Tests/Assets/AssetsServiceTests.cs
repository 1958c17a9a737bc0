/*
 * Drives the assets service against a local file server and checks status codes, callbacks, cache
 * paths and the number of requests made. Each test first calls Start, which configures two
 * resources: "SeasonArt" with the variants hd and sd, and "Offer" with a default variant only.
 * Downloads progress while fixture.Pump runs, so whatever is asserted before the first Pump must
 * have happened inside the call itself. PersistentFile gives the place on disk to look at, and
 * server.Count tells whether a file was really fetched.
 */
using Downloads.Tests.Support;
using Veltrane.Assets;
using Veltrane.Engine;

namespace Downloads.Tests.Assets;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class AssetsServiceTests : IDisposable
{
    private readonly PythonServer server = PythonServer.Start(Repository.ServedFiles);
    private readonly DownloadsFixture fixture = new();

    public void Dispose()
    {
        // The engine is disposed while the server still answers, so no running download loses its
        // server first.
        fixture.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because the fields of this class are set before Start has started the
    /// service.
    /// </summary>
    private IAssetsService Assets => Core.Assets!;

    /// <summary>
    /// The hash goes to the hd variant alone. In this raw string only double braces insert a value;
    /// single ones are plain JSON. The hd path begins with a slash and the others do not, while the
    /// server url ends in one, so both ways of joining them occur.
    /// </summary>
    private void Start(string hdSha256 = "")
    {
        fixture.Start([typeof(ICallbackHostService), typeof(IAssetsService)], $$"""
            "CoreAssets": {
              "timeout": 5000,
              "serverConfig": { "url": "{{server.At("/files")}}/" },
              "resources": [
                { "identifier": "SeasonArt", "variants": [
                  { "identifier": "hd", "requiredVersion": 1, "serverRelativePath": "/SeasonArt/season_hd.png", "sha256": "{{hdSha256}}" },
                  { "identifier": "sd", "requiredVersion": 1, "serverRelativePath": "SeasonArt/season_sd.jpg" } ] },
                { "identifier": "Offer", "defaultVariant": { "requiredVersion": 2, "serverRelativePath": "SpecialOffers/starter_pack.png" } }
              ]
            }
            """);
    }

    [Fact]
    public void A_second_load_of_a_downloading_variant_fails_at_once_with_402_and_the_first_completes()
    {
        Start();
        // With hd as a default variant, the load that names none resolves to hd, so the second
        // load, which names it, asks for the same variant.
        Assets.AddDefaultVariant("hd");
        var first = Assets.LoadTexture("SeasonArt");
        Assert.True(Assets.IsDownloadingResource("SeasonArt"));
        var second = Assets.LoadTexture("SeasonArt", "hd");
        // No Pump has run since the call, so the refusal is immediate and not the result of a
        // transfer.
        Assert.True(second.IsDone);
        Assert.Equal(AssetsRequestStatusCode.AlreadyDownloading, second.StatusCode);
        Assert.Equal("Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ", second.Error);
        Assert.True(fixture.Pump(() => first.IsDone));
        Assert.True(first.IsSuccessful, first.Error);
        Assert.Equal((256, 128), (first.LoadedTexture!.Width, first.LoadedTexture.Height));
        Assert.False(Assets.IsDownloadingResource("SeasonArt"));
        Assert.True(Assets.IsResourceUpToDate("SeasonArt", "hd"));
        // A configured resource keeps its extension-less cache path.
        Assert.True(File.Exists(fixture.PersistentFile("AssetBundles/SeasonArt/hd")));
        Assert.Equal(fixture.PersistentFile("AssetBundles/SeasonArt/hd"), Assets.GetCachedResourcePath("SeasonArt", "hd"));
    }

    [Fact]
    public void A_second_download_of_a_variant_reports_402_through_its_failure_callback()
    {
        Start();
        var outcomes = new List<string>();
        Assets.DownloadResource("Offer", null, r => outcomes.Add("first ok"), r => outcomes.Add("first failed " + r.StatusCode));
        Assets.DownloadResource("Offer", null, r => outcomes.Add("second ok"), r => outcomes.Add($"second failed {r.StatusCode} {r.Error}"));
        // Checked before pumping: the second request is refused inside its own call, so its
        // outcome is listed ahead of the first one's. The code is the same 402 as for LoadTexture,
        // but the error text differs.
        Assert.Equal(["second failed 402 Already downloading the assets resource by another request."], outcomes);
        Assert.True(fixture.Pump(() => outcomes.Count == 2));
        Assert.Equal("first ok", outcomes[1]);
        Assert.True(Assets.IsResourceUpToDate("Offer"));
    }

    [Fact]
    public void A_variant_whose_file_does_not_match_its_sha256_is_deleted_and_fails_with_100()
    {
        // Sixty-four hex digits are the length of a SHA-256, so the hash differs from the file's
        // in value and not in form.
        Start(hdSha256: new string('0', 64));
        var request = Assets.LoadTexture("SeasonArt", "hd");
        Assert.True(fixture.Pump(() => request.IsDone));
        Assert.False(request.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.ResourceSaveFailed, request.StatusCode);
        Assert.Contains("SHA-256", request.Error);
        Assert.False(File.Exists(fixture.PersistentFile("AssetBundles/SeasonArt/hd")));
        Assert.False(Assets.IsResourceUpToDate("SeasonArt", "hd"));
    }

    [Fact]
    public void An_up_to_date_temporary_resource_answers_inside_the_call_and_an_empty_url_fails()
    {
        Start();
        var url = server.At("/files/CrossPromo/more_games.html");
        IAssetFileDownloadRequest? downloaded = null;
        Assets.DownloadTemporaryResource(url, 1, null, r => downloaded = r, r => Assert.Fail(r.Error));
        Assert.True(fixture.Pump(() => downloaded is not null));
        // The cached name ends in an underscore, the hash of the url and the url's own extension,
        // which ties the file to its address.
        Assert.EndsWith("_" + UrlNames.HashText(url) + ".html", downloaded!.DestinationPath);
        Assert.Equal(url, downloaded.FileUrl);
        Assert.True(File.Exists(downloaded.DestinationPath));

        var events = new List<string>();
        Assets.DownloadTemporaryResource(url, 1, p => events.Add($"progress {p}"), r => events.Add("succeeded " + r.DestinationPath), r => events.Add("failed"));
        // Filled with no Pump in between: the cached file of version 1 satisfies the request, so
        // progress and success are reported before the call returns. The server count below stays
        // at 1.
        Assert.Equal(["progress 1", "succeeded " + downloaded.DestinationPath], events);
        Assert.Equal(1, server.Count("/files/CrossPromo/more_games.html"));
        Assert.Equal(downloaded.DestinationPath, Assets.GetCachedTemporaryResourcePath(url));

        events.Clear();
        Assets.DownloadTemporaryResource("", 1, p => events.Add($"progress {p}"), r => events.Add("succeeded"), r => events.Add($"failed '{r.FileUrl}' {r.Error}"));
        // An empty url also reports progress 1 before it fails, so a progress of 1 alone does not
        // mean success.
        Assert.Equal(["progress 1", "failed '' Request failed during processing."], events);
        Assert.Contains("Invalid url ``.", fixture.Errors);
    }

    [Fact]
    public void Two_downloads_of_one_temporary_url_share_one_transfer_and_each_gets_one_callback()
    {
        Start();
        var url = server.At("/files/CrossPromo/clip.mp4");
        var calls = new List<string>();
        Assets.DownloadTemporaryResource(url, 1, null, r => calls.Add("a ok " + r.FileUrl), r => calls.Add("a failed"));
        Assets.DownloadTemporaryResource(url, 1, null, r => calls.Add("b ok " + r.FileUrl), r => calls.Add("b failed"));
        Assert.True(fixture.Pump(() => calls.Count == 2));
        // Pump stops as soon as two callbacks have come; running on for a moment gives a surplus
        // third one the chance to show up.
        fixture.PumpFor(0.2);
        Assert.Equal(["a ok " + url, "b ok " + url], calls);
        Assert.Equal(1, server.Count("/files/CrossPromo/clip.mp4"));
    }

    [Fact]
    public void A_file_at_the_legacy_path_is_moved_to_the_cache_path_and_not_downloaded_again()
    {
        Start();
        Directory.CreateDirectory(fixture.PersistentFile("AssetBundles/SeasonArt"));
        File.Copy(Path.Combine(Repository.ServedFiles, "SeasonArt", "season_sd.jpg"), fixture.PersistentFile("AssetBundles/SeasonArt/season_sd.jpg"));
        // The old path is named after the served file, the new one after the variant. This meta
        // file states version 1, which meets the variant's requiredVersion of 1, so the moved file
        // counts as up to date.
        File.WriteAllText(fixture.PersistentFile("AssetBundles/SeasonArt/season_sd.jpg.meta"), """{"fileVersion": 1, "mimeType": "image/jpeg", "fileExtension": ""}""");
        var request = Assets.LoadTexture("SeasonArt", "sd");
        Assert.True(fixture.Pump(() => request.IsDone));
        Assert.True(request.IsSuccessful, request.Error);
        Assert.True(File.Exists(fixture.PersistentFile("AssetBundles/SeasonArt/sd")));
        Assert.True(File.Exists(fixture.PersistentFile("AssetBundles/SeasonArt/sd.meta")));
        Assert.False(File.Exists(fixture.PersistentFile("AssetBundles/SeasonArt/season_sd.jpg")));
        // The server could have supplied the same picture, so only the count of 0 proves that the
        // moved file was used.
        Assert.Equal(0, server.Count("/files/SeasonArt/season_sd.jpg"));
    }

    [Fact]
    public void Default_variants_are_tried_in_the_resources_order_and_a_resource_without_one_refuses()
    {
        Start();
        var refused = Assert.Throws<ArgumentException>(() => Assets.IsResourceUpToDate("SeasonArt"));
        Assert.Contains("None from default variants were found", refused.Message);
        Assets.AddDefaultVariant("sd");
        Assets.AddDefaultVariant("hd");
        // "sd" was added first, yet hd is chosen, because hd comes first in the resource's own
        // variant list.
        Assert.Equal(fixture.PersistentFile("AssetBundles/SeasonArt/hd"), Assets.GetCachedResourcePath("SeasonArt"));
        // A resource without variants ignores them.
        Assert.Equal(fixture.PersistentFile("AssetBundles/Offer"), Assets.GetCachedResourcePath("Offer"));
        // An unknown resource or variant throws at the call instead of giving a failed request.
        Assert.Throws<ArgumentException>(() => Assets.LoadTexture("Missing"));
        Assert.Throws<ArgumentException>(() => Assets.LoadTexture("SeasonArt", "xl"));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_fails_the_texture_request_with_200()
    {
        Start();
        var request = Assets.LoadTemporaryTexture(server.At("/files/CrossPromo/more_games.html"), 1);
        Assert.True(fixture.Pump(() => request.IsDone));
        // The page downloads well and fails only when it is read as a picture. The 200 is this
        // service's code for that, not the HTTP status for success.
        Assert.Equal((false, 200, "Requested texture cannot be loaded. Make sure it is encoded as jpg or png."), (request.IsSuccessful, request.StatusCode, request.Error));
    }
}
