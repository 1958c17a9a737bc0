namespace Runtime.Rendering;

/// <summary>
/// A texture that cameras draw into (item previews). Only data here: size, depth buffer and state; the desktop
/// host creates the GPU target on first use and keeps it in <see cref="Handle"/>. Headless, nothing is drawn.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "RenderTexture")
    {
        if (format != RenderTextureFormat.ARGB32)
            throw new ArgumentOutOfRangeException(nameof(format), format, "Render textures here are 32-bit colour (ARGB32); the desktop host has no other target format.");
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is at least 1x1 pixels; {width}x{height} was asked for.");
        if (depth is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "The depth buffer has 0, 16, 24 or 32 bits.");
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    /// <summary>The colour format: 8 bits each of alpha, red, green and blue.</summary>
    public RenderTextureFormat Format { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>True between <see cref="Create"/> (or first use) and <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    public IDisposable? Handle { get; set; }

    /// <summary>Asks for the target to exist; the host makes it on the next draw.</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the GPU target; the texture can be created again.</summary>
    public void Release()
    {
        IsCreated = false;
        var handle = Handle;
        Handle = null;
        handle?.Dispose();
    }

    public override string ToString() => $"{Name} ({Width}x{Height}, depth {Depth})";
}

/// <summary>Colour formats of render textures, numbered as the reference engine numbers them; only ARGB32 is made.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    Shadowmap = 3,
    RGB565 = 4,
    ARGB4444 = 5,
    ARGB1555 = 6,
    Default = 7,
    ARGBFloat = 11,
}
