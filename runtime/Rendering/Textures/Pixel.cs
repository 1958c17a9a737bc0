namespace Runtime.Rendering;

/// <summary>One RGBA pixel of a texture, 8 bits a channel.</summary>
public readonly record struct Pixel(byte R, byte G, byte B, byte A);

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

/// <summary>How a texture is sampled outside [0, 1].</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}
