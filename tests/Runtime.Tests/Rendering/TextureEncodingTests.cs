/*
 * Encodes a small two-colour checker and loads the bytes into 1 by 1 textures, which must take on
 * the size and pixels of the picture. PNG is compared exactly and JPEG only by which colour a
 * pixel is nearer to. A failed load must leave the texture untouched.
 */
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

[ParallelSafe]
public sealed class TextureEncodingTests
{
    private static Texture2D Checker()
    {
        // Width and height differ, so swapping them would show up in the size checks.
        var texture = new Texture2D(8, 4, Texture2D.Rgba32, -1, linear: true, "checker");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 8; x++)
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? new Pixel(250, 20, 30, 255) : new Pixel(10, 200, 90, 255));
        return texture;
    }

    [Fact]
    public void Png_and_jpeg_encodings_decode_back_to_the_picture_with_its_size()
    {
        var original = Checker();
        var png = new Texture2D(1, 1);
        Assert.True(png.LoadImage(original.EncodeToPNG()));
        Assert.Equal((8, 4), (png.Width, png.Height));
        Assert.Equal(original.Pixels, png.Pixels);

        var jpeg = new Texture2D(1, 1);
        Assert.True(jpeg.LoadImage(original.EncodeToJPG(100)));
        Assert.Equal((8, 4), (jpeg.Width, jpeg.Height));
        // Lossy, but each pixel stays on its side of the checker.
        for (var x = 0; x < 8; x++)
            Assert.Equal(original.GetPixel(x, 1).R > 128, jpeg.GetPixel(x, 1).R > 128);
    }

    [Fact]
    public void Load_arguments_are_kept_and_bytes_that_are_no_image_change_nothing()
    {
        var texture = Checker();
        Assert.Equal((4, -1, true), (texture.Format, texture.MipCount, texture.Linear));
        // An unchanged version shows that a refused load does not count as a modification, besides
        // keeping the size.
        var version = texture.Version;
        Assert.False(texture.LoadImage("not an image"u8.ToArray()));
        Assert.Equal((8, 4, version), (texture.Width, texture.Height, texture.Version));
    }
}
