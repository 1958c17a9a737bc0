using System.Text.Json;
using Runtime;
using Runtime.Rendering;
using UI.Sprites;

namespace Game.Tests.Widgets;

/// <summary>The holders' art: every entry of every holder resolves, the generated pictures are 8-bit RGBA of the sizes
/// the manifest lists, and the palette's colours sit at the manifest's probe pixels.</summary>
[Collection("Engine")]
public sealed class UiArtTests : IDisposable
{
    private static readonly string ArtFolder = Path.Combine(RepositoryContent.Root, "Resources", "UI", "Art");
    private readonly Engine engine;
    private readonly List<string> errors;

    public UiArtTests() => engine = RepositoryContent.Engine(out errors);

    public void Dispose() => engine.Dispose();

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
        var listed = Manifest().RootElement.GetProperty("files").EnumerateArray()
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f.GetProperty("file").GetString()!), f => (f.GetProperty("width").GetInt32(), f.GetProperty("height").GetInt32()));
        var provider = SpritesProvider.Shared;
        var checkedArt = 0;
        foreach (var path in HolderPaths)
        {
            var holder = engine.Resources.Load<SpritesHolderSO>(path);
            Assert.NotNull(holder);
            foreach (var entry in holder.spritesList)
            {
                var sprite = provider.GetSprite(path, SpritesHolderSO.KeyOf(entry));
                Assert.True(sprite is not null, $"{path}: {entry.id}");
                if (!listed.TryGetValue(sprite.Texture.Name, out var size) || !File.Exists(Path.Combine(ArtFolder, sprite.Texture.Name + ".png")))
                    continue;
                Assert.Equal(size, (sprite.Texture.Width, sprite.Texture.Height));
                checkedArt++;
            }
        }
        Assert.True(checkedArt > 50, $"only {checkedArt} entries are drawn by the art script");
        Assert.Equal("<sprite=2>", provider.GetInlineIconString("Trophies"));
        Assert.Equal(Color.FromBytes(0xE5, 0x48, 0x4D, 0xFF), provider.GetRarityColorByRarity("epic"));
        Assert.Equal("Avatar_Frame_Nornal", provider.GetPremiumSprite("Avatar_Frame_Nornal")?.Texture.Name);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_generated_pictures_are_8_bit_rgba_and_show_their_palette_colours_at_the_probes()
    {
        using var manifest = Manifest();
        var palette = manifest.RootElement.GetProperty("palette").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        Assert.Equal(["navy", "blue", "green", "cream", "gold", "cyan", "red", "grey"], palette.Keys);
        foreach (var file in manifest.RootElement.GetProperty("files").EnumerateArray())
        {
            var name = file.GetProperty("file").GetString()!;
            var bytes = File.ReadAllBytes(Path.Combine(ArtFolder, name));
            // The IHDR chunk: bit depth 8, colour type 6 (RGBA).
            Assert.True((bytes[24], bytes[25]) == (8, 6), $"{name} is not 8-bit RGBA");
            var texture = Texture2D.Decode(bytes, name);
            Assert.Equal((file.GetProperty("width").GetInt32(), file.GetProperty("height").GetInt32()), (texture.Width, texture.Height));
            var colours = file.GetProperty("colors").EnumerateArray().Select(c => c.GetString()!).ToList();
            Assert.All(colours, c => Assert.Contains(c, palette.Keys));
            foreach (var probe in file.GetProperty("probes").EnumerateArray())
            {
                var (x, y, colour) = (probe.GetProperty("x").GetInt32(), probe.GetProperty("y").GetInt32(), probe.GetProperty("color").GetString()!);
                Assert.Contains(colour, colours);
                var hex = palette[colour];
                var pixel = texture.GetPixel(x, texture.Height - 1 - y);
                var expected = (Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));
                Assert.True(Math.Abs(pixel.R - expected.Item1) <= 8 && Math.Abs(pixel.G - expected.Item2) <= 8 && Math.Abs(pixel.B - expected.Item3) <= 8 && pixel.A > 240,
                    $"{name} at ({x}, {y}) is {pixel}, not {colour} {hex}");
            }
        }
    }

    private static JsonDocument Manifest() => JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtFolder, "manifest.json")));
}
