/*
 * Plays a looping video into a small RenderTexture, shows that texture on a RawImage over the
 * whole canvas, and judges two pixels of a captured window frame. The engine first runs until the
 * player has a frame; only then is the UI built and the window run started, so the few frames
 * drawn there already have a picture to copy. The capture check returns null to pass or a text
 * saying what is wrong.
 */
using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.Video;

namespace Desktop.Tests;

/// <summary>A video player's frames copied by the desktop host into its target texture, which the UI then shows.</summary>
[Collection("Window")]
public sealed class VideoTargetDrawingTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the content folder is found two
    /// levels above its directory, whatever the working directory is. The sources must still lie
    /// where they were built.
    /// </summary>
    private static string RepositoryContent([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    [DisplayFact]
    public void The_frame_due_is_copied_into_the_target_texture_scaled_to_it_and_drawn_where_the_texture_is_shown()
    {
        Assert.True(VideoPlayer.DecoderInstalled(null), "ffmpeg and ffprobe are not installed (apt-get install ffmpeg); the video tests need them");
        var persistent = Directory.CreateTempSubdirectory("halvessa-video-target-").FullName;
        try
        {
            using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240, ContentRoot = RepositoryContent(), PersistentDataRoot = persistent });
            // A target far smaller than the 1280 x 720 video: the copy scales it down.
            var target = new RenderTexture(128, 72, 0, name: "VideoTarget");
            var player = new GameObject("Video").AddComponent<VideoPlayer>();
            player.IsLooping = true;
            player.TargetTexture = target;
            player.ErrorReceived += (_, e) => Assert.Fail(e);
            player.Url = Path.Combine(RepositoryContent(), "server", "files", "CrossPromo", "videos", "tidewatertiles_interstitial_landscape.mp4");
            Assert.True(engine.RunUntil(() => player.Frame is not null, TimeSpan.FromSeconds(90)), "the video never gave a frame");

            var root = GameObject.CreateUI("Canvas");
            root.AddComponent<Canvas>();
            var rect = GameObject.CreateUI("Shown").RectTransform!;
            rect.SetParent(root.RectTransform!, false);
            // Anchors from 0 to 1 with no extra size stretch the image over its parent, so a
            // fraction of the capture is the same fraction of the video. In a 320 x 240 capture
            // the first sample is at (160, 100).
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.GameObject.AddComponent<RawImage>().RenderTexture = target;

            string? seen = null;
            WindowCapture.Run(engine, "Video target", 4, capture =>
            {
                // Just under the app's name, as in the video: its colour #2C8376.
                var app = capture.Pixel(capture.Width / 2, capture.Height * 300 / 720);
                seen = $"app colour {app}";
                // The video's dark bar lies low on the left: upright, not upside down.
                var bar = capture.Pixel(capture.Width * 36 / 100, capture.Height * 775 / 1000);
                seen += $", bar {bar}";
                if (Math.Abs(app.R - 0x2C) > 12 || Math.Abs(app.G - 0x83) > 12 || Math.Abs(app.B - 0x76) > 12)
                    return $"the target texture does not show the video ({seen})";
                // Only upper limits, as the bar need only be dark. In a flipped picture this point
                // would show what lies 22.5 % from the top instead of 77.5 %.
                if (bar.R > 60 || bar.G > 60 || bar.B > 80)
                    return $"the video is not upright in its target texture ({seen})";
                return null;
            });
            // Stays null if the check was never called, which would otherwise pass unnoticed.
            Assert.NotNull(seen);
            Assert.True(target.IsCreated, "the host made no GPU target for the video");
        }
        finally
        {
            // The engine is declared inside the try, so it is disposed before its data folder is
            // deleted here.
            Directory.Delete(persistent, recursive: true);
        }
    }
}
