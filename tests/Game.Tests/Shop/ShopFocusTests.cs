using UI.Windows;

namespace Game.Tests.Shop;

/// <summary>The shop page's scrolling: the spring against its closed form, and where a block sits in the scroll.</summary>
[ParallelSafe]
public sealed class ShopFocusTests
{
    [Theory]
    [InlineData(1f, 0.2f, 0f, 1f / 60f)]
    [InlineData(0.3f, 0.9f, 0f, 1f / 30f)]
    [InlineData(0.5f, 0.45f, -0.4f, 1f / 144f)]
    public void The_smoothing_follows_the_critically_damped_spring_frame_after_frame(float from, float to, float startVelocity, float dt)
    {
        const float smooth = ShopFocus.SmoothTime;
        var omega = 2f / smooth;
        var (x, v) = (from, startVelocity);
        for (var frame = 1; frame <= 40; frame++)
        {
            x = ShopFocus.SmoothDamp(x, to, ref v, smooth, 1000f, dt);
            var t = frame * dt;
            var c0 = from - to;
            var expected = to + (c0 + (startVelocity + omega * c0) * t) * MathF.Exp(-omega * t);
            Assert.Equal(expected, x, 3);
        }
    }

    [Fact]
    public void The_smoothing_never_passes_its_target_and_keeps_to_its_speed_cap()
    {
        var (x, v) = (1f, 0f);
        for (var frame = 0; frame < 120; frame++)
        {
            var before = x;
            x = ShopFocus.SmoothDamp(x, 0f, ref v, ShopFocus.SmoothTime, 1f, 1f / 60f);
            Assert.InRange(x, 0f, before);
            // A cap of 1 unit a second moves at most a sixtieth of a unit a frame, give or take the spring's lag.
            Assert.True(before - x <= 1f / 60f + 1e-4f, $"frame {frame} moved {before - x}");
        }
        Assert.True(x < 0.01f);
    }

    public static TheoryData<int, bool[], float, float> Positions => new()
    {
        // Blocks of 100, 200, 300 and 400 (spacing 10, padding 5 and 5) in a viewport of 500: total 1040 - 500 = 540.
        { 0, [true, true, true, true], 500, 1f },
        { 2, [true, true, true, true], 500, 1f - 320f / 540f },
        { 3, [true, true, true, true], 500, 0f },
        // A hidden block counts neither its height nor its spacing: 830 - 500 = 330.
        { 2, [true, false, true, true], 500, 1f - 110f / 330f },
        // Absent (-1): the top.
        { -1, [true, true, true, true], 500, 1f },
        // Everything fits: any focus goes to 0.
        { 2, [true, true, true, true], 2000, 0f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_block_is_focused_at_its_share_of_the_scroll_above_it(int index, bool[] active, float viewport, float expected) =>
        Assert.Equal(expected, ShopFocus.Position([100f, 200f, 300f, 400f], active, index, 5, 5, 10, viewport), 4);
}
