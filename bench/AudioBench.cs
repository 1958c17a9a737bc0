/*
 * Times two audio costs on one engine and prints a line for each. It first sets up looping sources
 * and mixes blocks into a reused buffer, then decodes one music file from memory several times.
 * The mixing figures are printed before the music file is looked up, so a missing file still
 * leaves them on the console, with exit code 1.
 */
using System.Diagnostics;
using System.Numerics;
using Runtime;
using Runtime.Audio;
using Runtime.Audio.Decoding;
using Runtime.Scenes;

namespace Bench;

/// <summary>
/// The cost of mixing one 1,024-frame block with 32 playing sources, half of them placed in 3D around a listener,
/// and the time to decode "menu_music_loop" (16 s of Ogg Vorbis).
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        // The first argument sets the number of timed blocks; without a parsable one it is 2000.
        var blocks = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        using var engine = new Engine(new EngineOptions { Seed = 5 });
        new GameObject("ears").AddComponent<AudioListener>();
        var rate = AudioSystem.OutputRate;
        var tone = AudioClip.Create("tone", 2, rate, Enumerable.Range(0, rate * 4).Select(i => 0.1f * MathF.Sin(i * 0.05f)).ToArray());
        for (var i = 0; i < AudioSystem.MaxAudibleSources; i++)
        {
            var source = new GameObject($"source {i}").AddComponent<AudioSource>();
            source.Clip = tone;
            source.Loop = true;
            // Each source gets its own pitch, from 0.75 for the first to 1.37 for the 32nd (0.75 +
            // 31 * 0.02).
            source.Pitch = 0.75f + i * 0.02f;
            // Odd indices become 3D sources on a circle of radius 8 around the origin; even ones
            // keep the default blend.
            if (i % 2 == 1)
            {
                source.SpatialBlend = 1f;
                source.Transform.Position = new Vector3(MathF.Cos(i) * 8, 0, MathF.Sin(i) * 8);
            }
            source.Play();
        }
        var block = new float[1024 * 2];
        var samples = new List<double>(blocks);
        // Fifty blocks are mixed untimed first, so start-up costs stay out of the samples.
        for (var i = 0; i < 50; i++)
            engine.Audio.MixBlock(block);
        for (var i = 0; i < blocks; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Audio.MixBlock(block);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        Console.WriteLine($"audio mix: 1,024 frames, 32 sources (16 in 3D): median {Figures.Median(samples):0} us, p95 {Figures.Percentile(samples, 0.95):0} us ({blocks} blocks)");

        var path = Path.Combine(engine.Storage.StreamingAssetsPath, "Sounds", "menu_music_loop.ogg");
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"{path} was not found; run from the repository so its content folder is found.");
            return 1;
        }
        // Read once, outside the timed loop, so the samples hold decoding and no disk access.
        var bytes = File.ReadAllBytes(path);
        var decodes = new List<double>();
        AudioClip? clip = null;
        for (var i = 0; i < 5; i++)
        {
            var start = Stopwatch.GetTimestamp();
            clip = AudioDecoder.Decode(path, bytes);
            decodes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"audio decode: menu_music_loop ({clip!.Length:0.0} s Ogg Vorbis): median {Figures.Median(decodes):0.0} ms");
        return 0;
    }
}
