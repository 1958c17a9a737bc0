using System.IO.Compression;
using System.Runtime.InteropServices;
using Runtime.Rendering;
using Veltrane.CrossPromo.Codecs;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The GIF decoder against files made by gifsicle and by byte-exact stream writing (tools/cross-promo), each frame
/// compared byte for byte with ImageMagick's coalesced frames; disposal after the frame over its own rectangle;
/// reuse of one decoder; the failures, which never read or write out of bounds.
/// </summary>
[ParallelSafe]
public sealed class GifDecoderTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "CrossPromo", "Gif");

    public static TheoryData<string> Fixtures() =>
        ["disposals", "interlaced", "wide_optimised", "deferred_clear", "mid_clear", "self_defined", "extensions", "minimal87a"];

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_frame_equals_the_reference_with_its_delay(string name) =>
        AssertFramesEqualReference(File.ReadAllBytes(Path.Combine(Folder, name + ".gif")), name);

    [Fact]
    public void A_zero_width_descriptor_is_skipped_and_the_frames_after_it_decode()
    {
        // The same file as "extensions" with one empty descriptor (and its local table and data) more.
        AssertFramesEqualReference(File.ReadAllBytes(Path.Combine(Folder, "zero_width.gif")), "extensions");
    }

    [Fact]
    public void One_decoder_loaded_again_gives_what_fresh_decoders_give()
    {
        var decoder = new GifDecoder();
        foreach (var name in new[] { "deferred_clear", "disposals", "interlaced", "deferred_clear" })
        {
            decoder.Load(File.ReadAllBytes(Path.Combine(Folder, name + ".gif")));
            var reused = Decode(decoder);
            var fresh = Decode(new GifDecoder(File.ReadAllBytes(Path.Combine(Folder, name + ".gif"))));
            Assert.Equal(fresh.Count, reused.Count);
            for (var i = 0; i < fresh.Count; i++)
                Assert.True(fresh[i].rawImage.AsSpan().SequenceEqual(reused[i].rawImage), $"{name} frame {i}");
        }
    }

    [Fact]
    public void Disposal_happens_after_the_frame_over_its_own_rectangle()
    {
        // disposals.gif: frame 1 (24x16 at 8,8, green) restores to background; frame 2 (20x20 at 30,20, gold with a
        // navy middle) returns to previous; frame 4 (12x10 at 4,30) returns to previous too.
        var frames = Decode(new GifDecoder(File.ReadAllBytes(Path.Combine(Folder, "disposals.gif"))));
        Pixel red = new(0xE5, 0x48, 0x4D, 255), green = new(0x4F, 0xC3, 0x6E, 255), blue = new(0x2E, 0x6F, 0xD8, 255);
        // The frame with disposal 2 is shown whole; the next one finds its rectangle cleared, and only that.
        Assert.Equal(green, At(frames[1], 9, 9));
        Assert.Equal(default, At(frames[2], 9, 9));
        Assert.Equal(red, At(frames[2], 7, 7));
        Assert.Equal(blue, At(frames[2], 32, 9));
        // The frame with disposal 3 is shown whole and leaves the next frame the canvas of before it.
        Assert.Equal(new Pixel(0x1B, 0x22, 0x33, 255), At(frames[2], 35, 25));
        Assert.Equal(blue, At(frames[3], 35, 25));
        Assert.Equal(default, At(frames[3], 31, 23));
        Assert.Equal(new Pixel(0x3F, 0xD0, 0xE6, 255), At(frames[4], 5, 31));
        Assert.Equal(blue, At(frames[5], 5, 31));
    }

    [Fact]
    public void A_frame_without_a_control_block_keeps_the_delay_and_the_transparent_index()
    {
        var decoder = new GifDecoder(File.ReadAllBytes(Path.Combine(Folder, "no_control.gif")));
        var first = decoder.NextImage()!.Clone();
        var second = decoder.NextImage()!;
        Assert.Equal(120, second.delayInMilliseconds);
        // The patch at (3, 2) has index 0 on every third diagonal: those pixels keep the first frame's colours.
        Assert.Equal(At(first, 3, 2), At(second, 3, 2));
        Assert.NotEqual(At(first, 4, 2), At(second, 4, 2));
    }

    [Fact]
    public void The_texture_is_point_filtered_clamped_without_mipmaps_and_upright()
    {
        var frame = new GifDecoder(File.ReadAllBytes(Path.Combine(Folder, "disposals.gif"))).NextImage()!;
        var texture = frame.CreateTexture();
        Assert.Equal((64, 48, FilterMode.Point, TextureWrapMode.Clamp, 1, Texture2D.Rgba32),
            (texture.Width, texture.Height, texture.FilterMode, texture.WrapMode, texture.MipCount, texture.Format));
        // GetPixel counts rows from the bottom, as the canvas stores them.
        foreach (var (x, y) in new[] { (0, 0), (10, 40), (63, 47), (45, 12) })
            Assert.Equal(frame.rawImage![y * 64 + x], texture.GetPixel(x, y));
        var copy = frame.Clone();
        Assert.NotSame(frame.rawImage, copy.rawImage);
        Assert.Equal(frame.rawImage, copy.rawImage);
        Assert.Null(new GifImage().Clone().rawImage);
    }

    public static TheoryData<string, byte[]?, string> Failures() => new()
    {
        { "no data", null, "Invalid data" },
        { "twelve bytes", "GIF89a\x01\x00\x01\x00\x00\x00"u8.ToArray(), "Invalid data" },
        { "GIF88a", Gif("GIF88a", Frame(0, 0, 1, 1, [2, 2, 0x4C, 0x01, 0])), "Unsupported GIF version" },
        { "unknown block", [.. Gif("GIF89a", [])[..^1], 0x42, 0x3B], "Unexpected block type" },
        { "frame below the screen", Gif("GIF89a", Frame(0, 2, 1, 1, [2, 2, 0x4C, 0x01, 0])), "below the 2x2 screen" },
        // Minimum code size 9: the first code after the clear is the literal 0x150, a colour index past the table.
        { "colour index past 255", Gif("GIF89a", Frame(0, 0, 1, 1, [9, 4, 0x00, 0x42, 0x15, 0x20, 0])), "beyond 255" },
        { "no trailer", Gif("GIF89a", Frame(0, 0, 1, 1, [2, 2, 0x4C, 0x01, 0]))[..^1], "truncated" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_files_fail_with_their_error(string _, byte[]? data, string message)
    {
        var decoder = new GifDecoder();
        decoder.Load(data!);
        var error = Assert.Throws<GifDecodeException>(() => Decode(decoder));
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("disposals")]
    [InlineData("interlaced")]
    [InlineData("deferred_clear")]
    public void Every_truncation_fails_with_a_decode_error_and_keeps_the_frames_before_it(string name)
    {
        var whole = File.ReadAllBytes(Path.Combine(Folder, name + ".gif"));
        var expected = Decode(new GifDecoder(whole));
        var decoder = new GifDecoder();
        var step = Math.Max(1, whole.Length / 400);
        for (var length = 13; length < whole.Length; length += step)
        {
            decoder.Load(whole[..length]);
            var frames = new List<GifImage>();
            Assert.Throws<GifDecodeException>(() =>
            {
                while (decoder.NextImage() is { } frame)
                    frames.Add(frame.Clone());
            });
            for (var i = 0; i < frames.Count; i++)
                Assert.Equal(expected[i].rawImage, frames[i].rawImage);
        }
    }

    private static void AssertFramesEqualReference(byte[] gif, string reference)
    {
        var decoder = new GifDecoder(gif);
        var frames = Decode(decoder);
        using var unzip = new GZipStream(File.OpenRead(Path.Combine(Folder, reference + ".rgba.gz")), CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        unzip.CopyTo(bytes);
        var rgba = bytes.ToArray();
        var delays = File.ReadAllLines(Path.Combine(Folder, reference + ".delays")).Select(int.Parse).ToArray();
        int w = decoder.width, h = decoder.height, size = w * h * 4;
        Assert.Equal(rgba.Length / size, frames.Count);
        Assert.Equal(delays.Select(d => d * 10), frames.Select(f => f.delayInMilliseconds));
        for (var i = 0; i < frames.Count; i++)
        {
            var canvas = MemoryMarshal.AsBytes(frames[i].rawImage.AsSpan());
            for (var y = 0; y < h; y++)
            {
                // The reference is top row first, the canvas bottom row first.
                var expectedRow = rgba.AsSpan(i * size + (h - 1 - y) * w * 4, w * 4);
                var row = canvas.Slice(y * w * 4, w * 4);
                if (!row.SequenceEqual(expectedRow))
                    Assert.Fail($"{reference} frame {i}, canvas row {y} differs: first at x {FirstDifference(row, expectedRow) / 4}");
            }
        }
    }

    private static int FirstDifference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var i = 0;
        while (a[i] == b[i])
            i++;
        return i;
    }

    private static List<GifImage> Decode(GifDecoder decoder)
    {
        var frames = new List<GifImage>();
        while (decoder.NextImage() is { } frame)
            frames.Add(frame.Clone());
        Assert.Null(decoder.NextImage() is null ? null : "a frame after the trailer");
        return frames;
    }

    /// <summary>The pixel at (x, y) counted from the top left, as the fixtures are drawn.</summary>
    private static Pixel At(GifImage frame, int x, int y) => frame.rawImage![(frame.height - 1 - y) * frame.width + x];

    /// <summary>A 2x2 screen with a four-colour global table, the given blocks and the trailer.</summary>
    private static byte[] Gif(string version, byte[] blocks) =>
        [.. System.Text.Encoding.ASCII.GetBytes(version), 2, 0, 2, 0, 0x81, 0, 0,
         255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9, .. blocks, 0x3B];

    private static byte[] Frame(int left, int top, int w, int h, byte[] data) =>
        [0x2C, (byte)left, 0, (byte)top, 0, (byte)w, 0, (byte)h, 0, 0, .. data];
}
