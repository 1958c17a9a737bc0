/*
 * Runs in three stages: it parses the options, bakes the chosen levels in memory, and only then
 * compares or writes. Main collects a result per level from LevelBaker.Bake before it touches a
 * file, so a BakeException in the last level leaves the earlier ones unwritten too. With --check
 * the results go to Check, which compares them with the files on disk; otherwise, unless it is a
 * dry run, Write stores each lightmap and level file. The exit code tells callers how the run
 * ended.
 */
using System.Globalization;

namespace Lightmapper;

/// <summary>
/// dotnet run -c Release --project tools/lightmapper -- --level NAME | --all [options]: bakes levels of
/// content/Resources/Levels and writes their lightmaps and level files; a level that cannot bake stops the run with
/// what to fix, and nothing is written.
/// </summary>
public static class Program
{
    /// <summary>
    /// Fixed text, so a default changed in BakeSettings has to be changed here by hand as well. It
    /// goes to standard output for --help and to standard error after a bad command line.
    /// </summary>
    private const string Usage = """
        usage: dotnet run -c Release --project tools/lightmapper -- (--level NAME ... | --all) [options]
          --level NAME        bake content/Resources/Levels/NAME.json (repeatable)
          --all               bake every level of content/Resources/Levels
          --environment PATH  the template of lights and render settings to bake under
                              (a path under content/Resources; default: the level's last one, else Environments/Daylight)
          --texels N          lightmap texels per world unit (default 32)
          --sky N             sky rays per texel (default 128)
          --bounce N          bounce rays per texel (default 64; 0 for none)
          --seed N            the sampler's seed (default 29)
          --time              print the bake time and rays per second
          --dry-run           bake, but write nothing
          --check             bake with each level's recorded settings and fail when the committed lightmaps or
                              level files differ from the new bake (writes nothing)
          --content DIR       the content folder (default: found from the current folder)
        """;

    /// <summary>
    /// Returns 0 on success, 1 when a bake fails or --check finds a difference, and 2 when the
    /// command line or the content folder cannot be used.
    /// </summary>
    public static int Main(string[] args)
    {
        var levels = new List<string>();
        var all = false;
        var time = false;
        var dryRun = false;
        var check = false;
        string? environment = null;
        string? content = null;
        var settings = new BakeSettings();
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own step then passes over it. The switch
                // has read the option before this runs. Whatever comes next is taken as the value,
                // even text that starts with dashes.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--level": levels.Add(Value()); break;
                    case "--all": all = true; break;
                    case "--time": time = true; break;
                    case "--dry-run": dryRun = true; break;
                    case "--check": check = true; break;
                    case "--environment": environment = Value(); break;
                    case "--content": content = Value(); break;
                    case "--texels": settings = settings with { TexelsPerUnit = Positive(float.Parse(Value(), CultureInfo.InvariantCulture), "--texels") }; break;
                    // The count passes through float only to share Positive's check, so 0 is
                    // refused here, while --bounce turns negative counts into 0, which switches
                    // the bounce off.
                    case "--sky": settings = settings with { SkySamples = (int)Positive(int.Parse(Value(), CultureInfo.InvariantCulture), "--sky") }; break;
                    case "--bounce": settings = settings with { BounceSamples = Math.Max(0, int.Parse(Value(), CultureInfo.InvariantCulture)) }; break;
                    case "--seed": settings = settings with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"Unknown option '{args[i]}'.");
                }
            }
            // Equal means both or neither: --all with a level name gives true == true, and no
            // choice at all gives false == false. Both are refused.
            if (all == (levels.Count > 0))
                throw new ArgumentException("Give --level NAME or --all (not both).");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // A folder given with --content is used as it stands; the search runs only without one.
        // Either way it must hold the levels folder.
        var root = content ?? FindContent();
        if (root is null || !Directory.Exists(Path.Combine(root, LevelBaker.LevelsFolder)))
        {
            Console.Error.WriteLine($"No content folder with {LevelBaker.LevelsFolder}: run from the repository, or give --content DIR.");
            return 2;
        }
        // Ordinal order keeps the sequence of bakes and messages the same whatever the machine's
        // culture or the file system's listing order.
        if (all)
            levels = Directory.GetFiles(Path.Combine(root, LevelBaker.LevelsFolder), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList()!;

        var results = new List<LevelBakeResult>();
        try
        {
            foreach (var level in levels)
            {
                // Under --check the level's recorded settings win over those of the command line,
                // since other settings would give a different bake and a false alarm. The command
                // line's serve only where none are recorded.
                var result = LevelBaker.Bake(root, level, check ? LevelBaker.RecordedSettings(root, level) ?? settings : settings, environment);
                results.Add(result);
                var bake = result.Bake;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level}: {result.Renderers} renderers, {bake.CoveredTexels} texels in a {bake.AtlasWidth} x {bake.AtlasHeight} atlas"));
                // For example, 50,000,000 rays in 4 s print as 50.0 M rays and 12.50 M rays/s.
                if (time)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{level}: baked in {bake.Elapsed.TotalSeconds:F2} s, {bake.Rays / 1e6:F1} M rays, {bake.Rays / bake.Elapsed.TotalSeconds / 1e6:F2} M rays/s"));
            }
        }
        catch (BakeException e)
        {
            Console.Error.WriteLine($"Bake failed, nothing written: {e.Message}");
            return 1;
        }
        // Tested before the dry run, so --check together with --dry-run still compares.
        if (check)
            return Check(results);
        if (dryRun)
            return 0;
        foreach (var result in results)
        {
            // The old atlases are deleted only after both new files are in place. The deletion
            // takes every other Lightmap-*.png in that folder, so nothing else should be kept
            // there under such a name.
            Write(result.LightmapFile, result.LightmapPng);
            Write(result.LevelFile, System.Text.Encoding.UTF8.GetBytes(result.LevelText));
            // An atlas of an earlier, larger bake would linger beside the new one.
            foreach (var stale in Directory.GetFiles(Path.GetDirectoryName(result.LightmapFile)!, "Lightmap-*.png"))
                if (Path.GetFileNameWithoutExtension(stale) != LevelBaker.LightmapName)
                    File.Delete(stale);
            Console.WriteLine($"{result.Level}: wrote {Path.GetRelativePath(root, result.LightmapFile)} and {Path.GetRelativePath(root, result.LevelFile)}");
        }
        return 0;
    }

    /// <summary>Whether each committed level is what baking it again gives: its file alike, its lightmap within one step
    /// per channel (another machine's maths library may round a texel the other way).</summary>
    private static int Check(List<LevelBakeResult> results)
    {
        var stale = 0;
        foreach (var result in results)
        {
            // The tests run from cheap to costly and stop at the first problem, so one is reported
            // per level. The lightmap must be known to exist before its bytes are read, and the
            // images are decoded only when the level text matches. A difference of 0 or 1 passes,
            // 2 does not.
            var problem = !File.Exists(result.LightmapFile) ? "its lightmap is missing"
                : File.ReadAllText(result.LevelFile) != result.LevelText ? "its level file differs from a new bake"
                : LightmapDifference(File.ReadAllBytes(result.LightmapFile), result.LightmapPng) is var difference and > 1 ? $"a texel of its lightmap differs by {difference}"
                : null;
            if (problem is null)
                continue;
            stale++;
            Console.Error.WriteLine($"{result.Level}: {problem}: bake it again with dotnet run -c Release --project tools/lightmapper -- --level {result.Level}");
        }
        // With 5 results of which 2 are stale this prints 3 of 5, and the exit code is 1.
        Console.WriteLine($"{results.Count - stale} of {results.Count} levels carry the bake they would get now.");
        return stale == 0 ? 0 : 1;
    }

    /// <summary>
    /// The largest difference between two values at the same place in both images. Sizes are
    /// compared first because Zip stops at the shorter sequence and would pair unrelated texels; a
    /// mismatch gives int.MaxValue, which is sure to exceed the allowed step.
    /// </summary>
    private static int LightmapDifference(byte[] committed, byte[] baked)
    {
        var a = Runtime.Rendering.Texture2D.Decode(committed, "committed");
        var b = Runtime.Rendering.Texture2D.Decode(baked, "baked");
        return (a.Width, a.Height) != (b.Width, b.Height) ? int.MaxValue : a.Pixels.Zip(b.Pixels, (x, y) => Math.Abs(x - y)).Max();
    }

    /// <summary>
    /// Written as value &gt; 0 so that NaN, which compares false, is refused along with zero and
    /// negatives. Main catches the exception and shows the usage.
    /// </summary>
    private static float Positive(float value, string option) => value > 0 ? value : throw new ArgumentException($"{option} takes a number above 0.");

    /// <summary>
    /// Writes beside the target and then renames, so a run that stops halfway through the bytes
    /// leaves the former file whole. The temporary file sits in the same folder to keep the move
    /// within one volume.
    /// </summary>
    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Climbs from the current folder to the root, then does the same from the program's own
    /// folder, so the nearest match to the caller wins. A folder named content counts only if it
    /// holds the levels folder; null makes Main stop with 2.
    /// </summary>
    private static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, LevelBaker.LevelsFolder)))
                    return candidate;
            }
        return null;
    }
}
