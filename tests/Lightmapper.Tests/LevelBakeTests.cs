/*
 * Holds the committed levels to what the lightmapper makes of them now, and tries its command line
 * on copies of the content folder. The test per level compares the text a new bake returns with
 * the level file on disk. The other tests call the program's Main through Run, on a ContentCopy so
 * that the real content is left alone, and compare snapshots of the levels folder to see what was
 * written. Run swaps the console's writers, which the whole process shares, so these tests must
 * not run beside others that write to the console.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Runtime.Rendering;

namespace Lightmapper.Tests;

/// <summary>The levels of the content folder, baked as the lightmapper bakes them.</summary>
[Collection("Engine")]
public sealed class LevelBakeTests
{
    /// <summary>
    /// Here() gives tests/Lightmapper.Tests, so two steps up lead to the folder that holds both
    /// tests and content, whatever the working directory is.
    /// </summary>
    private static readonly string Content = Path.GetFullPath(Path.Combine(Here(), "..", "..", "content"));

    /// <summary>
    /// The compiler fills in the path of this source file when the caller passes no argument, so
    /// the sources must still be at that place when the tests run.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        // Sorted because GetFiles promises no order. A new level file in this folder becomes a
        // test case without a change here.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, LevelBaker.LevelsFolder), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_committed_level_carries_the_entries_a_bake_of_it_gives_now(string level)
    {
        // Few rays: the entries, the placement in the atlas and the geometry's hash do not depend on them.
        // (`--check` bakes with the recorded settings and compares the lightmaps too; CI runs it.)
        var recorded = LevelBaker.RecordedSettings(Content, level) ?? throw new Xunit.Sdk.XunitException($"{level} records no bake");
        // Only the ray and thread counts are replaced; the recorded texel density and seed stay,
        // since both are compared below.
        var result = LevelBaker.Bake(Content, level, recorded with { SkySamples = 4, BounceSamples = 0, MaxThreads = 2 });

        var committed = Components(File.ReadAllText(result.LevelFile));
        var baked = Components(result.LevelText);
        Assert.True(JsonNode.DeepEquals(committed.Data, baked.Data), $"{level}: its lightmap entries differ from a new bake: {LevelBakeCommand(level)}");
        // Compared field by field because the ray counts were lowered for this bake and must stay
        // out of the comparison.
        foreach (var field in new[] { "environment", "geometryHash", "texelsPerUnit", "seed" })
            Assert.True(JsonNode.DeepEquals(committed.Info[field], baked.Info[field]), $"{level}: its recorded {field} differs from a new bake: {LevelBakeCommand(level)}");
        var lightmap = Texture2D.Decode(File.ReadAllBytes(result.LightmapFile), "committed");
        // Only the size is compared: with so few rays the texels themselves would differ from the
        // committed ones.
        Assert.Equal((result.Bake.AtlasWidth, result.Bake.AtlasHeight), (lightmap.Width, lightmap.Height));
    }

    /// <summary>The fields of a level file's lightmap data and bake record.</summary>
    private static (JsonNode Data, JsonNode Info) Components(string text)
    {
        // Single throws when a level has no component of the type or more than one, so either case
        // fails the test.
        var components = JsonNode.Parse(text)!["root"]!["components"]!.AsArray();
        JsonNode Fields(string type) => components.Single(c => c!["type"]!.GetValue<string>() == type)!["fields"]!;
        return (Fields(LevelFile.LightmapDataType), Fields(LevelFile.BakeInfoType));
    }

    [Fact]
    public void A_run_with_a_level_that_cannot_bake_writes_nothing_for_any_level()
    {
        using var copy = new ContentCopy(Content);
        // A course piece nested without an id: the level file could not name its renderers.
        File.WriteAllText(copy.Level("Broken"), """
            { "kind": "template", "root": { "name": "Broken", "children": [ { "template": "Resources/Course/Straight" } ] } }
            """);
        // Taken after the broken level is added, so that file is in both snapshots and only the
        // run's own writes could make them differ.
        var before = copy.Snapshot();

        var output = new StringWriter();
        var error = new StringWriter();
        // The --all option takes in the levels that can be baked as well; their files must stay
        // untouched because one level fails.
        var exit = Run(["--all", "--content", copy.Root, "--sky", "8", "--bounce", "0"], output, error);

        Assert.Equal(1, exit);
        Assert.Contains("Broken: the renderer 'Broken/Straight/Ground/Surface' has no id the level file can name", error.ToString());
        Assert.Equal(before, copy.Snapshot());
    }

    [Fact]
    public void A_run_writes_the_lightmap_and_the_level_file_a_second_run_changes_nothing_and_a_check_finds_a_stale_lightmap()
    {
        using var copy = new ContentCopy(Content);
        // The run has to create this lightmap anew, not merely find it in place.
        File.Delete(Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse", "Lightmap-0.png"));
        // A leftover under a number the level does not use; the folder listing below shows that
        // the run deletes it.
        File.WriteAllBytes(Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse", "Lightmap-3.png"), [1, 2, 3]);
        string[] args = ["--level", "TestCourse", "--content", copy.Root, "--sky", "8", "--bounce", "4", "--texels", "8"];

        Assert.Equal(0, Run(args, new StringWriter(), new StringWriter()));
        var first = copy.Snapshot();
        // The same arguments must give the same bytes, so baking again leaves the snapshot equal.
        Assert.Equal(0, Run(args, new StringWriter(), new StringWriter()));

        Assert.Equal(first, copy.Snapshot());
        var folder = Directory.GetFiles(Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse")).Select(Path.GetFileName);
        Assert.Equal(["Lightmap-0.png"], folder);
        Assert.Contains("\"texelsPerUnit\": 8", File.ReadAllText(copy.Level("TestCourse")));

        // No ray counts are given: the check takes them from each level's record, which for
        // TestCourse is what the runs above wrote.
        string[] check = ["--all", "--check", "--content", copy.Root];
        Assert.Equal(0, Run(check, new StringWriter(), new StringWriter()));
        var file = Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse", "Lightmap-0.png");
        var lightmap = Texture2D.Decode(File.ReadAllBytes(file), "Lightmap-0");
        // A single texel turned magenta must fail the check, while the file still decodes as a
        // picture.
        lightmap.SetPixel(40, 40, new Pixel(255, 0, 255, 255));
        File.WriteAllBytes(file, lightmap.EncodeToPNG());
        var error = new StringWriter();
        Assert.Equal(1, Run(check, new StringWriter(), error));
        Assert.Contains("TestCourse: a texel of its lightmap differs", error.ToString());
        // The check only reports: the altered file is still there, byte for byte.
        Assert.Equal(lightmap.EncodeToPNG(), File.ReadAllBytes(file));
    }

    private static string LevelBakeCommand(string level) => $"dotnet run -c Release --project tools/lightmapper -- --level {level}";

    /// <summary>
    /// Runs the program inside the test process and returns its exit code. The former writers are
    /// put back in the finally block, so a Main that throws does not leave later tests writing into
    /// this one's buffers.
    /// </summary>
    private static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return Program.Main(args);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>A copy of the content folder in a temporary folder, deleted on dispose.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy(string source)
        {
            // The new GUID gives each copy an empty folder of its own, which File.Copy below
            // relies on, as it refuses to overwrite an existing file.
            Root = Path.Combine(Path.GetTempPath(), "halvessa-lightmapper-tests", Guid.NewGuid().ToString("N"));
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(source, file));
                // Files come from subfolders too, so the target folder is created first; the call
                // does nothing if it already exists.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Root { get; }

        /// <summary>
        /// Gives the level's JSON file; its lightmaps lie beside it, in a folder with the level's
        /// name.
        /// </summary>
        public string Level(string name) => Path.Combine(Root, LevelBaker.LevelsFolder, name + ".json");

        /// <summary>Every file of the levels folder with its bytes, to compare before and after a run.</summary>
        public Dictionary<string, string> Snapshot() =>
            Directory.GetFiles(Path.Combine(Root, LevelBaker.LevelsFolder), "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(Root, f), f => Convert.ToHexString(File.ReadAllBytes(f)));

        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
