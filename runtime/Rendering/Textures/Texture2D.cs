using StbImageSharp;
using StbImageWriteSharp;

namespace Runtime.Rendering;

/// <summary>
/// A texture as CPU pixels (RGBA, 8 bits a channel, rows stored top row first as images are), so sizes and pixels
/// are known headless. The desktop host creates the GPU texture on first draw and keeps it in <see cref="Handle"/>;
/// it uploads again when <see cref="Version"/> has moved on (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    /// <summary>The format code of an 8-bit RGBA texture, what every texture here holds.</summary>
    public const int Rgba32 = 4;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1x1 pixels; {width}x{height} was asked for.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>
    /// A texture made with load arguments: the format code is kept but every code holds 8-bit RGBA pixels; a mip
    /// count of -1 asks the desktop host for a full mip chain; linear is recorded only (nothing here converts colour spaces).
    /// </summary>
    public Texture2D(int width, int height, int format, int mipCount, bool linear, string name = "Texture") : this(width, height, name)
    {
        Format = format;
        MipCount = mipCount;
        Linear = linear;
    }

    private Texture2D(int width, int height, byte[] pixels, string name)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, Width * Height * 4, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>The format code it was made with (the pixels are 8-bit RGBA whatever it says).</summary>
    public int Format { get; } = Rgba32;

    /// <summary>The mip levels asked for: 1 for none, -1 for a full chain made by the host.</summary>
    public int MipCount { get; } = 1;

    /// <summary>Whether it was asked for in linear colour space (recorded only).</summary>
    public bool Linear { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    private int anisoLevel = 1;

    /// <summary>
    /// Anisotropic filtering asked for, 0 to 16 (values outside are clamped); the desktop host gives the texture
    /// at most the quality level's cap, in Raylib's steps of 4, 8 and 16, and plain filtering below 4 or where the
    /// texture has no mip chain.
    /// </summary>
    public int AnisoLevel
    {
        get => anisoLevel;
        set => anisoLevel = Math.Clamp(value, 0, 16);
    }

    /// <summary>Moves on each <see cref="Apply"/>, telling the host to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The host's GPU texture, made on first draw; disposed and cleared by <see cref="ReleaseHandle"/>.</summary>
    public IDisposable? Handle { get; set; }

    /// <summary>The host's note of the <see cref="Version"/> its handle holds.</summary>
    public int HandleVersion { get; set; } = -1;

    /// <summary>Decodes a PNG or JPEG file.</summary>
    public static Texture2D Decode(byte[] file, string name)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            var image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG image this decoder reads: {e.Message}", e);
        }
    }

    /// <summary>
    /// Decodes a PNG or JPEG file into this texture, taking the image's size; false (the texture unchanged) when the
    /// bytes are not an image the decoder reads.
    /// </summary>
    public bool LoadImage(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Texture2D decoded;
        try
        {
            decoded = Decode(file, Name);
        }
        catch (InvalidDataException)
        {
            return false;
        }
        Width = decoded.Width;
        Height = decoded.Height;
        Pixels = decoded.Pixels;
        Apply();
        return true;
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPNG()
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>The pixels as a JPEG file (alpha dropped), quality 1-100.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    /// <summary>The pixel at (x, y), with (0, 0) the bottom-left corner as in screen coordinates.</summary>
    public Pixel GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Pixel(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Pixel pixel)
    {
        var i = Index(x, y);
        Pixels[i] = pixel.R;
        Pixels[i + 1] = pixel.G;
        Pixels[i + 2] = pixel.B;
        Pixels[i + 3] = pixel.A;
    }

    /// <summary>Marks the pixels changed, so the host uploads them before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Frees the GPU texture; the host makes a new one if the texture is drawn again.</summary>
    public void ReleaseHandle()
    {
        var handle = Handle;
        Handle = null;
        HandleVersion = -1;
        handle?.Dispose();
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture '{Name}'.");
        return ((Height - 1 - y) * Width + x) * 4;
    }
}
