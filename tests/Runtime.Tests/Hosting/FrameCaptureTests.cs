/*
 * Checks the pixel tests run on a captured frame: whether it is one flat colour, whether it is too
 * small to judge, and how pixels are addressed. Each case builds a capture from a hand-made buffer
 * of four bytes per pixel, rows from the top.
 */
using Runtime.Hosting;

namespace Runtime.Tests.Hosting;

[ParallelSafe]
public sealed class FrameCaptureTests
{
    [Theory]
    [InlineData(-1, true)]   // every pixel the clear colour
    [InlineData(0, false)]   // the first pixel differs
    [InlineData(11, false)]  // the last pixel differs
    [InlineData(5, false)]
    public void A_frame_is_flat_only_when_every_pixel_has_one_colour(int changed, bool flat)
    {
        var pixels = Enumerable.Repeat<byte[]>([30, 60, 90, 255], 12).SelectMany(p => p).ToArray();
        // Raises the green byte of one pixel by one, the smallest possible difference. Pixel 11
        // gives index 45 of 48.
        if (changed >= 0)
            pixels[changed * 4 + 1] = 61;

        var capture = new FrameCapture(4, 3, pixels);

        Assert.Equal(flat, capture.IsFlat);
        Assert.Equal(flat, capture.Problem() is not null);
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(159, 720, true)]
    [InlineData(1280, 119, true)]
    [InlineData(160, 120, false)]
    public void A_picture_below_the_checks_minimum_is_refused_with_its_size(int width, int height, bool refused)
    {
        var capture = new FrameCapture(width, height, new byte[width * height * 4]);

        // The minimum itself passes. 159 x 720 fails on width alone and 1280 x 119 on height
        // alone.
        var problem = capture.TooSmallToJudge((160, 120));

        Assert.Equal(refused, problem is not null);
        if (refused)
            Assert.Contains($"{width} x {height} screenshot is too small", problem);
    }

    [Fact]
    public void Alpha_alone_does_not_make_a_picture()
    {
        var pixels = new byte[] { 1, 2, 3, 255, 1, 2, 3, 0 };

        Assert.True(new FrameCapture(2, 1, pixels).IsFlat);
    }

    [Fact]
    public void Pixels_are_read_by_column_and_row_from_the_top()
    {
        var pixels = new byte[2 * 2 * 4];
        pixels[(1 * 2 + 0) * 4] = 200; // row 1, column 0

        var capture = new FrameCapture(2, 2, pixels);

        Assert.Equal(200, capture.Pixel(0, 1).R);
        Assert.Throws<ArgumentOutOfRangeException>(() => capture.Pixel(2, 0));
        // A 2 x 2 picture needs 16 bytes, so three are refused on construction.
        Assert.Throws<ArgumentException>(() => new FrameCapture(2, 2, new byte[3]));
    }
}
