/*
 * Exercises the engine's resource loading against real content files: text, bytes, textures,
 * templates, materials, meshes and fonts, loaded at once or asynchronously. A test asks
 * engine.Resources for a path without extension, then checks the decoded asset, the shared cached
 * instance, or the null result with its logged error. Tests that need other content end the
 * fixture engine and open a second one over a temporary or shipped folder. Error lists and release
 * handlers have to be attached before the load or unload they observe.
 */
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so this class never runs
/// beside the other "Engine" test classes.
/// </summary>
[Collection("Engine")]
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty asset cache and its own log.
    /// </summary>
    private readonly Engine engine = TestEngines.Create();

    /// <summary>
    /// Also runs after tests that have already disposed the engine themselves, so Engine.Dispose
    /// has to accept a second call.
    /// </summary>
    public void Dispose() => engine.Dispose();

    [Fact]
    public void Resources_load_by_path_without_extension_as_text_bytes_textures_and_templates()
    {
        Assert.Equal("hello content\n", engine.Resources.LoadText("Data/note"));
        Assert.Equal("hello content\n"u8.ToArray(), engine.Resources.LoadBytes("Data/note"));
        Assert.Equal("note", engine.Resources.Load<TextAsset>("Data/note")!.Name);
        Assert.Equal("Post", engine.Resources.Load<Template>("Kit/Post")!.Name);
        // The second load returns the very same object, so a caller that changes a loaded asset
        // changes it for every other holder.
        Assert.Same(engine.Resources.Load<Template>("Kit/Post"), engine.Resources.Load<Template>("Kit/Post"));

        var texture = engine.Resources.Load<Texture2D>("Textures/dot")!;
        // The file's top row is red, green; its bottom row blue, white; (0, 0) is the bottom left.
        Assert.Equal(new Pixel(0, 0, 255, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Pixel(255, 255, 255, 255), texture.GetPixel(1, 0));
        Assert.Equal(new Pixel(255, 0, 0, 255), texture.GetPixel(0, 1));
        // Two by two pixels with four channels each give 2 * 2 * 4 = 16 entries.
        Assert.Equal(16, texture.Pixels.Length);
    }

    // 16x16 pixels, the top half red and the bottom half blue, written by cjpeg at full quality.
    private const string StripesJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQH/2wBDAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQH/wAARCAAQABADAREAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAn/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFwEBAQEBAAAAAAAAAAAAAAAAAAsJCv/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/AIvsp3fwAkOqoJr4D//Z";

    [Fact]
    public void A_jpeg_texture_loads_by_path_without_extension_with_its_size_and_colours()
    {
        using var folder = new Fixtures.TempFolder();
        Directory.CreateDirectory(folder.File("Resources/Textures"));
        File.WriteAllBytes(folder.File("Resources/Textures/stripes.jpg"), Convert.FromBase64String(StripesJpeg));
        // The fixture engine ends before the second one is made, so the two are never alive
        // together.
        engine.Dispose();
        // Locals declared with using are disposed in reverse order, so this engine ends before the
        // folder it reads from.
        using var other = new Engine(new EngineOptions { ContentRoot = folder.Path, PersistentDataRoot = folder.File("persistent") });

        var texture = other.Resources.Load<Texture2D>("Textures/stripes")!;

        Assert.Equal((16, 16), (texture.Width, texture.Height));
        // JPEG is lossy: each channel is near its colour, not exact.
        Near((255, 0, 0), texture.GetPixel(3, 12));
        Near((0, 0, 255), texture.GetPixel(3, 3));

        // Allows 12 steps either way: an expected 255 accepts 243 and up, an expected 0 accepts up
        // to 12. Alpha must be exactly 255, because JPEG stores no transparency and the decoder
        // has to fill it in as opaque.
        static void Near((int R, int G, int B) expected, Pixel actual)
        {
            Assert.InRange(actual.R, expected.R - 12, expected.R + 12);
            Assert.InRange(actual.G, expected.G - 12, expected.G + 12);
            Assert.InRange(actual.B, expected.B - 12, expected.B + 12);
            Assert.Equal(255, actual.A);
        }
    }

    [Fact]
    public void The_shipped_fonts_load_as_resources_by_path_without_extension()
    {
        engine.Dispose();
        // The content root is reached by climbing four folders from the test content and entering
        // "content", so moving either folder breaks this test. The persistent root gets a fresh
        // GUID, so no two runs share a folder.
        using var shipped = new Engine(new EngineOptions
        {
            ContentRoot = Path.GetFullPath(Path.Combine(Fixtures.Fixture.ContentRoot, "..", "..", "..", "..", "content")),
            PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-tests", "unused-" + Guid.NewGuid().ToString("N")),
        });

        var font = shipped.Resources.Load<FontFile>("Fonts/DejaVuSans")!;

        // Name is the bare file name, while Path keeps the Resources prefix and the extension that
        // the caller left out.
        Assert.Equal(("DejaVuSans", "Resources/Fonts/DejaVuSans.ttf"), (font.Name, font.Path));
        // A TrueType file starts with the version 1.0 tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, font.Bytes[..4]);
    }

    /// <summary>
    /// The three rows fail for different reasons: no such file, a path that climbs out of the
    /// resource folder, and a texture that cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData("Data/none")]
    [InlineData("../Scenes/Other")]
    [InlineData("Textures/broken")]
    public void A_missing_or_broken_resource_gives_null_and_a_logged_error(string path)
    {
        var errors = TestEngines.Errors(engine);

        // The path prefix picks the requested type, so the broken texture really reaches the image
        // decoder. The cast gives both branches a common type.
        var loaded = path.StartsWith("Textures") ? (object?)engine.Resources.Load<Texture2D>(path) : engine.Resources.Load<Template>(path);

        Assert.Null(loaded);
        // Exactly one error is expected, so a failure that is logged again at a second level fails
        // here.
        Assert.Single(errors);
    }

    [Fact]
    public void A_template_that_nests_itself_or_names_paths_outside_the_content_is_reported_not_followed()
    {
        // The template still loads, without the part that was refused. The problem is kept in
        // Errors with the JSON path of the reference that closes the loop.
        var loop = engine.Resources.Load<Template>("Broken/Loop")!;
        Assert.Contains(loop.Errors, e => e.JsonPath == "$.root.children[0].template" && e.Message.Contains("nests itself"));

        // Two kinds of escape are refused with different messages: an asset reference containing
        // '..' and a nested template given as a rooted path.
        var escape = engine.Resources.Load<Template>("Broken/Escape")!;
        Assert.Contains(escape.Errors, e => e.JsonPath == "$.root.components[0].fields.note.$asset" && e.Message.Contains("'..'"));
        Assert.Contains(escape.Errors, e => e.JsonPath == "$.root.children[0].template" && e.Message.Contains("rooted"));
        // Only the root object counts, since the refused child adds nothing.
        Assert.Equal(1, escape.ObjectCount);
    }

    [Fact]
    public void Materials_and_primitive_meshes_load_from_their_files_and_bad_ones_are_reported()
    {
        var errors = TestEngines.Errors(engine);
        var material = engine.Resources.Load<Material>("Data/Red")!;
        Assert.Equal(("Unlit/Color", new Color(1, 0, 0, 1), 0.5f), (material.Shader, material.Color, material.GetFloat("_Glossiness")));
        // The material's texture reference goes through the same cache as a direct load, so both
        // give one object.
        Assert.Same(engine.Resources.Load<Texture2D>("Textures/dot"), material.MainTexture);

        Assert.Null(engine.Resources.Load<Mesh>("Data/Bad"));
        Assert.Null(engine.Resources.Load<Mesh>("Data/Odd"));
        // Collection checks count and order, so each bad mesh must log one error, in the order of
        // the loads, and the good material must log none. The second message also names the JSON
        // path of the value at fault.
        Assert.Collection(errors,
            m => Assert.Contains("Bad.mesh", m),
            m => Assert.Contains("Odd.mesh at $.primitive", m));
    }

    [Fact]
    public void An_asynchronous_load_completes_in_a_later_frame_with_progress_and_one_completion()
    {
        var request = engine.Resources.LoadAsync<Template>("Kit/Gate");
        var completions = 0;
        // Attaching after LoadAsync has returned misses nothing, because the request only
        // completes in a later frame.
        request.Completed += r => completions++;

        Assert.False(request.IsDone);
        // Read and decoded on a worker thread: real time bounds the wait, not a frame count.
        Assert.True(engine.RunUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));

        Assert.Equal(1f, request.Progress);
        Assert.Equal(1, completions);
        Assert.Null(request.Error);
        var template = Assert.IsType<Template>(request.Asset);
        // The asynchronous result lands in the same cache that the direct load reads, so no second
        // copy is decoded.
        Assert.Same(template, engine.Resources.Load<Template>("Kit/Gate"));
        Assert.Equal("Gate", template.Instantiate().Name);
        // A handler added after completion is called straight away during the subscription: the
        // count is 1 with no further frame run.
        var late = 0;
        request.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void An_asynchronous_load_of_a_missing_resource_completes_with_null_and_the_reason()
    {
        var request = engine.Resources.LoadAsync<Texture2D>("Textures/none");
        Assert.True(engine.RunUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Null(request.Asset);
        // A missing file still completes the request, so waiting code does not hang. The reason
        // comes through Error and holds the full resource path, not the shorter one passed in.
        Assert.Contains("Resources/Textures/none", request.Error);
    }

    [Fact]
    public void The_content_folder_is_found_above_a_directory_only_when_it_holds_its_marker()
    {
        using var folder = new Fixtures.TempFolder();
        Directory.CreateDirectory(folder.File("repo/content"));
        // This nearer folder has the right name but no README.md, so the upward search has to pass
        // over it and go on to repo/content.
        Directory.CreateDirectory(folder.File("repo/bin/debug/content"));
        File.WriteAllText(folder.File("repo/content/README.md"), "# Content");

        Assert.Equal(folder.File("repo/content"), FolderContentSource.FindRoot(folder.File("repo/bin/debug")));
        // The search only goes upwards: repo/content lies below this starting folder and is not
        // found.
        Assert.Null(FolderContentSource.FindRoot(folder.Path));
    }

    [Fact]
    public void Releasing_unused_assets_keeps_what_live_objects_hold()
    {
        var held = engine.Resources.Load<Template>("Data/Values")!;
        var instance = held.Instantiate();
        // The note and texture variables in this test do not keep an asset alive. What counts is
        // whether a live object in the engine refers to it.
        var note = engine.Resources.Load<TextAsset>("Data/note")!;
        var unused = engine.Resources.Load<Template>("Kit/Gate")!;
        var releasedAssets = new List<object>();
        // Attached before the unload, since releases are announced while it runs.
        engine.Content.AssetReleased += releasedAssets.Add;

        engine.Resources.UnloadUnusedAssets();

        // The instance holds the texture and the note; the templates themselves are held by nothing.
        Assert.Same(note, engine.Resources.Load<TextAsset>("Data/note"));
        Assert.Same(instance.GetComponent<ValueHolder>()!.texture, engine.Resources.Load<Texture2D>("Textures/dot"));
        Assert.Contains(unused, releasedAssets);
        // A released asset has left the cache, so the next load builds a new object.
        Assert.NotSame(unused, engine.Resources.Load<Template>("Kit/Gate"));

        GameObject.Destroy(instance);
        // A frame runs between destroying the instance and the second unload, so that the
        // destruction has taken effect and the note has lost its last holder.
        engine.Frame(1f / 60);
        engine.Resources.UnloadUnusedAssets();
        Assert.NotSame(note, engine.Resources.Load<TextAsset>("Data/note"));
    }
}
