/*
 * Checks the offsets, reference size and scaler match that CanvasUtility.CalculateSafeArea gives
 * for a canvas on a given screen. The table supplies a mode, a design size, a screen and the
 * expected numbers; the theory builds the inputs from a row and compares the result number by
 * number. The screen is passed in as ScreenMetrics, so no engine is created. A separate fact
 * covers a canvas that ignores the safe area and the reach of the cap.
 */
using System.Numerics;
using Runtime.Scenes;
using Veltrane.UI;
using Veltrane.UI.Configuration;

namespace States.Tests.UI;

[ParallelSafe]
public sealed class SafeAreaTests
{
    /// <summary>
    /// In the first row the screen is 2400 - 1920 = 480 units taller than the design, split into
    /// 240 at the top and 240 at the bottom. With a cap of 100 both offsets drop to 100 while the
    /// reference height stays 2400. In the "screen safe area" row the rect starts at 100 and is
    /// 2200 high, which leaves 2400 - 100 - 2200 = 100 at the other end.
    /// </summary>
    public static TheoryData<string, SafeAreaMode, float, float, float, float, float[], int, string, float[]> Cases => new()
    {
        // name, mode, design W, H, screen W, H, safe rect, cap, device, expected [top, bottom, left, right, refW, refH, match, shrank]
        { "portrait phone", SafeAreaMode.CanvasConfiguration, 1080, 1920, 1080, 2400, [0, 0, 1080, 2400], 0, "", [240, 240, 0, 0, 1080, 2400, 1, 1] },
        { "portrait, design ratio", SafeAreaMode.CanvasConfiguration, 1080, 1920, 1080, 1920, [0, 0, 1080, 1920], 0, "", [0, 0, 0, 0, 1080, 1920, 1, 0] },
        { "portrait, capped at 100", SafeAreaMode.CanvasConfiguration, 1080, 1920, 1080, 2400, [0, 0, 1080, 2400], 100, "", [100, 100, 0, 0, 1080, 2400, 1, 1] },
        { "landscape phone", SafeAreaMode.CanvasConfiguration, 1920, 1080, 2400, 1080, [0, 0, 2400, 1080], 0, "", [0, 0, 240, 240, 2400, 1080, 1, 1] },
        { "listed device", SafeAreaMode.CanvasConfiguration, 1920, 1080, 1920, 1080, [0, 0, 1920, 1080], 0, "iPhone11,2", [0, 134, 0, 0, 1920, 1214, 1, 0] },
        { "screen safe area", SafeAreaMode.ScreenSafeArea, 1080, 1920, 1080, 2400, [0, 100, 1080, 2200], 0, "", [100, 100, 0, 0, 1080, 2200, 1, 1] },
        { "screen safe area, none", SafeAreaMode.ScreenSafeArea, 1080, 1920, 1080, 2400, [0, 0, 0, 0], 0, "", [0, 0, 0, 0, 1080, 2400, 1, 0] },
        { "hybrid portrait", SafeAreaMode.Hybrid, 1080, 1920, 1080, 2400, [0, 100, 1080, 2200], 0, "", [100, 100, 0, 0, 1080, 2200, 0, 1] },
        { "disabled", SafeAreaMode.Disabled, 1080, 1920, 1080, 2400, [0, 100, 1080, 2200], 0, "", [0, 0, 0, 0, 1080, 1920, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Canvases_are_fitted_to_the_screen_as_their_mode_says(string name, SafeAreaMode mode, float designWidth, float designHeight,
        float screenWidth, float screenHeight, float[] safe, int cap, string device, float[] expected)
    {
        var node = new UIConfigNode { safeAreaMode = mode, maximumCanvasSafeAreaOffset = cap };
        var canvas = new CanvasConfiguration { referenceResolutionWidth = designWidth, referenceResolutionHeight = designHeight };
        var screen = new ScreenMetrics(screenWidth, screenHeight, new Rect(safe[0], safe[1], safe[2], safe[3]), device);

        var fit = CanvasUtility.CalculateSafeArea(canvas, node, screen);

        // Reference resolution and scaler padding are added together, so a row fixes their sum and
        // not how it is divided; Shrank becomes 1 or 0 to fit the same array.
        var actual = new[] { fit.Top, fit.Bottom, fit.Left, fit.Right, fit.ReferenceResolution.X + fit.ScalerPadding.X,
            fit.ReferenceResolution.Y + fit.ScalerPadding.Y, fit.MatchWidthOrHeight, fit.Shrank ? 1 : 0 };
        // Zip stops at the shorter array, so a row needs all eight numbers for each result to be
        // compared.
        Assert.True(expected.Zip(actual).All(p => Math.Abs(p.First - p.Second) < 0.01f),
            $"{name}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");
    }

    [Fact]
    public void A_canvas_that_ignores_the_safe_area_is_never_fitted_and_the_cap_leaves_the_scaler_padding_whole()
    {
        var screen = new ScreenMetrics(1080, 2400, new Rect(0, 0, 1080, 2400), "");
        var node = new UIConfigNode { maximumCanvasSafeAreaOffset = 100 };
        var design = new CanvasConfiguration { referenceResolutionWidth = 1080, referenceResolutionHeight = 1920 };

        // The full 2400 - 1920 = 480 is expected here although the node caps offsets at 100.
        Assert.Equal(new Vector2(0, 480), CanvasUtility.CalculateSafeArea(design, node, screen).ScalerPadding);
        // The same canvas is used again with just this flag changed, so the different result comes
        // from the flag.
        design.ignoreSafeArea = true;
        var ignored = CanvasUtility.CalculateSafeArea(design, node, screen);
        Assert.False(ignored.Shrank);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (ignored.VerticalPadding, ignored.ScalerPadding));
    }
}
