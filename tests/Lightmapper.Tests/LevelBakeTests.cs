using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Runtime.Rendering;

namespace Lightmapper.Tests;

/// <summary>The levels of the content folder, baked as the lightmapper bakes them.</summary>
[Collection("Engine")]
public sealed class LevelBakeTests
{
    private static readonly string Content = Path.GetFullPath(Path.Combine(Here(), "..", "..", "content"));

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content, LevelBaker.LevelsFolder), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>The settings a committed level records it was baked with.</summary>
    private static BakeSettings SettingsOf(string level)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, LevelBaker.LevelsFolder, level + ".json")))!["root"]!;
        var fields = root["components"]!.AsArray().Single(c => c!["type"]!.GetValue<string>() == LevelFile.BakeInfoType)!["fields"]!;
        return new BakeSettings
        {
            TexelsPerUnit = fields["texelsPerUnit"]!.GetValue<float>(),
            SkySamples = fields["skySamples"]!.GetValue<int>(),
            BounceSamples = fields["bounceSamples"]!.GetValue<int>(),
            Seed = fields["seed"]!.GetValue<int>(),
        };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_committed_level_bakes_again_into_what_it_carries(string level)
    {
        var result = LevelBaker.Bake(Content, level, SettingsOf(level));

        Assert.Equal(File.ReadAllText(result.LevelFile), result.LevelText);
        var committed = Texture2D.Decode(File.ReadAllBytes(result.LightmapFile), "committed");
        var baked = Texture2D.Decode(result.LightmapPng, "baked");
        Assert.Equal((committed.Width, committed.Height), (baked.Width, baked.Height));
        // Byte for byte on one machine; another maths library may round a texel the other way.
        var worst = committed.Pixels.Zip(baked.Pixels, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 1, $"{level}: a texel differs by {worst} from the committed lightmap: bake again with {LevelBakeCommand(level)}");
    }

    [Fact]
    public void A_run_with_a_level_that_cannot_bake_writes_nothing_for_any_level()
    {
        using var copy = new ContentCopy(Content);
        // A course piece nested without an id: the level file could not name its renderers.
        File.WriteAllText(copy.Level("Broken"), """
            { "kind": "template", "root": { "name": "Broken", "children": [ { "template": "Resources/Course/Straight" } ] } }
            """);
        var before = copy.Snapshot();

        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Run(["--all", "--content", copy.Root, "--sky", "8", "--bounce", "0"], output, error);

        Assert.Equal(1, exit);
        Assert.Contains("Broken: the renderer 'Broken/Straight/Ground/Surface' has no id the level file can name", error.ToString());
        Assert.Equal(before, copy.Snapshot());
    }

    [Fact]
    public void A_run_writes_the_lightmap_and_the_level_file_and_a_second_run_changes_nothing()
    {
        using var copy = new ContentCopy(Content);
        File.Delete(Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse", "Lightmap-0.png"));
        File.WriteAllBytes(Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse", "Lightmap-3.png"), [1, 2, 3]);
        string[] args = ["--level", "TestCourse", "--content", copy.Root, "--sky", "8", "--bounce", "4", "--texels", "8"];

        Assert.Equal(0, Run(args, new StringWriter(), new StringWriter()));
        var first = copy.Snapshot();
        Assert.Equal(0, Run(args, new StringWriter(), new StringWriter()));

        Assert.Equal(first, copy.Snapshot());
        var folder = Directory.GetFiles(Path.Combine(copy.Root, LevelBaker.LevelsFolder, "TestCourse")).Select(Path.GetFileName);
        Assert.Equal(["Lightmap-0.png"], folder);
        Assert.Contains("\"texelsPerUnit\": 8", File.ReadAllText(copy.Level("TestCourse")));
    }

    private static string LevelBakeCommand(string level) => $"dotnet run -c Release --project tools/lightmapper -- --level {level}";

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
            Root = Path.Combine(Path.GetTempPath(), "halvessa-lightmapper-tests", Guid.NewGuid().ToString("N"));
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Root { get; }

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
