using System.Diagnostics;
using Runtime;
using Runtime.Scenes;
using Runtime.Video;

namespace Bench;

/// <summary>
/// Frames per second of the video player decoding the 1280 × 720 house interstitial into its frame texture, the
/// engine running as fast as it can, beside ffmpeg decoding the same file to nothing in the same run, and their ratio.
/// </summary>
public static class VideoBench
{
    public static int Run(string[] args)
    {
        var content = BenchEngine.ContentRoot();
        var file = Path.Combine(content, "server", "files", "CrossPromo", "videos", "tidewatertiles_interstitial_landscape.mp4");
        if (!VideoPlayer.DecoderInstalled(null))
        {
            Console.Error.WriteLine("ffmpeg is not installed (apt-get install ffmpeg).");
            return 1;
        }
        using var engine = new Engine(new EngineOptions { Headless = true, ContentRoot = content, PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-bench", "video-" + Environment.ProcessId) });
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        var ended = false;
        string? error = null;
        player.LoopPointReached += _ => ended = true;
        player.ErrorReceived += (_, e) => error = e;
        var start = Stopwatch.GetTimestamp();
        player.Url = file;
        // Frames of an hour each: every decoded frame is due at once, so the decoder sets the pace.
        while (!ended && error is null && Stopwatch.GetElapsedTime(start) < TimeSpan.FromMinutes(2))
            engine.Frame(1f / 3f);
        var ours = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (error is not null || !ended)
        {
            Console.Error.WriteLine("the player did not finish: " + (error ?? "time-out"));
            return 1;
        }
        var frames = player.LastPassFrames;
        start = Stopwatch.GetTimestamp();
        using (var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-v", "error", "-i", file, "-an", "-pix_fmt", "rgba", "-f", "null", "-"]) { RedirectStandardError = true })!)
        {
            ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
        }
        var raw = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var oursFps = frames / ours;
        var rawFps = frames / raw;
        Console.WriteLine($"video: {frames} frames of 1280 x 720: player {oursFps:0} fps into its frame, ffmpeg alone {rawFps:0} fps; ratio: {oursFps / rawFps:0.00}");
        return 0;
    }
}
