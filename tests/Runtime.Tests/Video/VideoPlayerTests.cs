/*
 * Plays real video files through the engine and checks what the player reports: size, pixels,
 * frame counts, loops and errors. A test adds a VideoPlayer to a GameObject, subscribes to its
 * events and only then sets Url, since setting it starts the work and a refusal is reported
 * straight away. Decoding takes time, so the tests run the engine with RunUntil until a condition
 * holds. The folder of the ffmpeg binaries is static on VideoPlayer and shared between tests, so
 * Dispose puts it back.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Runtime.Content;
using Runtime.Scenes;
using Runtime.Tests.Fixtures;
using Runtime.Video;

namespace Runtime.Tests.Video;

/// <summary>The player over the real ffmpeg, on the shipped house-ad creatives.</summary>
[Collection("Engine")]
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// The bound on every RunUntil wait. When it passes first, RunUntil gives false and the
    /// assertion fails with its message.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly TempFolder persistent = new();
    private readonly Engine engine;

    /// <summary>
    /// Checks for the decoder first, so that a machine without it fails with a clear message and
    /// not with a timeout in each test. The content root is the repository's own folder, while the
    /// persistent folder is a temporary one.
    /// </summary>
    public VideoPlayerTests()
    {
        Assert.True(VideoPlayer.DecoderInstalled(null), "ffmpeg and ffprobe are not installed (apt-get install ffmpeg); the video tests need them");
        engine = new Engine(new EngineOptions { Types = new TypeRegistry(), ContentRoot = RepositoryContent, PersistentDataRoot = persistent.Path });
    }

    /// <summary>
    /// Goes three levels up from the folder of this source file to the repository root and into
    /// content. The source path is fixed when the project is compiled, so the sources have to be at
    /// that path when the tests run.
    /// </summary>
    private static string RepositoryContent { get; } = Path.GetFullPath(Path.Combine(Here(), "..", "..", "..", "content"));

    private static string Creative(string name) => Path.Combine(RepositoryContent, "server", "files", "CrossPromo", name);

    public void Dispose()
    {
        // Static, so a folder set by one test would otherwise stay in force for the next.
        VideoPlayer.BinaryFolder = null;
        engine.Dispose();
        persistent.Dispose();
    }

    [Fact]
    public void The_landscape_interstitial_decodes_to_its_frame_count_and_duration_in_the_apps_colour()
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        var ended = 0;
        var prepared = 0;
        player.Prepared += _ => prepared++;
        player.LoopPointReached += _ => ended++;
        player.ErrorReceived += (_, e) => Assert.Fail(e);
        player.Url = "file://" + Creative("videos/tidewatertiles_interstitial_landscape.mp4");

        Assert.True(engine.RunUntil(() => player.IsPrepared, Limit), "never prepared");
        Assert.Equal((1280, 720), (player.Width, player.Height));
        // The middle, just under the app's name: the app's colour #2C8376.
        var centre = player.Frame!.GetPixel(640, 300);
        Assert.InRange(centre.R, 0x2C - 10, 0x2C + 10);
        Assert.InRange(centre.G, 0x83 - 10, 0x83 + 10);
        Assert.InRange(centre.B, 0x76 - 10, 0x76 + 10);

        Assert.True(engine.RunUntil(() => ended > 0, Limit), "never ended");
        Assert.Equal(1, prepared);
        // 144 frames at 24 frames a second are the 6 seconds checked below, with a tolerance of
        // one frame.
        Assert.Equal(144, player.LastPassFrames);
        // The engine runs faster than real time here, so the pass is measured at the file's rate.
        Assert.InRange(player.Duration, 6.0 - 1 / 24.0, 6.0 + 1 / 24.0);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_looping_gif_banner_starts_again_at_its_end()
    {
        var player = new GameObject("Banner").AddComponent<VideoPlayer>();
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        player.ErrorReceived += (_, e) => Assert.Fail(e);
        player.IsLooping = true;
        player.Url = Creative("banners/tidewatertiles_hd.gif");

        Assert.True(engine.RunUntil(() => loops >= 2, Limit), "did not loop twice");
        Assert.Equal((640, 100), (player.Width, player.Height));
        // The count covers one pass: 6 after two loops, not 12.
        Assert.Equal(6, player.LastPassFrames);
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The rows cover a rooted path, a web address, names inside the persistent folder and one that
    /// climbs out of it.
    /// </summary>
    public static TheoryData<string> Refused() => new()
    {
        "/etc/hostname.mp4",
        "https://example.invalid/video.mp4",
        "missing.mp4",
        "../outside.mp4",
        "video.mov",
        "with\"quote.mp4",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_path_outside_the_folders_a_web_address_or_a_missing_file_is_refused(string name)
    {
        // Names relative to the persistent folder; the ".." one leads out of it to a file that exists.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(persistent.Path)!, "outside.mp4"), "x");
        // Addresses and rooted paths are passed on as they stand, the rest are joined to the
        // persistent folder. Joining an address would turn it into a local path and test something
        // else.
        var url = name.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(name) ? name : Path.Combine(persistent.Path, name);
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        var errors = new List<string>();
        player.ErrorReceived += (_, e) => errors.Add(e);
        player.Url = url;

        // No frame has run, so the one error must come from setting Url.
        Assert.Single(errors);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_downloaded_playlist_named_mp4_does_not_reach_the_address_it_names()
    {
        // Port 0 lets the system pick a free port. The listener never accepts, so a connection
        // made by the decoder would stay queued and show up in Pending.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var path = Path.Combine(persistent.Path, "creative.mp4");
        File.WriteAllText(path, $"#EXTM3U\n#EXTINF:1,\nhttp://127.0.0.1:{port}/clip.mp4\n#EXT-X-ENDLIST\n");
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        var errors = new List<string>();
        player.ErrorReceived += (_, e) => errors.Add(e);
        player.Url = path;

        // Waits for the error before looking at the listener, so that the decoder has had its
        // chance to connect.
        Assert.True(engine.RunUntil(() => errors.Count > 0, Limit), "no error for the playlist");
        Assert.False(listener.Pending(), "the decoder connected to the address in the file");
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Without_ffmpeg_the_player_says_so_once()
    {
        using var empty = new TempFolder();
        // An empty folder stands for a machine without ffmpeg. It is set after the constructor's
        // own check has passed and before the players are created.
        VideoPlayer.BinaryFolder = empty.Path;
        // The log entry is written once and remembered on the class, so the memory is cleared to
        // make the count below independent of earlier tests.
        VideoPlayer.ResetMissingReport();
        var logged = new List<string>();
        engine.Log.Logged += e => logged.Add(e.Message);
        var errors = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var player = new GameObject("Video").AddComponent<VideoPlayer>();
            player.ErrorReceived += (_, e) => errors.Add(e);
            player.Url = Creative("videos/tidewatertiles_interstitial_landscape.mp4");
        }

        Assert.Equal(["ffmpeg is not installed", "ffmpeg is not installed"], errors);
        // Both players get the error, but the log gets a single entry for the two.
        Assert.Single(logged, m => m.Contains("ffmpeg is not installed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so this has to be called without
    /// an argument.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
