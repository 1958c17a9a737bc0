namespace Runtime.Hosting;

/// <summary>A picture of one frame: 8-bit RGBA pixels, rows from the top of the screen.</summary>
public sealed class FrameCapture
{
    private readonly byte[] rgba;

    public FrameCapture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A capture needs a positive size, not {width} x {height}.");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width} x {height} capture holds {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Rgba => rgba;

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="row"/> (from the top).</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int row)
    {
        if ((uint)x >= (uint)Width || (uint)row >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {row}) is outside the {Width} x {Height} capture.");
        var i = (row * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>How many pixels of the rectangle (clipped to the image) pass <paramref name="test"/>.</summary>
    public int Count(int x0, int row0, int width, int height, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var count = 0;
        for (var row = Math.Max(0, row0); row < Math.Min(Height, row0 + height); row++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + width); x++)
                if (test(Pixel(x, row)))
                    count++;
        return count;
    }

    /// <summary>True when every pixel has the same colour (alpha ignored): nothing was drawn but a clear.</summary>
    public bool IsFlat
    {
        get
        {
            for (var i = 4; i < rgba.Length; i += 4)
                if (rgba[i] != rgba[0] || rgba[i + 1] != rgba[1] || rgba[i + 2] != rgba[2])
                    return false;
            return true;
        }
    }

    /// <summary>Why a check of what the capture shows cannot judge it at this size, or null when it can.</summary>
    public string? TooSmallToJudge((int Width, int Height) minimum) =>
        Width < minimum.Width || Height < minimum.Height
            ? $"the {Width} x {Height} screenshot is too small to check what it shows (at least {minimum.Width} x {minimum.Height}): give a larger --width and --height"
            : null;

    /// <summary>Why the capture cannot count as a rendered frame, or null when it can.</summary>
    public string? Problem() =>
        IsFlat ? $"the captured frame is one flat colour ({rgba[0]}, {rgba[1]}, {rgba[2]}): nothing was drawn; check the cameras and the scene" : null;
}
