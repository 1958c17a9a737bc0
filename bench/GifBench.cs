using System.Diagnostics;
using StbImageSharp;
using Veltrane.CrossPromo.Codecs;

namespace Bench;

/// <summary>
/// Frames per second of the framework's GIF decoder on the 128 × 128 house-ad icon and on the 480 × 270 optimised
/// animation of its tests, beside StbImageSharp's animated-GIF decode of the same files in the same run.
/// </summary>
public static class GifBench
{
    public static int Run(string[] args)
    {
        var root = Path.GetDirectoryName(BenchEngine.ContentRoot())!;
        var files = new[]
        {
            Path.Combine(root, "content", "server", "files", "CrossPromo", "icons", "mosskart_icon.gif"),
            Path.Combine(root, "tests", "Framework.Tests", "CrossPromo", "Gif", "wide_optimised.gif"),
        };
        double oursTotal = 0, stbTotal = 0;
        foreach (var file in files)
        {
            var data = File.ReadAllBytes(file);
            var decoder = new GifDecoder();
            var ours = Measure(() =>
            {
                decoder.Load(data);
                var frames = 0;
                while (decoder.NextImage() is not null)
                    frames++;
                return frames;
            });
            var stb = Measure(() =>
            {
                using var stream = new MemoryStream(data);
                return ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha).Count();
            });
            oursTotal += ours.Fps;
            stbTotal += stb.Fps;
            Console.WriteLine($"gif: {Path.GetFileName(file)} ({decoder.width} x {decoder.height}, {ours.Frames} frames): GifDecoder {ours.Fps:0} fps, StbImageSharp {stb.Fps:0} fps");
        }
        Console.WriteLine($"ratio: {oursTotal / stbTotal:0.00}");
        return 0;
    }

    /// <summary>Decodes the file again and again for about two seconds after a warm-up; frames a second.</summary>
    private static (int Frames, double Fps) Measure(Func<int> decode)
    {
        var frames = decode();
        for (var i = 0; i < 5; i++)
            decode();
        var start = Stopwatch.GetTimestamp();
        long total = 0;
        while (Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(2))
            total += decode();
        return (frames, total / Stopwatch.GetElapsedTime(start).TotalSeconds);
    }
}
