/*
 * Checks box arithmetic and colour conversion as plain value calculations, with no engine: boxes
 * are transformed and grown, colours blended and converted to and from bytes.
 */
using System.Numerics;
using Runtime.Maths;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

[ParallelSafe]
public sealed class BoundsAndColorTests
{
    [Fact]
    public void A_transformed_box_holds_the_turned_scaled_and_moved_box()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(1, 2, 3));
        // The factors apply from left to right: scale, turn, move. The size 1, 2, 3 becomes 2, 4,
        // 6, and the quarter turn about y swaps x and z to give 6, 4, 2.
        var matrix = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);

        var turned = box.Transformed(matrix);

        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), turned.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(6, 4, 2), turned.Size) < 1e-4f, $"size {turned.Size}");
    }

    [Fact]
    public void Encapsulating_grows_the_box_to_hold_points_and_boxes()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);
        box.Encapsulate(new Vector3(2, 0, 0));
        // A box of zero size still counts as a point, so it pulls the minimum y down to -3.
        box.Encapsulate(new Bounds(new Vector3(0, -3, 0), Vector3.Zero));

        Assert.Equal(new Vector3(-0.5f, -3, -0.5f), box.Min);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), box.Max);
        Assert.True(box.Contains(new Vector3(1.5f, -2, 0)));
        Assert.False(box.Intersects(new Bounds(new Vector3(5, 0, 0), Vector3.One)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        Assert.Equal(new Color(expected, expected, expected), Color.Lerp(Color.Black, Color.White, t));
    }

    [Fact]
    public void Bytes_round_to_nearest_and_clamp()
    {
        // 0.5 gives 127.5, which rounds up to 128; -1 and 3 clamp to 0 and 255, and the alpha left
        // out counts as 1.
        Assert.Equal(((byte)128, (byte)0, (byte)255, (byte)255), new Color(0.5f, -1f, 3f).ToBytes());
        Assert.Equal(new Color(1, 0, 0, 1), Color.FromBytes(255, 0, 0));
    }
}
