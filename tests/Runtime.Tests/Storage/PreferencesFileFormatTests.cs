using Runtime.Storage;

namespace Runtime.Tests.Storage;

/// <summary>
/// The preferences file on players' disks: the committed file was written before the encoder was rebuilt for speed,
/// and the encoder must still write it byte for byte.
/// </summary>
[ParallelSafe]
public sealed class PreferencesFileFormatTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "preferences-v1.dat");

    /// <summary>Texts the JSON writer escapes (quotes, controls, non-ASCII, Base64's '+' and '/'), and every number form.</summary>
    internal static Dictionary<string, PreferenceValue> Entries()
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        void Text(string key, string value) => entries[key] = new PreferenceValue(PreferenceKind.String, value, 0, 0);
        void Int(string key, int value) => entries[key] = new PreferenceValue(PreferenceKind.Int, null, value, 0);
        void Float(string key, float value) => entries[key] = new PreferenceValue(PreferenceKind.Float, null, 0, value);
        Text("name", "Ana \"the ace\" <b>&amp;</b> 'x'");
        Text("chunk_0_0", "VkJEARgA+/9kZWY=/ab+cd==");
        Text("controls", "tab\tline\nnul\0bell\u0007");
        Text("unicode", "ünïcødé ✓ 😀 \u2028 \ud800");
        Text("", "empty key");
        Text("key with \"quotes\" and é", "");
        Int("level", 7);
        Int("min", int.MinValue);
        Float("volume", 0.25f);
        Float("third", 1f / 3f);
        Float("huge", float.MaxValue);
        Float("tiny", -float.Epsilon);
        Float("nan", float.NaN);
        Float("up", float.PositiveInfinity);
        Float("down", float.NegativeInfinity);
        Text("long", new string('q', 70_000) + "+");
        Text("chunk_0_1", "++" + string.Concat(Enumerable.Repeat("VkJE/ARgA+9kZ+WY=", 40)) + "a+");
        Text("almost base64", new string('A', 300) + "-");
        return entries;
    }

    [Fact]
    public void The_encoder_writes_the_committed_file_byte_for_byte()
    {
        var expected = File.ReadAllBytes(FixturePath);

        Assert.Equal(expected, PreferencesFile.Encode(Entries()).ToArray());
        // After a smaller file (a buffer that must grow) and after the same file (a buffer sized from it).
        var encoder = new PreferencesFile.Encoder();
        encoder.Encode(new Dictionary<string, PreferenceValue> { ["a"] = new(PreferenceKind.Int, null, 1, 0) });
        Assert.Equal(expected, encoder.Encode(Entries()).ToArray());
        Assert.Equal(expected, encoder.Encode(Entries()).ToArray());
        // Hashed on a thread of its own while it is written (as a large file is), and into the kept buffer.
        var background = new PreferencesFile.Encoder { BackgroundHashFrom = 0 };
        Assert.Equal(expected, background.Encode(Entries()).ToArray());
        Assert.Equal(expected, background.Encode(Entries()).ToArray());
    }

    /// <summary>What the encoder wrote before: nothing, a much shorter body, a much longer one (whose length has
    /// other digits, so the blocks went to the file at another offset than the header needs).</summary>
    public static TheoryData<int, bool> Beforehand => new()
    {
        { 0, false }, { 0, true }, { 1, true }, { 2_000_000, true }, { 2_000_000, false },
    };

    [Theory]
    [MemberData(nameof(Beforehand))]
    public void Encoded_straight_into_a_file_the_file_is_the_committed_one(int previousText, bool background)
    {
        var expected = File.ReadAllBytes(FixturePath);
        var encoder = new PreferencesFile.Encoder { BackgroundHashFrom = background ? 0 : int.MaxValue };
        var path = Path.Combine(Path.GetTempPath(), "halvessa-prefs-" + Guid.NewGuid().ToString("N") + ".dat");
        var disk = new PhysicalFileSystem();
        try
        {
            if (previousText > 0)
                using (var file = disk.CreateInParts(path))
                    encoder.Encode(new Dictionary<string, PreferenceValue> { ["x"] = new(PreferenceKind.String, new string('A', previousText), 0, 0) }, file);

            using (var file = disk.CreateInParts(path))
            {
                Assert.Equal(expected, encoder.Encode(Entries(), file).ToArray());
                file.FlushToDisk();
            }

            Assert.Equal(expected, File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>An encoder writes a long Base64 text it wrote last time from what it made then, and makes it again
    /// only when the entry holds another text: whatever changed, the file is the one a new encoder writes.</summary>
    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("a text for another of the same length", 1)]
    [InlineData("an equal text in another string", 1)]
    [InlineData("a text that is not Base64", 0)]
    [InlineData("a text become a number", 0)]
    [InlineData("a text removed", 0)]
    [InlineData("a text added", 1)]
    public void A_long_Base64_text_is_escaped_again_only_when_it_changed(string change, int madeAgain)
    {
        var entries = Entries();
        var encoder = new PreferencesFile.Encoder();
        encoder.Encode(entries);
        Assert.Equal(2, encoder.TextsQuoted);
        var chunk = entries["chunk_0_1"].Text!;
        void Text(string text) => entries["chunk_0_1"] = new PreferenceValue(PreferenceKind.String, text, 0, 0);
        switch (change)
        {
            case "a text for another of the same length":
                Text(chunk.Replace("+", "/"));
                break;
            case "an equal text in another string":
                Text(new string(chunk.AsSpan()));
                break;
            case "a text that is not Base64":
                Text(chunk + "-");
                break;
            case "a text become a number":
                entries["chunk_0_1"] = new PreferenceValue(PreferenceKind.Int, null, 3, 0);
                break;
            case "a text removed":
                entries.Remove("chunk_0_1");
                break;
            case "a text added":
                entries["chunk_0_2"] = new PreferenceValue(PreferenceKind.String, chunk + "AAAA", 0, 0);
                break;
        }

        var again = encoder.Encode(entries).ToArray();

        Assert.Equal(PreferencesFile.Encode(entries).ToArray(), again);
        Assert.Equal(madeAgain, encoder.TextsQuoted);
        // What was made again is kept in turn.
        Assert.Equal(again, encoder.Encode(entries).ToArray());
        Assert.Equal(0, encoder.TextsQuoted);
    }

    [Fact]
    public void The_committed_file_reads_back_into_the_entries_that_wrote_it()
    {
        Assert.True(PreferencesFile.TryDecode(File.ReadAllBytes(FixturePath), out var back, out var problem), problem);

        var entries = Entries();
        // The JSON writer has always replaced a lone surrogate.
        entries["unicode"] = entries["unicode"] with { Text = entries["unicode"].Text!.Replace('\ud800', '\ufffd') };
        Assert.Equal(entries.Keys, back.Keys);
        foreach (var (key, value) in entries)
            Assert.True(value.Kind == PreferenceKind.Float && float.IsNaN(value.Float) ? float.IsNaN(back[key].Float) : value.Equals(back[key]), key);
    }
}
