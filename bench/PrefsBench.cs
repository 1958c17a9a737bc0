/*
 * Fills an engine's preferences with generated entries in a per-process temp folder, then saves
 * and reloads them over and over, timing each half separately. Each pass stores its own number and
 * checks it after the reload, so a load counts only if it brought back what was just saved. A
 * failed save or reload ends the run with 1.
 */
using System.Diagnostics;
using System.Globalization;
using Runtime;

namespace Bench;

/// <summary>Saving and loading a preferences file of 10,000 entries (about 5 MB) with its checksum.</summary>
public static class PrefsBench
{
    private const int Entries = 10_000;
    private const int Runs = 20;

    public static int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "halvessa-bench", "prefs-" + Environment.ProcessId);
        try
        {
            using var engine = new Engine(new EngineOptions { PersistentDataRoot = root });
            var prefs = engine.Preferences;
            var text = new string('x', 600);
            for (var i = 0; i < Entries; i++)
            {
                // Of every ten entries one is an int, one a float and eight are strings: 8,000
                // strings of 600 characters make about 4.8 million characters, nearly the whole
                // file.
                if (i % 10 == 0)
                    prefs.SetInt($"counter.{i}", i);
                else if (i % 10 == 1)
                    prefs.SetFloat($"volume.{i}", i / 7f);
                else
                    prefs.SetString($"chunk.{i}", text);
            }
            var save = new List<double>(Runs);
            var load = new List<double>(Runs);
            // The first two passes are warm-up and are dropped below, which leaves 20 samples in
            // each list.
            for (var i = 0; i < Runs + 2; i++)
            {
                prefs.SetInt("run", i);
                var start = Stopwatch.GetTimestamp();
                var saved = prefs.Save();
                var saving = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!saved.Ok)
                {
                    Console.Error.WriteLine($"prefs: save failed: {saved.Error}");
                    return 1;
                }
                start = Stopwatch.GetTimestamp();
                var report = prefs.Reload();
                var loading = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (report.HadProblem || prefs.GetInt("run") != i)
                {
                    Console.Error.WriteLine($"prefs: reload failed: {report.Problem}");
                    return 1;
                }
                if (i >= 2)
                {
                    save.Add(saving);
                    load.Add(loading);
                }
            }
            var size = new FileInfo(prefs.FilePath).Length / (1024.0 * 1024.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"prefs: {prefs.Keys.Count} entries, {size:F1} MB: save median {Figures.Median(save):F1} ms (p95 {Figures.Percentile(save, 0.95):F1}), load median {Figures.Median(load):F1} ms (p95 {Figures.Percentile(load, 0.95):F1})"));
            return 0;
        }
        finally
        {
            // The engine's using ends with the try block, so it is disposed before its folder is
            // deleted.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }
}
