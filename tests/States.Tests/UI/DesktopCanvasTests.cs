/*
 * Checks two pieces of canvas geometry on a bare engine, without the state service or the facade:
 * the safe area of a canvas built from configuration, and the stretch of a background beyond its
 * window. Each test owns its engine and disposes it at the end.
 */
using System.Numerics;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI;
using Veltrane.UI.Configuration;

namespace States.Tests.UI;

[Collection("Engine")]
public sealed class DesktopCanvasTests
{
    [Fact]
    public void On_the_desktop_the_safe_area_is_the_window_and_a_canvas_there_is_not_shrunk()
    {
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        var engine = bound.Engine;
        Assert.Equal(new Rect(0, 0, 1280, 720), ScreenMetrics.Current.SafeArea);
        // The mode asks for fitting to the safe area, but that area equals the whole 1280 by 720
        // window, so nothing shrinks and both offsets stay zero.
        var node = new UIConfigNode { safeAreaMode = SafeAreaMode.ScreenSafeArea };
        var root = new GameObject("Root");

        var (canvas, safeArea, shrank) = CanvasUtility.CreateCanvasFromConfig(root.Transform, null, node.mainCanvas, node);

        Assert.False(shrank);
        Assert.Equal("Canvas main", canvas.GameObject.Name);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (safeArea.OffsetMin, safeArea.OffsetMax));
        Assert.Equal(new Vector2(1280, 720), canvas.GetComponent<CanvasScaler>()!.ReferenceResolution);
    }

    [Fact]
    public void A_stretch_on_a_window_of_an_unfitted_ui_reaches_two_units_past_its_parent_on_every_side()
    {
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        var window = GameObject.CreateUI("Window").AddComponent<ModalWindow>();
        var background = GameObject.CreateUI("Background");
        background.Transform.SetParent(window.Transform, false);
        var stretch = background.AddComponent<SafeAreaStretch>();

        stretch.Apply(window);

        // With anchors at the parent's corners, offsets of -2 and +2 make the rectangle four units
        // larger each way: a parent 100 wide gives 104.
        Assert.Equal((new Vector2(-2, -2), new Vector2(2, 2)), (background.RectTransform!.OffsetMin, background.RectTransform.OffsetMax));
        Assert.Equal((Vector2.Zero, Vector2.One), (background.RectTransform.AnchorMin, background.RectTransform.AnchorMax));
    }
}
