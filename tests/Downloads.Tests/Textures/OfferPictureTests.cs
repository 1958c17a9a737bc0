/*
 * Checks over real HTTP that a picture path holding "../" or a backslash does not decide where the
 * downloaded file is written. The constructor lays out the pictures, starts the server and then a
 * run whose configuration names that server, as its port is known only after the start. The test
 * shows a card, pumps frames until the downloader reports an end, and compares the card's texture
 * with the PNG files on disk. Dispose stops the run and the server before it deletes the folders
 * they use.
 */
using Downloads.Tests.Support;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.SpecialOffers;
using Tarvik.TexturesDownloader;
using UI.Windows;
using Veltrane.Engine;

namespace Downloads.Tests.Textures;

using Core = Veltrane.Core;

/// <summary>
/// A special offer's background picture named by a server-given path: the card asks for the downloader's own name of
/// the URL, so whatever the path holds the file stays in the pictures' folder.
/// </summary>
[Collection("Engine")]
public sealed class OfferPictureTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("halvessa-offer-pictures-").FullName;
    private readonly string persistent = Directory.CreateTempSubdirectory("halvessa-offer-run-").FullName;
    private readonly PythonServer server;
    private readonly DownloadsFixture run;

    public OfferPictureTests()
    {
        // A picture where each path leads once resolved: above the offers' folder, and in a folder named by the path.
        Directory.CreateDirectory(Path.Combine(root, "SpecialOffers", "a"));
        File.Copy(Path.Combine(Repository.ServedFiles, "SpecialOffers", "offer_arena_0.png"), Path.Combine(root, "x.png"));
        File.Copy(Path.Combine(Repository.ServedFiles, "SpecialOffers", "offer_arena_0.png"), Path.Combine(root, "SpecialOffers", "a", "b.png"));
        server = PythonServer.Start(root);
        run = new DownloadsFixture(persistentRoot: persistent);
        run.Start([typeof(ICallbackHostService), typeof(TexturesDownloaderService)],
            "\"CoreAssets\": {\"serverConfig\": {\"url\": \"" + server.At("/files") + "\"}}");
    }

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
        Directory.Delete(root, true);
        Directory.Delete(persistent, true);
    }

    /// <summary>
    /// The card is put together by hand: its two image fields get RawImage children before
    /// Initialize runs.
    /// </summary>
    private static SpecialOfferDisplay Card()
    {
        var card = GameObject.CreateUI("Card").AddComponent<SpecialOfferDisplay>();
        RawImage Raw(string name)
        {
            var o = GameObject.CreateUI(name);
            o.Transform.SetParent(card.Transform, false);
            return o.AddComponent<RawImage>();
        }
        (card.bgImage, card.animationImage) = (Raw("Bg"), Raw("AnimBg"));
        card.Initialize();
        return card;
    }

    /// <summary>
    /// Under /files/SpecialOffers/ the path "../../x" climbs to /x, outside the served /files
    /// prefix, and must fail; "a\b" resolves to a/b, which exists, and must arrive.
    /// </summary>
    [Theory]
    [InlineData("../../x", false)]
    [InlineData("a\\b", true)]
    public void The_picture_is_stored_under_the_downloader_s_name_inside_its_folder(string pictureUrl, bool served)
    {
        // The trailing slash matters, as the picture's path is appended to this address directly.
        Assert.Equal(server.At("/files") + "/SpecialOffers/", SpecialOfferDisplay.BG_URL);
        var service = Core.GetService<TexturesDownloaderService>()!;
        var ended = new List<string>();
        // Success and failure go into one list, so the wait below ends either way; both handlers
        // are attached before SetOffer can start a download.
        service.TextureLoaded += (name, _) => ended.Add(name);
        service.TextureLoadFailed += name => ended.Add(name);
        var card = Card();
        var offer = new SpecialOffersUserOfferData { OfferId = "offer_path", OfferData = new SpecialOfferData { OfferId = "offer_path", PictureUrl = pictureUrl } };
        card.SetOffer(offer, true);
        var name = service.GetFileNameFromPath(SpecialOfferDisplay.BG_URL + pictureUrl);
        Assert.Equal(name, card.BgFileName);
        Assert.DoesNotContain('/', name);
        Assert.DoesNotContain('\\', name);
        Assert.DoesNotContain("..", name);
        Assert.True(run.Pump(() => ended.Count > 0));
        Assert.Equal(served, card.bgImage!.Texture is not null);
        // Nothing was written outside the pictures' folder; a picture that came is there under the card's name.
        var written = Directory.EnumerateFiles(Path.GetDirectoryName(persistent)!, "*.png", SearchOption.TopDirectoryOnly).Select(Path.GetFileName);
        // The persistent folder's parent is the shared temporary folder, so two names are checked
        // there rather than an empty list.
        Assert.DoesNotContain("x.png", written);
        Assert.DoesNotContain("b.png", written);
        Assert.Equal(served, File.Exists(Path.Combine(persistent, name + ".png")));
        // The search is recursive, so a picture stored in a subfolder would show up here as well.
        Assert.Equal(served ? [name + ".png"] : [], Directory.EnumerateFiles(persistent, "*.png", SearchOption.AllDirectories).Select(Path.GetFileName));
    }
}
