/*
 * Drives the textures downloader through engine runs against a local HTTP server and watches its
 * events, the files in the persistent folder and the server's own request counts. The constructor
 * gives each test fresh folders and a server, and StartRun supplies an engine, the service and a
 * list that records events as text. A test may call StartRun again: that ends the earlier run but
 * keeps the persistent folder and the server, which is how a disk copy is checked across runs. A
 * result that needs a download is awaited by pumping frames, while a result from memory or disk is
 * checked right after the call.
 */
using Downloads.Tests.Support;
using Runtime.Rendering;
using Tarvik.TexturesDownloader;
using Veltrane.Engine;
using FileType = Tarvik.TexturesDownloader.TexturesDownloaderService.TextureFileType;

namespace Downloads.Tests.Textures;

using Core = Veltrane.Core;

/// <summary>Pictures by URL from the Python server, made by ImageMagick (content/server/files), in memory and on disk.</summary>
[Collection("Engine")]
public sealed class TexturesDownloaderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("halvessa-pictures-").FullName;
    private readonly string persistent = Directory.CreateTempSubdirectory("halvessa-pictures-run-").FullName;
    private readonly PythonServer server;
    /// <summary>
    /// Holds one live run at most, since StartRun empties the list before it adds; Dispose stops
    /// whichever is left.
    /// </summary>
    private readonly List<DownloadsFixture> runs = [];

    public TexturesDownloaderTests()
    {
        // Two folders with a picture of one name, and a file that is no picture.
        Directory.CreateDirectory(Path.Combine(root, "a"));
        Directory.CreateDirectory(Path.Combine(root, "b"));
        File.Copy(Path.Combine(Repository.ServedFiles, "SpecialOffers", "starter_pack.png"), Path.Combine(root, "a", "pic.png"));
        File.Copy(Path.Combine(Repository.ServedFiles, "SeasonArt", "season_hd.png"), Path.Combine(root, "b", "pic.png"));
        File.Copy(Path.Combine(Repository.ServedFiles, "SeasonArt", "season_sd.jpg"), Path.Combine(root, "a", "art.jpg"));
        File.WriteAllText(Path.Combine(root, "a", "broken.png"), "not a picture");
        server = PythonServer.Start(root);
    }

    public void Dispose()
    {
        foreach (var run in runs)
            run.Dispose();
        server.Dispose();
        Directory.Delete(root, true);
        Directory.Delete(persistent, true);
    }

    private (DownloadsFixture Run, TexturesDownloaderService Service, List<string> Events) StartRun()
    {
        // The earlier run has to end first: the framework's state in Core is static, and disposing
        // an old fixture later would clear the host and data of the new one.
        foreach (var earlier in runs)
            earlier.Dispose();
        runs.Clear();
        // Every run shares one persistent folder, as later runs of the game do.
        var run = new DownloadsFixture(persistentRoot: persistent);
        runs.Add(run);
        run.Start([typeof(ICallbackHostService), typeof(TexturesDownloaderService)]);
        var service = Core.GetService<TexturesDownloaderService>()!;
        var events = new List<string>();
        // The size in the text tells which picture came, not just that one did.
        service.TextureLoaded += (name, texture) => events.Add($"loaded {name} {texture.Width}x{texture.Height}");
        service.TextureLoadFailed += name => events.Add($"failed {name}");
        return (run, service, events);
    }

    [Fact]
    public void A_download_is_kept_in_memory_and_on_disk_and_answers_inside_the_call_afterwards()
    {
        var (run, service, events) = StartRun();
        // The URL has no extension; the file type supplies it, so the server sees a request for
        // /files/a/pic.png.
        service.LoadTexture(server.At("/files/a/pic"), "offer", FileType.PNG);
        // Neither memory nor disk holds the picture yet, so nothing may be reported before frames
        // run.
        Assert.Empty(events);
        Assert.True(run.Pump(() => events.Count > 0));
        Assert.Equal(["loaded offer 256x128"], events);
        Assert.True(File.Exists(Path.Combine(persistent, "offer.png")));

        // No frame is pumped after this call, so an event found in the list was raised inside
        // LoadTexture.
        service.LoadTexture(server.At("/files/a/pic"), "offer", FileType.PNG);
        Assert.Equal("loaded offer 256x128", events[^1]);
        Assert.Equal(2, events.Count);

        // A later run finds the copy on disk, inside the call and without a download.
        (run, service, events) = StartRun();
        service.LoadTexture(server.At("/files/a/pic"), "offer", FileType.PNG);
        Assert.Equal(["loaded offer 256x128"], events);
        // The server outlives both runs, so its count covers all three LoadTexture calls: one
        // request in total.
        Assert.Equal(1, server.Count("/files/a/pic.png"));
    }

    [Fact]
    public void Two_requests_during_one_download_make_one_transfer_one_warning_and_one_event()
    {
        var (run, service, events) = StartRun();
        var second = new List<string>();
        service.TextureLoaded += (name, _) => second.Add(name);
        // With an empty name the service derives one from the URL, the same that
        // GetFileNameFromPath returns below.
        service.LoadTexture(server.At("/files/a/art"), "", FileType.JPG);
        service.LoadTexture(server.At("/files/a/art"), "", FileType.JPG);
        Assert.True(run.Pump(() => events.Count > 0));
        // The first event has ended the wait; a further 0.2 seconds lets a wrong second one show
        // itself before the lists are compared.
        run.PumpFor(0.2);
        var name = service.GetFileNameFromPath(server.At("/files/a/art"));
        Assert.Equal([$"loaded {name} 128x64"], events);
        Assert.Equal([name], second);
        Assert.Single(run.Warnings, w => w == "[TexturesDownloaderService] LoadTexture - pending downloading");
        Assert.Equal(1, server.Count("/files/a/art.jpg"));
        Assert.True(File.Exists(Path.Combine(persistent, name + ".jpg")));
    }

    [Fact]
    public void Two_urls_with_one_last_segment_give_two_different_pictures()
    {
        var (run, service, events) = StartRun();
        var textures = new Dictionary<string, Texture2D>();
        service.TextureLoaded += (name, texture) => textures[name] = texture;
        service.LoadTexture(server.At("/files/a/pic"), "", FileType.PNG);
        service.LoadTexture(server.At("/files/b/pic"), "", FileType.PNG);
        // The dictionary is keyed by name, so this wait is part of the check: if both URLs gave
        // one name, the second texture would replace the first, the count would stay at 1 and the
        // pump would give up after 20 seconds.
        Assert.True(run.Pump(() => textures.Count == 2));
        var (a, b) = (service.GetFileNameFromPath(server.At("/files/a/pic")), service.GetFileNameFromPath(server.At("/files/b/pic")));
        Assert.NotEqual(a, b);
        // The name keeps the URL's last segment for readability, and what follows the underscore
        // tells the two folders apart.
        Assert.StartsWith("pic_", a);
        // The offer card is orange in its corner, the season art purple.
        Assert.True(textures[a].GetPixel(2, 120).R > 200);
        Assert.True(textures[b].GetPixel(2, 126).B > 100);
    }

    [Fact]
    public void A_damaged_disk_file_is_replaced_and_bytes_that_are_no_picture_save_nothing()
    {
        var (run, service, events) = StartRun();
        // The file is planted before the first request of the run, so LoadTexture meets it on disk
        // with no copy in memory and has to fall back to the download.
        File.WriteAllText(Path.Combine(persistent, "offer.png"), "damaged");
        service.LoadTexture(server.At("/files/a/pic"), "offer", FileType.PNG);
        Assert.True(run.Pump(() => events.Count > 0));
        Assert.Equal(["loaded offer 256x128"], events);
        // LoadImage returns true only for bytes it can decode, which shows that the planted text
        // was overwritten.
        Assert.True(new Texture2D(1, 1).LoadImage(File.ReadAllBytes(Path.Combine(persistent, "offer.png"))));

        // The server does deliver this file; the failure comes from its content. The wait asks for
        // more than one event because the load above already left one.
        service.LoadTexture(server.At("/files/a/broken"), "broken", FileType.PNG);
        Assert.True(run.Pump(() => events.Count > 1));
        Assert.Equal("failed broken", events[^1]);
        Assert.False(File.Exists(Path.Combine(persistent, "broken.png")));
    }

    [Theory]
    [InlineData("http://cdn.example.com/offers/pic", "https://cdn.example.com/offers/pic")]
    [InlineData("https://cdn.example.com/pic.png", "https://cdn.example.com/pic.png")]
    [InlineData("http://127.0.0.1:5080/Content/Files/pic", "http://127.0.0.1:5080/Content/Files/pic")]
    [InlineData("http://localhost/pic", "http://localhost/pic")]
    [InlineData("http://[::1]:80/pic", "http://[::1]:80/pic")]
    [InlineData("http://10.0.0.1/pic", "https://10.0.0.1/pic")]
    public void Plain_http_becomes_https_except_to_this_machine(string url, string fetched) =>
        Assert.Equal(fetched, TexturesDownloaderService.SecureUrl(url));
}
