/*
 * Checks the UI pictures on disk against manifest.json and against what the engine loads from
 * them. Some tests read the raw PNG bytes, the manifest and the sidecar JSON directly; others load
 * sprites through the engine's resources or the SpritesProvider, so both the files and the loading
 * are covered. Each test gets its own engine, whose logged problems collect in errors; two tests
 * end by requiring that list to be empty and others print it when a sprite does not load.
 */
using System.Text.Json;
using Runtime;
using Runtime.Rendering;
using Runtime.UI;
using UI.Sprites;

namespace Game.Tests.Widgets;

/// <summary>The holders' art: every entry of every holder resolves, the generated pictures are 8-bit RGBA of the sizes
/// the manifest lists, and the palette's colours sit at the manifest's probe pixels.</summary>
[Collection("Engine")]
public sealed class UiArtTests : IDisposable
{
    /// <summary>
    /// Manifest names are relative to this folder, while resource paths start one level higher, as
    /// in UI/Art/ followed by the name.
    /// </summary>
    private static readonly string ArtFolder = Path.Combine(RepositoryContent.Root, "Resources", "UI", "Art");
    private readonly Engine engine;
    private readonly List<string> errors;

    /// <summary>
    /// The engine hands back the list it reports into, so later loads add to this same errors
    /// field.
    /// </summary>
    public UiArtTests() => engine = RepositoryContent.Engine(out errors);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The first test walks this list, so a new holder's entries are checked only once its path is
    /// added here.
    /// </summary>
    private static readonly string[] HolderPaths =
    [
        SpritesProvider.CommonSpritesHolderPath, SpritesProvider.PremiumSpritesHolderPath, SpritesProvider.ChestIconsHolderPath,
        SpritesProvider.RarityPartSpritesHolderPath, SpritesProvider.ComponentIconsHolderPath, SpritesProvider.CurrencyPacksSpritesHolderPath,
        SpritesProvider.SkillshotSpritesHolderPath, SpritesProvider.TierAdditionalImagesHolderPath, SpritesProvider.TierImagesHolderPath,
        SpritesProvider.SeasonsSpritesHolderPath, SpritesProvider.VanitySpritesHolderPath, SpritesProvider.UpsellingSpritesHolderPath,
        SpritesProvider.SpecialOfferIconsPath, SpritesProvider.DailyMissionsSpritesHolderPath,
    ];

    [Fact]
    public void Every_holder_loads_and_every_entry_is_a_picture_of_the_size_the_manifest_lists()
    {
        // The holders' pictures sit at the top of the folder; the menu's chrome is under Menu/.
        var listed = Manifest().RootElement.GetProperty("files").EnumerateArray().Where(f => !f.GetProperty("file").GetString()!.Contains('/'))
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f.GetProperty("file").GetString()!), f => (f.GetProperty("width").GetInt32(), f.GetProperty("height").GetInt32()));
        var provider = SpritesProvider.Shared;
        var checkedArt = 0;
        foreach (var path in HolderPaths)
        {
            // The holder is loaded directly to list its entries, and each entry is then looked up
            // through the provider by its key, the way the game asks for it. An entry that its own
            // key cannot find fails here.
            var holder = engine.Resources.Load<SpritesHolderSO>(path);
            Assert.NotNull(holder);
            foreach (var entry in holder.spritesList)
            {
                var sprite = provider.GetSprite(path, SpritesHolderSO.KeyOf(entry));
                Assert.True(sprite is not null, $"{path}: {entry.id}");
                // A picture that the manifest does not list, or that has no file in the art
                // folder, only has to resolve; it has no size to compare with.
                if (!listed.TryGetValue(sprite.Texture.Name, out var size) || !File.Exists(Path.Combine(ArtFolder, sprite.Texture.Name + ".png")))
                    continue;
                Assert.Equal(size, (sprite.Texture.Width, sprite.Texture.Height));
                checkedArt++;
            }
        }
        // Keeps the skip above from emptying the test: if texture names stopped matching the
        // manifest, no size would be compared and the loop would still pass.
        Assert.True(checkedArt > 50, $"only {checkedArt} entries are drawn by the art script");
        // Every picture a holder names, whichever script draws it, is 8-bit RGBA as the art script writes it.
        var holderFolder = Path.Combine(RepositoryContent.Root, "Resources", "SpritesProvider");
        // Reads the asset paths from the JSON text itself, so pictures outside the art folder are
        // included. Distinct saves reading a shared picture again.
        var assets = Directory.EnumerateFiles(holderFolder, "*.json")
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"\\$asset\": *\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        Assert.NotEmpty(assets);
        // In a PNG the signature takes 8 bytes, the chunk length and type 8 more, and width and
        // height another 8, so byte 24 is the bit depth and 25 the colour type. The "is var"
        // pattern matches whatever is read and only names the bytes for the comparison.
        var notRgba8 = assets.Where(a => File.ReadAllBytes(Path.Combine(RepositoryContent.Root, a + ".png")) is var png && (png[24], png[25]) != (8, 6)).ToList();
        Assert.True(notRgba8.Count == 0, "not 8-bit RGBA: " + string.Join(", ", notRgba8));
        Assert.Equal("<sprite=2>", provider.GetInlineIconString("Trophies"));
        Assert.Equal(Color.FromBytes(0xE5, 0x48, 0x4D, 0xFF), provider.GetRarityColorByRarity("epic"));
        // The name is spelled this way in the content, so correcting it here would break the
        // lookup.
        Assert.Equal("Avatar_Frame_Nornal", provider.GetPremiumSprite("Avatar_Frame_Nornal")?.Texture.Name);
        // Comes last so that it covers the loads and lookups above.
        Assert.Empty(errors);
    }

    [Fact]
    public void The_generated_pictures_are_8_bit_rgba_and_show_their_palette_colours_at_the_probes()
    {
        using var manifest = Manifest();
        var palette = manifest.RootElement.GetProperty("palette").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        // Compared in order, so the manifest has to list the palette in this sequence as well as
        // with these names.
        Assert.Equal(["navy", "blue", "green", "cream", "gold", "cyan", "red", "grey"], palette.Keys);
        foreach (var file in manifest.RootElement.GetProperty("files").EnumerateArray())
        {
            var name = file.GetProperty("file").GetString()!;
            var bytes = File.ReadAllBytes(Path.Combine(ArtFolder, name));
            // The IHDR chunk: bit depth 8, colour type 6 (RGBA).
            Assert.True((bytes[24], bytes[25]) == (8, 6), $"{name} is not 8-bit RGBA");
            // Decoded straight from the bytes, without the resource loader, so a failure here
            // points to the picture or the decoder.
            var texture = Texture2D.Decode(bytes, name);
            Assert.Equal((file.GetProperty("width").GetInt32(), file.GetProperty("height").GetInt32()), (texture.Width, texture.Height));
            var colours = file.GetProperty("colors").EnumerateArray().Select(c => c.GetString()!).ToList();
            Assert.All(colours, c => Assert.Contains(c, palette.Keys));
            foreach (var probe in file.GetProperty("probes").EnumerateArray())
            {
                var (x, y, colour) = (probe.GetProperty("x").GetInt32(), probe.GetProperty("y").GetInt32(), probe.GetProperty("color").GetString()!);
                // Probes count y from the top and GetPixel counts from the bottom, so in a picture
                // 48 high, probe row 0 is read at 47.
                var pixel = texture.GetPixel(x, texture.Height - 1 - y);
                // Icons are white shapes tinted by their image: their probes say where the shape is and where it is not.
                if (colour == "clear")
                {
                    Assert.True(pixel.A < 16, $"{name} at ({x}, {y}) is {pixel}, not transparent");
                    continue;
                }
                // White is not in the palette, so its value is given here, and the check below
                // that the file declares its colour leaves it out.
                var hex = colour == "white" ? "#FFFFFF" : palette[colour];
                if (colour != "white")
                    Assert.Contains(colour, colours);
                // The ranges skip the leading #: "#E5484D" gives 229, 72 and 77.
                var expected = (Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));
                // Each channel may be off by 8, so an expected 229 accepts 221 to 237, and the
                // pixel must be nearly opaque, so a probe on a faded edge fails.
                Assert.True(Math.Abs(pixel.R - expected.Item1) <= 8 && Math.Abs(pixel.G - expected.Item2) <= 8 && Math.Abs(pixel.B - expected.Item3) <= 8 && pixel.A > 240,
                    $"{name} at ({x}, {y}) is {pixel}, not {colour} {hex}");
            }
        }
    }

    [Fact]
    public void Every_picture_is_in_the_manifest_and_every_sidecar_slices_its_picture_with_a_centre_left_to_stretch()
    {
        using var manifest = Manifest();
        var listed = manifest.RootElement.GetProperty("files").EnumerateArray().Select(f => f.GetProperty("file").GetString()!).ToHashSet();
        // Backslashes become slashes so that the names match the manifest's on Windows too.
        var drawn = Directory.EnumerateFiles(ArtFolder, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ArtFolder, f).Replace('\\', '/')).ToHashSet();
        // Sorted and compared as wholes, so the test fails both for a picture missing from the
        // manifest and for a listed picture that is not on disk.
        Assert.Equal(drawn.Order(), listed.Order());

        var sidecars = Directory.EnumerateFiles(ArtFolder, "*.sprite.json", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(sidecars);
        foreach (var file in sidecars)
        {
            // Menu/top_bar.sprite.json becomes Menu/top_bar, which serves as the resource path
            // and, with .png added, as the picture's name.
            var picture = Path.GetRelativePath(ArtFolder, file).Replace('\\', '/')[..^".sprite.json".Length];
            Assert.Contains(picture + ".png", drawn);
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var b = json.RootElement.GetProperty("border").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            var sprite = engine.Resources.Load<Sprite>("UI/Art/" + picture);
            Assert.True(sprite is not null, $"{picture} does not load: {string.Join("; ", errors)}");
            // The border must reach the loaded sprite unchanged and in the sidecar's order, which
            // shows that the loader read the sidecar.
            Assert.Equal(new System.Numerics.Vector4(b[0], b[1], b[2], b[3]), sprite.Border);
            // Values 0 and 2 are taken from the width, 1 and 3 from the height. In a picture 96
            // wide, 40 and 40 leave 16 to stretch, while 48 and 48 leave nothing and fail.
            Assert.True(b.All(v => v > 0) && b[0] + b[2] < sprite.Texture.Width && b[1] + b[3] < sprite.Texture.Height,
                $"{picture}: the border [{string.Join(", ", b)}] leaves no centre in {sprite.Texture.Width}x{sprite.Texture.Height}");
        }
        Assert.Empty(errors);
    }

    /// <summary>The menu's layouts place these by name at these sizes; the sliced ones stretch by their sidecars.</summary>
    [Theory]
    [InlineData("top_bar", 0, 0, true)]
    [InlineData("bottom_bar", 0, 0, true)]
    [InlineData("bottom_button_normal", 0, 0, true)]
    [InlineData("bottom_button_selected", 0, 0, true)]
    [InlineData("bottom_button_highlighted", 0, 0, true)]
    [InlineData("button_play", 0, 0, true)]
    [InlineData("button_blue", 0, 0, true)]
    [InlineData("button_grey", 0, 0, true)]
    [InlineData("button_round", 96, 96, false)]
    [InlineData("modal_panel", 0, 0, true)]
    [InlineData("modal_header", 0, 0, true)]
    [InlineData("tab_switch_on", 0, 0, true)]
    [InlineData("tab_switch_off", 0, 0, true)]
    [InlineData("slider_track", 0, 0, true)]
    [InlineData("slider_fill", 0, 0, true)]
    [InlineData("slider_knob", 48, 48, false)]
    [InlineData("switch_on", 96, 48, false)]
    [InlineData("switch_off", 96, 48, false)]
    [InlineData("spinner_ring", 96, 96, false)]
    [InlineData("no_internet", 128, 128, false)]
    [InlineData("icon_home", 96, 96, false)]
    [InlineData("icon_bag", 96, 96, false)]
    [InlineData("icon_cart", 96, 96, false)]
    [InlineData("icon_star", 96, 96, false)]
    [InlineData("icon_shield", 96, 96, false)]
    [InlineData("icon_gear", 64, 64, false)]
    [InlineData("icon_plus", 64, 64, false)]
    [InlineData("icon_lock", 64, 64, false)]
    [InlineData("icon_close", 64, 64, false)]
    [InlineData("icon_copy", 64, 64, false)]
    [InlineData("icon_globe", 64, 64, false)]
    [InlineData("icon_question", 64, 64, false)]
    [InlineData("icon_chat", 64, 64, false)]
    [InlineData("icon_note", 64, 64, false)]
    [InlineData("icon_speaker", 64, 64, false)]
    [InlineData("loading_bg", 1280, 720, false)]
    public void The_menu_chrome_is_there_by_name_at_its_size_and_sliced_where_it_stretches(string name, int width, int height, bool sliced)
    {
        var sprite = engine.Resources.Load<Sprite>("UI/Art/Menu/" + name);
        Assert.True(sprite is not null, $"{name}: {string.Join("; ", errors)}");
        // A width of 0 in the data means that the size is not checked, as for the sliced pictures,
        // which are stretched anyway.
        if (width > 0)
            Assert.Equal((width, height), (sprite.Texture.Width, sprite.Texture.Height));
        // Works both ways: a stretching picture without a border fails, and so does a fixed-size
        // one that has gained a border.
        Assert.Equal(sliced, sprite.HasBorder);
    }

    /// <summary>
    /// Parses the file anew on each call. Elements taken from the document can be read only until
    /// it is disposed, so the tests copy what they need or keep it open while they loop.
    /// </summary>
    private static JsonDocument Manifest() => JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtFolder, "manifest.json")));
}
